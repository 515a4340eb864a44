using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>A text element drawn inside its rectangle.</summary>
public sealed class UiText : NodeBehavior
{
    public string Text = "";
    public float FontSize = 48f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.TopLeft;
    public bool Wrap = true;
}
