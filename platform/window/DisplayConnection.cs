namespace Glimmerkin.Platform.Window;

/// <summary>A connection to the X display that <see cref="DisplayProbe.Hold"/> opened, kept until it is disposed.</summary>
public sealed class DisplayConnection : IDisposable
{
    private IntPtr _handle;

    /// <param name="handle">The open display; zero where there is no X connection to hold.</param>
    internal DisplayConnection(IntPtr handle) => _handle = handle;

    public void Dispose()
    {
        var handle = Interlocked.Exchange(ref _handle, IntPtr.Zero);
        if (handle != IntPtr.Zero) DisplayProbe.Close(handle);
    }
}
