/*
 * Holds two fixed tables that translate key codes from outside into the engine's keys: one from
 * the window library's keys, one from X key symbols. Both are plain lists with no lookup of their
 * own, so a caller scans the rows and picks its match. Neither table is derived from the other, so
 * a key added to one stays unknown to the other until it gets a row there too.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>The window's keys for each key the engine knows. Escape is the emulated phone's back key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Each window key appears once, so a search by window key finds at most one row, whatever the
    /// order. The reverse does not hold: Enter, Shift and the ten digits each have two rows, as
    /// with One and Kp1, which both give Digit1. Code that starts from an engine key must therefore
    /// look at all its rows, not stop at the first.
    /// </summary>
    public static readonly IReadOnlyList<(KeyboardKey Window, Key Engine)> Pairs =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Kp0, Key.Digit0),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5),
        (KeyboardKey.Kp6, Key.Digit6),
        (KeyboardKey.Kp7, Key.Digit7),
        (KeyboardKey.Kp8, Key.Digit8),
        (KeyboardKey.Kp9, Key.Digit9),
    ];

    /// <summary>The X key symbols of the engine's keys, to tell which key a recorded key press was.</summary>
    public static readonly IReadOnlyList<(ulong Keysym, Key Engine)> XKeysyms =
    [
        (0xff1b, Key.Escape), (0xff0d, Key.Enter), (0xff8d, Key.Enter), (0x0020, Key.Space),
        (0xff51, Key.Left), (0xff52, Key.Up), (0xff53, Key.Right), (0xff54, Key.Down),
        (0xff09, Key.Tab), (0xff08, Key.Backspace), (0xffbe, Key.F1), (0xffbf, Key.F2), (0xffc9, Key.F12),
        (0xffe1, Key.Shift), (0xffe2, Key.Shift),
        (0x0030, Key.Digit0), (0x0031, Key.Digit1), (0x0032, Key.Digit2), (0x0033, Key.Digit3), (0x0034, Key.Digit4),
        (0x0035, Key.Digit5), (0x0036, Key.Digit6), (0x0037, Key.Digit7), (0x0038, Key.Digit8), (0x0039, Key.Digit9),
    ];
}
