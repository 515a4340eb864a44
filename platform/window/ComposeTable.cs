using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// The window takes keys, never text, so the X input method's compose table (the sequences that
/// make one character of several keys) has nothing to do here; the window library still loads it
/// as it starts, from the locale's compose file of some thousands of lines, which takes longer
/// than anything else it does before the window shows. While the window opens the table is
/// named empty (XCOMPOSEFILE, read as the library starts), then the variable is taken away
/// again, so nothing started later (the host's URL opener) inherits it. A compose file the user
/// names is left as it is.
/// </summary>
internal sealed partial class ComposeTable : IDisposable
{
    private const string Variable = "XCOMPOSEFILE";
    private const string Empty = "/dev/null";
    private static readonly TimeSpan LoadingWait = TimeSpan.FromSeconds(2);

    private bool _set;
    private Task? _loading;

    /// <summary>
    /// Native code loading on a worker while the table is named (the graphics driver reads the
    /// environment as it starts): the variable is taken away only once it has ended, as the C
    /// library's environment is not to be changed while another thread reads it.
    /// </summary>
    public void Outlives(Task loading) => _loading = loading;

    private ComposeTable(bool set) => _set = set;

    /// <summary>Names the compose table empty until disposed, where the display is X and the user names none.</summary>
    public static ComposeTable LeftEmptyWhileOpening()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new ComposeTable(false);
        if (!File.Exists(Empty) || GetEnv(Variable) != IntPtr.Zero) return new ComposeTable(false);
        return new ComposeTable(SetEnv(Variable, Empty, 0) == 0);
    }

    public void Dispose()
    {
        if (!_set) return;
        _set = false;
        // Bounded: a load that never ends leaves the variable in place rather than the window waiting.
        if (_loading is { } loading && !loading.Wait(LoadingWait)) return;
        // Only ours is taken away: a value set in the meantime is someone's own.
        if (Marshal.PtrToStringUTF8(GetEnv(Variable)) == Empty) _ = UnsetEnv(Variable);
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
