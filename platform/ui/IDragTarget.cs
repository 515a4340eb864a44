namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Receives drags that start on its node or below it. The UI calls <see cref="OnDragArmed"/>
/// when the pointer goes down, <see cref="OnDragStart"/> once it has moved past the drag
/// threshold, then <see cref="OnDragMove"/> on every move and <see cref="OnDragEnd"/> on release.
/// </summary>
public interface IDragTarget : IPointerTarget
{
    /// <summary>A press that may become a drag.</summary>
    void OnDragArmed(PointerEvent e);
    void OnDragStart(PointerEvent e);
    void OnDragMove(PointerEvent e);
    void OnDragEnd(PointerEvent e);
}
