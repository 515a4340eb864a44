using System.Numerics;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Window;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// Pictures decoded while the window opens: a renderer given them draws the very pixels one
/// that reads the files itself draws, whether the decoding ahead worked, failed or never found
/// its pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureDecodesTests(DisplayHolder display)
{
    private static readonly Rgba Navy = Rgba.FromBytes(32, 64, 96);

    public static TheoryData<string, string, bool> Cases => new()
    {
        // what the worker meets, how the picture is drawn, whether the renderer takes a decoded image
        { "decodes", "large", true },
        { "decodes", "small", true },
        // The shipped tips have no alpha: the worker widens them to four bytes a pixel.
        { "decodes a picture without alpha", "large", true },
        // Drawn small, the levels below it are made from the file's three channels again.
        { "decodes a picture without alpha", "small", true },
        { "a broken file", "large", false },
        { "a finder that fails", "large", false },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void TheFirstFrameShowsTheSamePixelsAsReadingTheFileThen(string worker, string drawn, bool takenAhead)
    {
        using var window = new WindowHarness(display, DeviceProfiles.Phone);
        var good = MakeNoisePicture(window.Folder, withAlpha: worker != "decodes a picture without alpha");
        var broken = MakeBrokenPicture(window.Folder);
        var shown = worker == "a broken file" ? broken : good;
        var decoded = PictureDecodes.Start(() => worker == "a finder that fails"
            ? throw new SceneFormatException("the scene did not parse")
            : [shown]);
        using var ahead = new RaylibRenderer(window.Renderer.CanvasSize, LoadFont(), null, decoded);

        // Large, it is scaled up; small, to under half its size, which draws it from mipmap levels.
        var rect = drawn == "large" ? new RectF(100, 100, 880, 880) : new RectF(100, 100, 70, 44);
        void Draw(IRenderer r) => r.DrawPicture(shown, rect, Rgba.White, cornerRadius: drawn == "large" ? 60 : 0);
        window.Frame(Navy, Draw);
        using var plain = window.Shoot();
        ahead.BeginFrame(Navy);
        Draw(ahead);
        ahead.EndFrame();
        Assert.True(ahead.Present());
        var path = Path.Combine(window.Folder, "ahead.png");
        Assert.True(ahead.SaveScreenshot(path, out var reason), reason);
        using var fromAhead = new Screenshot(path);

        Assert.Equal(0, plain.DifferingPixels(fromAhead));
        if (worker == "a broken file") plain.AssertColor(270, 300, 128, 128, 128);
        // The renderer took the decoded image, once, or found none and read the file itself.
        Assert.Equal(takenAhead ? 1 : 0, decoded.Taken);
        Assert.Null(decoded.Take(shown.FilePath, out _));
    }

    /// <summary>Only the first few of a long list are decoded ahead; the rest are read when drawn.</summary>
    [Fact]
    public void DecodesAFewPicturesAheadAtMost()
    {
        var folder = Directory.CreateTempSubdirectory("glimmerkin-decodes-").FullName;
        try
        {
            var pictures = Enumerable.Range(0, PictureDecodes.MostPictures + 2).Select(i => MakeFlatPicture(folder, i)).ToList();
            using var decodes = PictureDecodes.Start(() => pictures);

            var ahead = pictures.Select(p => decodes.Take(p.FilePath, out _)).ToList();

            Assert.Equal(PictureDecodes.MostPictures, decodes.Taken);
            Assert.All(ahead.Take(PictureDecodes.MostPictures), image => Assert.True(image is { Width: 8 }));
            Assert.All(ahead.Skip(PictureDecodes.MostPictures), Assert.Null);
            foreach (var image in ahead)
                if (image is Image taken) Raylib.UnloadImage(taken);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Picture MakeFlatPicture(string folder, int n)
    {
        var image = Raylib.GenImageColor(8, 8, new Color(n, 0, 0, 255));
        var name = $"flat{n}.png";
        Assert.True(Raylib.ExportImage(image, Path.Combine(folder, name)));
        Raylib.UnloadImage(image);
        return Picture.Open(folder, name);
    }

    private static GlyphAtlas LoadFont() =>
        GlyphAtlas.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), RaylibRenderer.FontBaseSize);

    /// <summary>Seeded noise: a decode that dropped or moved a pixel would show. Without alpha, the file has three channels.</summary>
    private static Picture MakeNoisePicture(string folder, bool withAlpha)
    {
        var random = new Random(7);
        var image = Raylib.GenImageColor(97, 61, new Color(0, 0, 0, 255));
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                Raylib.ImageDrawPixel(ref image, x, y, new Color(random.Next(256), random.Next(256), random.Next(256), 255));
        if (!withAlpha) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(folder, "noise.png");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        var written = Raylib.LoadImage(path);
        var format = written.Format;
        Raylib.UnloadImage(written);
        Assert.Equal(withAlpha ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8, format);
        return Picture.Open(folder, "noise.png");
    }

    /// <summary>A PNG's signature and header, then nothing a decoder can use.</summary>
    private static Picture MakeBrokenPicture(string folder)
    {
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 16, 0, 0, 0, 16];
        File.WriteAllBytes(Path.Combine(folder, "broken.png"), [.. header, .. new byte[64]]);
        return Picture.Open(folder, "broken.png");
    }
}
