using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A horizontal swipe over this node (or anything below it) presses one of two buttons: a swipe
/// to the left <see cref="SwipeLeftPresses"/>, to the right <see cref="SwipeRightPresses"/>. A
/// swipe counts when the pointer went down and came up over the area's gesture, travelled at
/// least <see cref="MinWidthShare"/> of the area's width sideways and mostly sideways (at least
/// <see cref="MinSlope"/> times as far as up or down). The press is the button's own click, so a
/// button that cannot be clicked (dimmed, hidden) does nothing. It watches the gesture beside
/// whatever takes the drag: a vertical scroll view inside the area still scrolls.
/// </summary>
public sealed class SwipeArea : NodeBehavior
{
    public UiButton? SwipeLeftPresses;
    public UiButton? SwipeRightPresses;
    /// <summary>How far sideways a swipe must travel, as a share of the area's width.</summary>
    public float MinWidthShare = 0.25f;
    /// <summary>How many times further sideways than up or down a swipe must go.</summary>
    public float MinSlope = 2f;

    /// <summary>The button a gesture from <paramref name="from"/> to <paramref name="to"/> (canvas pixels) presses, or null.</summary>
    public UiButton? ButtonFor(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var width = UiLayout.CanvasRectOf(Node).Width;
        if (Math.Abs(d.X) < width * MinWidthShare || Math.Abs(d.X) < Math.Abs(d.Y) * MinSlope) return null;
        return d.X < 0 ? SwipeLeftPresses : SwipeRightPresses;
    }

    /// <summary>The pointer came up: presses the swiped button when it can be clicked.</summary>
    internal void GestureEnded(Vector2 from, Vector2 to)
    {
        if (ButtonFor(from, to) is { CanClick: true } button) button.PerformClick();
    }
}
