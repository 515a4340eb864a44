using System.Numerics;
using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Bench.WindowBench;

/// <summary>Tip-sized illustrations painted on the CPU into a scratch folder, standing in for the app's pictures.</summary>
internal static class DemoPictures
{
    private static readonly string[] Names = ["tip.png", "badge.png", "icon.png"];

    /// <summary>Paints the pictures once, before the measured runs, as the app ships its pictures ready-made.</summary>
    public static void Make(string folder)
    {
        Directory.CreateDirectory(folder);
        (Color From, Color To, string Name)[] looks =
        [
            (new Color(40, 90, 200, 255), new Color(250, 200, 60, 255), Names[0]),
            (new Color(120, 40, 160, 255), new Color(40, 200, 160, 255), Names[1]),
            (new Color(200, 60, 60, 255), new Color(250, 240, 220, 255), Names[2]),
        ];
        var sizes = new[] { (960, 640), (256, 256), (128, 128) };
        for (var i = 0; i < looks.Length; i++)
        {
            var (w, h) = sizes[i];
            var image = Raylib.GenImageGradientLinear(w, h, 45, looks[i].From, looks[i].To);
            Raylib.ImageDrawCircleV(ref image, new Vector2(w * 0.7f, h * 0.4f), h / 5, new Color(255, 255, 255, 255));
            Raylib.ExportImage(image, Path.Combine(folder, looks[i].Name));
            Raylib.UnloadImage(image);
        }
    }

    public static IReadOnlyList<Picture> Open(string folder) => Names.Select(n => Picture.Open(folder, n)).ToArray();
}
