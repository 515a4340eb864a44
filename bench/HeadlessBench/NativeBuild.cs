namespace Glimmerkin.Bench;

/// <summary>
/// The native (ahead-of-time compiled) builds the benches time: the shipped app, and the baselines
/// of the same kind the bench publishes itself when they are missing, so a native row is always
/// set beside a native floor and a JIT row beside a JIT one.
/// </summary>
internal static class NativeBuild
{
    /// <summary>Longest a baseline's publish may take; one that hangs fails the bench.</summary>
    private static readonly TimeSpan PublishLimit = TimeSpan.FromMinutes(5);

    /// <summary>Where <c>dotnet publish PROJECT -c Release</c> puts the native program of a project folder.</summary>
    public static string PublishFolder(string projectFolder) => Path.Combine(projectFolder, "bin", "Release", "net10.0", "linux-x64", "publish");

    /// <summary>The published app, when it has been published (the bench never publishes the app itself: its row is of the build the user made).</summary>
    public static string? Shipped(string root) => ChildProcess.Find(PublishFolder(Path.Combine(root, "app")), "GlimmerkinGuide");

    /// <summary>
    /// The native build of the baseline project <paramref name="projectFolder"/> (relative to the
    /// repository), published first when it is missing.
    /// </summary>
    public static string Baseline(string root, string projectFolder, string name)
    {
        var folder = PublishFolder(Path.Combine(root, projectFolder));
        if (ChildProcess.Find(folder, name) is string built) return built;
        Console.WriteLine($"  (publishing the native baseline {projectFolder}: dotnet publish {projectFolder} -c Release)");
        var run = ChildProcess.Run("dotnet", ["publish", Path.Combine(root, projectFolder), "-c", "Release", "--nologo"], PublishLimit);
        if (run.Exit != 0)
            throw new InvalidOperationException($"the native baseline {projectFolder} could not be published:{Environment.NewLine}{run.Out.Trim()}{Environment.NewLine}{run.Err.Trim()}");
        return ChildProcess.Find(folder, name) ?? throw new FileNotFoundException($"{Path.Combine(folder, name)} is missing after its publish");
    }
}
