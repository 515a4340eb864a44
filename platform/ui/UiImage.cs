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
    /// <summary>Keeps the picture's proportions, centred inside the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>How far above the page the panel floats: a soft shadow of this many pixels under it (0 = none).</summary>
    public float Elevation;
    /// <summary>The image takes pointer presses (and so hides what lies below it from the pointer).</summary>
    public bool CatchesPointer = true;
    /// <summary>
    /// A plain fill (no picture) that must stand out from what is drawn behind it by this ratio, as
    /// a shape (a page dot): where <see cref="Tint"/> does not, it is drawn in the first of dark ink,
    /// white and black that does, at the tint's alpha and then opaque. 0 keeps the tint as written.
    /// </summary>
    public double MinContrast;
}
