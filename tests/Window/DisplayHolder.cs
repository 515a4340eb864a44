namespace Glimmerkin.Tests.Window;

/// <summary>Starts the display on first use only, so a run in which every window test is skipped starts nothing.</summary>
public sealed class DisplayHolder : IDisposable
{
    private readonly Lazy<VirtualDisplay> _display = new(() => new VirtualDisplay());

    public VirtualDisplay Display => _display.Value;

    public void Dispose()
    {
        if (_display.IsValueCreated) _display.Value.Dispose();
    }
}
