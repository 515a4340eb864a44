using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// A renderer that paints into a picture in memory, with no display: the same calls the window
/// draws, drawn on the CPU. Made only when a step asks for a picture (see <see cref="HeadlessPictures"/>).
/// </summary>
public interface IPictureCanvas : IRenderer, IDisposable
{
    /// <summary>The frame drawn last (between <see cref="IRenderer.BeginFrame"/> and <see cref="IRenderer.EndFrame"/>), at the canvas size.</summary>
    PixelImage Pixels();

    /// <summary><paramref name="image"/> as the bytes of an opaque PNG; throws <see cref="IOException"/> when it cannot be encoded.</summary>
    byte[] EncodePng(PixelImage image);

    /// <summary>Writes <paramref name="image"/> as an opaque PNG; throws <see cref="IOException"/> when it cannot.</summary>
    void WritePng(string path, PixelImage image);

    /// <summary>Reads a PNG (at most <see cref="BoundedFile.AssetFileLimit"/> bytes); throws <see cref="InvalidDataException"/> for one that is not.</summary>
    PixelImage ReadPng(string path);
}
