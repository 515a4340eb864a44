using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Services;

/// <summary>
/// Fits its object's panel to the screen's safe area, once, when the object is created: the
/// panel's anchors become the safe area's corners as fractions of the screen. The offsets stay
/// as laid out, so a panel with zero offsets under a full-screen parent spans exactly the safe
/// area. A later turn of the device is not followed.
/// </summary>
public sealed class SafeArea : NodeBehavior
{
    private RectBox? panel;
    private ScreenRect safeRect;
    private Vector2 minAnchor;
    private Vector2 maxAnchor;

    protected override void OnCreated()
    {
        // An engine run without a device (no screen is wired in) has nothing to fit to: the
        // panel keeps the layout of its scene file.
        if (Runtime.Services.TryGet<ScreenInfo>() is not { } screen) return;
        panel = Sibling<RectBox>();
        safeRect = screen.SafeArea;
        minAnchor = new Vector2(safeRect.X, safeRect.Y);
        maxAnchor = new Vector2(safeRect.X + safeRect.Width, safeRect.Y + safeRect.Height);
        // Float divisions by the whole-pixel screen size, corner by corner.
        minAnchor.X /= screen.Width;
        minAnchor.Y /= screen.Height;
        maxAnchor.X /= screen.Width;
        maxAnchor.Y /= screen.Height;
        panel!.AnchorMin = minAnchor;
        panel.AnchorMax = maxAnchor;
    }
}
