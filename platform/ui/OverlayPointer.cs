using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>One pointer event as the UI offers it to an overlay: what happened, where, and on which canvas (pixels, origin top left).</summary>
public readonly record struct OverlayPointer(InputEventKind Kind, Vector2 Position, Vector2 Canvas)
{
    public bool WentDown => Kind == InputEventKind.PointerDown;
    public bool WentUp => Kind == InputEventKind.PointerUp;
}
