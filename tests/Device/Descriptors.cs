using System.Runtime.InteropServices;

namespace Glimmerkin.Tests.Device;

/// <summary>Raw descriptors for tests of what a started program inherits: a copy made by dup has no close-on-exec flag.</summary>
internal static class Descriptors
{
    public static int Dup(int fd) => dup(fd);

    public static void Close(int fd) => _ = close(fd);

    [DllImport("libc")]
    private static extern int dup(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
