using System.ComponentModel;
using System.Diagnostics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Hands a link to the host's URL opener (the setting hostUrlOpener): the program is started
/// without a shell and the URL is its one argument, exactly as given; it inherits standard
/// input, output and error and no other descriptor of the app. A failure to start it is one
/// line of the platform log.
/// </summary>
public sealed class HostUrlOpener(string program, PlatformLog log)
{
    public string Program => program;

    /// <summary>True when the opener started; it runs on by itself.</summary>
    public bool Open(string url)
    {
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            InheritedDescriptors.KeepOnlyStandardStreams();
            using var process = Process.Start(start);
            if (process is not null) return true;
            log.Write($"The host's URL opener '{program}' did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            log.Write($"The host's URL opener '{program}' could not be started: {e.Message}");
        }
        return false;
    }
}
