using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>A rectangle filled with a tint colour, or a picture multiplied by it.</summary>
public class UiImage : NodeBehavior
{
    public Rgba Tint = Rgba.White;
    public Picture? Picture;
    /// <summary>Rounded corners, in canvas pixels.</summary>
    public float CornerRadius;
}
