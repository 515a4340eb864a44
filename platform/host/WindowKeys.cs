using Glimmerkin.Platform.Device;

namespace Glimmerkin.Platform.Host;

/// <summary>The keys a person at the window uses: said once when the window opens, and listed by --help.</summary>
public static class WindowKeys
{
    /// <summary>Each key (or group of keys) and what it does, in the order a newcomer needs them.</summary>
    public static readonly IReadOnlyList<(string Keys, string Meaning)> All =
    [
        ("Esc", "back (the phone's back key)"),
        ("Tab / Shift+Tab", "move the focus ring to the next / previous button (the arrow keys too)"),
        ("Enter / Space", "press the button the ring is on"),
        ("Left / Right", "previous / next tip"),
        ("1 to 5", "stars, while the rate-us dialog is open"),
    ];

    /// <summary>The line printed when the window has opened: what it is and the keys that matter most.</summary>
    public static string StartLine(string productName, DeviceProfile device) =>
        $"{productName} is open in a window showing the emulated {device.Name}. Keys: Esc = back, Tab / Shift+Tab = move the focus, "
        + "Enter / Space = press, Left / Right = previous / next tip, 1 to 5 = stars when rating. Run with --help for more.";
}
