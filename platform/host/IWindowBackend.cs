using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// A real window. The host asks for one unless --headless; it lives in its own assembly so
/// headless runs never load the native graphics library.
/// </summary>
public interface IWindowBackend
{
    /// <summary>Opens the window and returns its renderer. Throws <see cref="WindowUnavailableException"/> with a one-line reason when there is no display.</summary>
    IRenderer Open(HostContext host);

    /// <summary>
    /// Runs the window until it is closed or <paramref name="shouldStop"/> says so. Before each
    /// frame it queues the window's input into the engine, then calls <paramref name="runFrame"/>
    /// with the measured frame time; it paces frames by the engine's target frame rate.
    /// </summary>
    void Run(HostContext host, Action<double> runFrame, Func<bool> shouldStop);

    void Close();
}
