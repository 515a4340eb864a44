namespace Glimmerkin.Platform.Engine;

/// <summary>Keys the app and its automation know by name.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Backspace,
    F1,
    F2,
    F12,
}
