namespace Glimmerkin.Platform.Ui;

/// <summary>Receives the scroll wheel while the pointer is over its node or below it.</summary>
public interface IWheelTarget : IPointerTarget
{
    void OnWheel(PointerEvent e);
}
