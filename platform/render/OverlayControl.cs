namespace Glimmerkin.Platform.Render;

/// <summary>
/// A control an overlay draws (an ad's close button, another app's "Back", a share target) as the
/// keyboard reaches it: where it is on the canvas, what pressing it does, and its names for the trace.
/// </summary>
/// <param name="Name">A short name ("Close", "Back", "Messages").</param>
/// <param name="Path">Where it lives, unique among the overlays ("ad/close", "app/com.example/back").</param>
/// <param name="Bounds">Its drawn rectangle in canvas pixels; the focus ring goes around it.</param>
/// <param name="CornerRadius">The drawn corner radius, so the ring follows the shape.</param>
/// <param name="Press">What a tap on it does.</param>
/// <param name="IsMain">The focus starts here when the overlay comes to the front.</param>
public sealed record OverlayControl(string Name, string Path, RectF Bounds, float CornerRadius, Action Press, bool IsMain = false);
