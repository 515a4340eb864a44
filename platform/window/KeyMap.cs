using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>The window's keys for each key the engine knows. Escape is the emulated phone's back key.</summary>
internal static class KeyMap
{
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
    ];
}
