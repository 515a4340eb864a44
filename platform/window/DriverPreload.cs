using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Loads the system's OpenGL vendor library and its software driver on a worker as the window
/// starts opening. The window library loads the same ones itself while it makes the window's
/// context, on the window's thread, and the software driver brings a compiler with it that takes
/// tens of milliseconds to load; loaded ahead, in parallel with the display check (which mostly
/// waits for the display), they are already there when the context is made. Nothing else
/// changes: a library that is not found, or not the one the display asks for, only costs the
/// worker its time. Where the driver is looked for follows the OpenGL library's own rule: the
/// folders LIBGL_DRIVERS_PATH names, else the system's usual ones.
/// </summary>
internal static class DriverPreload
{
    /// <summary>The vendor library of the common OpenGL implementation, as the dispatching OpenGL library loads it.</summary>
    private const string VendorLibrary = "libGLX_mesa.so.0";

    /// <summary>The driver a display without a hardware one is drawn with (a virtual display, a remote one).</summary>
    private const string SoftwareDriver = "swrast_dri.so";

    /// <summary>
    /// Starts loading on a worker where there is an X display to open a window on; the window does
    /// not wait for it. The task ends when the worker has (a finished task where nothing is loaded).
    /// </summary>
    public static Task Start()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Task.CompletedTask;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Task.CompletedTask;
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        return Task.Run(() =>
        {
            NativeLibrary.TryLoad(VendorLibrary, out _);
            if (DriverFile(folders) is { } driver) NativeLibrary.TryLoad(driver, out _);
        });
    }

    /// <summary>The software driver's file: in the first of <paramref name="driverFolders"/> (colon-separated) that has it, else in the first usual folder that does; null when none has.</summary>
    internal static string? DriverFile(string? driverFolders) =>
        Folders(driverFolders).Select(f => Path.Combine(f, SoftwareDriver)).FirstOrDefault(File.Exists);

    private static IEnumerable<string> Folders(string? driverFolders)
    {
        if (!string.IsNullOrWhiteSpace(driverFolders))
            return driverFolders.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var multiarch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        string[] usual = ["/usr/lib64/dri", "/usr/lib/dri", "/usr/local/lib/dri"];
        return multiarch is null ? usual : [$"/usr/lib/{multiarch}/dri", .. usual];
    }
}
