using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The few OpenGL calls the window library does not offer, taken from the system's OpenGL
/// library and made on the window's context (the current one on the calling thread). Null where
/// there is no such library to be found (then the callers do without).
/// </summary>
internal static unsafe class GlNative
{
    /// <summary>glTexParameteriv, or null.</summary>
    public static delegate* unmanaged<int, int, int*, void> TexParameters() =>
        (delegate* unmanaged<int, int, int*, void>)Export("glTexParameteriv");

    /// <summary>glFlush, or null.</summary>
    public static delegate* unmanaged<void> Flush() => (delegate* unmanaged<void>)Export("glFlush");

    private static void* Export(string name)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var library in (ReadOnlySpan<string>)["libGL.so.1", "libOpenGL.so.0"])
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var call)) return (void*)call;
        }
        return null;
    }
}
