using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// What a program this process starts inherits: on Linux, standard input, output and error
/// only. .NET opens its own files and sockets close-on-exec, but a descriptor that a native
/// library opened, or that this process was itself handed by its parent, would otherwise pass
/// on to every program it starts.
/// </summary>
internal static class InheritedDescriptors
{
    private const int FirstAfterStandardError = 3;
    private const int CloseRangeCloseOnExec = 4;
    private const int SetDescriptorFlags = 2;
    private const int CloseOnExec = 1;

    /// <summary>
    /// Marks every descriptor above standard error close-on-exec, so the next program started
    /// gets none of them. Nothing changes for this process itself, which never executes another
    /// image. A descriptor another thread opens without the flag between this call and the start
    /// could still pass; .NET's own never do.
    /// </summary>
    public static void KeepOnlyStandardStreams()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // One call on Linux 5.11 and later (glibc 2.34 and later); else one by one.
            if (!MarkAllAtOnce()) MarkOneByOne();
        }
        catch (DllNotFoundException)
        {
            // No C library to call: the descriptors stay as they are, and the opener still starts.
        }
    }

    /// <summary>Marks them with one call; false where the kernel or the C library has no such call.</summary>
    internal static bool MarkAllAtOnce()
    {
        try
        {
            return close_range((uint)FirstAfterStandardError, uint.MaxValue, CloseRangeCloseOnExec) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Marks each descriptor listed in /proc/self/fd.</summary>
    internal static void MarkOneByOne()
    {
        string[] open;
        try
        {
            open = Directory.GetFileSystemEntries("/proc/self/fd");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var entry in open)
            if (int.TryParse(Path.GetFileName(entry), out var fd) && fd >= FirstAfterStandardError)
                _ = fcntl(fd, SetDescriptorFlags, CloseOnExec);
    }

    [DllImport("libc.so.6", EntryPoint = "close_range")]
    private static extern int close_range(uint first, uint last, int flags);

    [DllImport("libc.so.6", EntryPoint = "fcntl")]
    private static extern int fcntl(int fd, int command, int argument);
}
