using Glimmerkin.Platform.Window;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The display of this process's windows, started on first use only, so a run in which every window
/// test is skipped starts nothing. It holds a connection of its own to the display while the lane
/// runs: a server that resets when its last client leaves (xvfb-run's does) then keeps its state
/// between two tests' windows, and a window never opens while it resets.
/// </summary>
public class DisplayHolder : IDisposable
{
    private readonly Lazy<(VirtualDisplay Display, DisplayConnection? Held)> _display;

    public DisplayHolder() : this(ofItsOwn: false) { }

    protected DisplayHolder(bool ofItsOwn) => _display = new(() =>
    {
        var display = ofItsOwn ? VirtualDisplay.OfItsOwn() : new VirtualDisplay();
        return (display, ofItsOwn ? null : DisplayProbe.Hold(out _, out _));
    });

    public VirtualDisplay Display => _display.Value.Display;

    public void Dispose()
    {
        if (!_display.IsValueCreated) return;
        _display.Value.Held?.Dispose();
        _display.Value.Display.Dispose();
    }
}
