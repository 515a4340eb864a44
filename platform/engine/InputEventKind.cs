namespace Glimmerkin.Platform.Engine;

/// <summary>What one input event is.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
}
