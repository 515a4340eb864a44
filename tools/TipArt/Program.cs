/*
 * Runs through the list of pictures, draws each on its own canvas and saves it as a PNG under the
 * listed file name. Existing files of the same name are replaced. Without an argument, the output
 * folder is found by walking up from the current directory to the solution file.
 */
using StbImageWriteSharp;

namespace Glimmerkin.Tools.TipArt;

/// <summary>Draws the tip pictures into assets/tips (or the folder given as the only argument).</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "tips");
        Directory.CreateDirectory(folder);
        var writer = new ImageWriter();
        foreach (var (file, draw) in TipPictures.All)
        {
            // Drawn before File.Create empties the old file, so a failure in drawing leaves that
            // file as it was.
            var canvas = draw();
            var path = Path.Combine(folder, file);
            using (var stream = File.Create(path))
                writer.WritePng(canvas.ToRgb(), canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream);
            Console.WriteLine($"{path} ({canvas.Width}x{canvas.Height})");
        }
        return 0;
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerkinGuide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run from inside the repository, or name the output folder");
    }
}
