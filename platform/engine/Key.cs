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
    /// <summary>Either shift key; held with Tab it moves the focus ring backwards.</summary>
    Shift,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}
