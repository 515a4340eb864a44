namespace Glimmerkin.Tests.Support;

/// <summary>Where the checkout this test assembly was built from lies.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding GlimmerkinGuide.slnx, found upwards from the test assembly.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The assets the app ships: scenes, pictures, the font, the package content, the settings.</summary>
    public static string Assets { get; } = Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GlimmerkinGuide.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no GlimmerkinGuide.slnx above " + AppContext.BaseDirectory);
    }
}
