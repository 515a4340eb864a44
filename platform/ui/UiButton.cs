using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>A clickable area; on click it calls its bound operations in order.</summary>
public sealed class UiButton : NodeBehavior
{
    public bool Interactable = true;
    public List<OperationBinding> OnClick = new();
}
