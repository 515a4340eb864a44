using System.Numerics;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One thing the user did, as a driver queued it between frames: a pointer event at
/// <see cref="Position"/> (canvas pixels), a wheel turn of <see cref="Wheel"/> notches, or a key going down or up
/// with the <see cref="Modifiers"/> that were down when it happened.
/// </summary>
/// <remarks>
/// A class, not a struct: every list of events then runs the runtime's one precompiled copy of
/// the list code shared by reference types, where a list of structs is compiled at every start.
/// </remarks>
public sealed record InputEvent(InputEventKind Kind, Vector2 Position, Vector2 Wheel = default, Key Key = default, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.Wheel;
}
