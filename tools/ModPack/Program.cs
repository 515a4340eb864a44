namespace Glimmerkin.Tools.ModPack;

/// <summary>
/// Writes the mod the guide ships in its package content (assets/package/LanternCaves.gmod).
/// The file is made from the description in <see cref="ModPackage"/> alone, so a run repeats
/// byte for byte.
/// Usage: ModPack [OUTDIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "package");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, ModPackage.FileName);
        var bytes = ModPackage.Build();
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"wrote {path} ({bytes.Length} bytes)");
        return 0;
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerkinGuide.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository, or name the output folder");
    }
}
