namespace Glimmerkin.Platform.Ui;

/// <summary>Which button a pointer event is for; a finger counts as the primary one.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
