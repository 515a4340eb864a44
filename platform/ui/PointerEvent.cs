using System.Numerics;

namespace Glimmerkin.Platform.Ui;

/// <summary>One pointer event as the UI hands it to a target. Positions are canvas pixels, origin top left.</summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 pressPosition, PointerButton button = PointerButton.Primary, Vector2 wheel = default)
    {
        Position = position;
        PressPosition = pressPosition;
        Button = button;
        Wheel = wheel;
    }

    public Vector2 Position { get; }
    /// <summary>Where the pointer went down for the gesture this event belongs to.</summary>
    public Vector2 PressPosition { get; }
    public PointerButton Button { get; }
    /// <summary>Wheel movement in canvas pixels; positive y is a wheel turned away from the user.</summary>
    public Vector2 Wheel { get; }
}
