using Glimmerkin.Platform.Render;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Pictures read and decoded on a worker while the window opens, so the first frame only
/// uploads them. The decoding needs no graphics context. Bounded: a few pictures of a sane
/// size, and the renderer waits a short while for one at most; a picture that is not ready
/// by then, or did not decode, is loaded the usual way. Each decoded image is handed out once.
/// A picture without alpha is widened to four bytes a pixel here, as its upload would widen it
/// on the window's thread; the upload then only copies it.
/// </summary>
internal sealed class PictureDecodes : IDisposable
{
    /// <summary>Pictures decoded ahead at most: the first screen shows a handful.</summary>
    public const int MostPictures = 8;
    /// <summary>Pixels decoded ahead in all; a picture that would go past it is left to the usual path.</summary>
    public const long MostPixels = 4096L * 4096L;
    /// <summary>Longest the renderer waits for the worker before loading a picture itself.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(1);

    private readonly Task<Dictionary<string, (Image Image, bool Widened)>> _work;
    private Dictionary<string, (Image Image, bool Widened)>? _ready;
    private bool _disposed;

    /// <summary>Images handed out so far.</summary>
    public int Taken { get; private set; }

    private PictureDecodes(Task<Dictionary<string, (Image Image, bool Widened)>> work) => _work = work;

    /// <summary>
    /// Starts, on a worker, finding the pictures (<paramref name="find"/> may wait, for a scene's
    /// parse say, and may throw: then nothing is decoded ahead) and decoding them.
    /// </summary>
    public static PictureDecodes Start(Func<IEnumerable<Picture>> find) =>
        new(Task.Run(() => Decode(find)));

    private static Dictionary<string, (Image Image, bool Widened)> Decode(Func<IEnumerable<Picture>> find)
    {
        var decoded = new Dictionary<string, (Image Image, bool Widened)>(StringComparer.Ordinal);
        IEnumerable<Picture> pictures;
        try
        {
            pictures = find();
        }
        catch (Exception)
        {
            // The scene's own load reports what is wrong with it; here it only means nothing is ready.
            return decoded;
        }
        var pixels = 0L;
        foreach (var picture in pictures)
        {
            if (decoded.Count >= MostPictures) break;
            var size = (long)picture.Width * picture.Height;
            if (decoded.ContainsKey(picture.FilePath) || picture.Width <= 0 || picture.Height <= 0 || pixels + size > MostPixels) continue;
            var image = Raylib.LoadImage(picture.FilePath);
            if (image.Width == 0) continue;
            var widened = image.Format == PixelFormat.UncompressedR8G8B8;
            if (widened) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            decoded[picture.FilePath] = (image, widened);
            pixels += size;
        }
        return decoded;
    }

    /// <summary>
    /// The decoded image of <paramref name="file"/>, now owned by the caller, or null when there is
    /// none (not asked for, not decoded, already taken, or the worker not done within <see cref="LongestWait"/>).
    /// <paramref name="widened"/> tells that its file had no alpha and the image has an opaque one added.
    /// </summary>
    public Image? Take(string file, out bool widened)
    {
        widened = false;
        if (_disposed) return null;
        if (_ready is null)
        {
            bool done;
            try
            {
                done = _work.Wait(LongestWait);
            }
            catch (AggregateException)
            {
                done = false;
            }
            if (!done)
            {
                // Given up on once: what the worker still makes is freed when it ends, and no later picture waits.
                Dispose();
                return null;
            }
            _ready = _work.Result;
        }
        if (!_ready.Remove(file, out var decoded)) return null;
        Taken++;
        widened = decoded.Widened;
        return decoded.Image;
    }

    /// <summary>Frees the images nobody took, now or, when the worker is still busy, once it ends.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ready is not null) Free(_ready);
        else _work.ContinueWith(t => { if (t.IsCompletedSuccessfully) Free(t.Result); }, TaskScheduler.Default);
        _ready = null;
    }

    private static void Free(Dictionary<string, (Image Image, bool Widened)> images)
    {
        foreach (var (image, _) in images.Values) Raylib.UnloadImage(image);
        images.Clear();
    }
}
