using System.Numerics;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// The input side of an overlay that takes input (an ad, another app's screen); the overlay
/// itself only draws. The UI hands it the pointer events one by one and the frame's key events
/// from its own event path, topmost overlay first and before any screen of the app sees them.
/// </summary>
public interface IOverlayInput
{
    /// <summary>Returns true when the overlay used the pointer event, so nothing below gets it.</summary>
    bool HandlePointer(OverlayPointer pointer);

    /// <summary>
    /// Offered the frame's key events (each with the modifiers held as it happened; empty in a
    /// frame without any). Returns true when the overlay took the frame's keys (the back key
    /// among them), so the app sees none.
    /// </summary>
    bool HandleKeys(IReadOnlyList<InputEvent> keys) => false;

    /// <summary>The controls the keyboard's focus ring moves over while this overlay is in front, in ring order.</summary>
    IReadOnlyList<OverlayControl> Controls(Vector2 canvas) => [];

    /// <summary>
    /// For a recording: the script step that does again what a tap pressed at <paramref name="press"/>
    /// and released at <paramref name="release"/> does to this overlay as it is now (asked just
    /// before the release is handed over), or null when the tap does nothing.
    /// </summary>
    ReplayStep? ReplayTap(Vector2 press, Vector2 release, Vector2 canvas) => null;
}
