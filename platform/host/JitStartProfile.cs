using System.Runtime;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Lets the runtime compile, on spare cores, the methods an earlier start of this same build
/// needed, before the start asks for them. The list is the runtime's own, kept per user in
/// $XDG_CACHE_HOME/GlimmerkinGuide (else ~/.cache/GlimmerkinGuide), one file per build; a
/// folder that cannot be made or written only means a slower start. The native build compiles
/// nothing at run time, so there it does nothing.
/// </summary>
public static class JitStartProfile
{
    /// <summary>Older builds' lists are removed when a new build writes its own; this many are kept at most.</summary>
    private const int KeptFiles = 4;

    /// <summary>Begins for the whole process: call once, first thing in the program's entry point.</summary>
    public static void Begin(Type entryType)
    {
        if (Environment.GetEnvironmentVariable("GLIMMERKIN_NO_START_PROFILE") is not null) return;
        try
        {
            var folder = Folder();
            if (folder is null) return;
            Directory.CreateDirectory(folder);
            var name = $"start-{entryType.Module.ModuleVersionId:N}.jitprofile";
            if (!File.Exists(Path.Combine(folder, name))) RemoveOld(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the start's speed depends on it.
        }
    }

    private static string? Folder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home)) return null;
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "GlimmerkinGuide");
    }

    private static void RemoveOld(string folder)
    {
        var old = new DirectoryInfo(folder).EnumerateFiles("start-*.jitprofile")
            .Take(64)
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .Skip(KeptFiles - 1);
        foreach (var file in old) file.Delete();
    }
}
