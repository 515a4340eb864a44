using System.Text.Json;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Window;

/// <summary>
/// Where the window opens and how small it may get. The smallest window shows the canvas at a
/// third of its size, in the device's shape, so text stays readable. A window opens again at the
/// size and position it had when it last closed (kept per device in <see cref="FileName"/> in the
/// data folder) as long as enough of it lands on a monitor; otherwise at the device's size, shrunk
/// to fit the monitor, and centred on it.
/// </summary>
internal static class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>Room left on the monitor for a title bar and a task bar around a window opened at the device's size.</summary>
    private const int SideRoom = 32;
    private const int TitleAndTaskBarRoom = 64;
    /// <summary>How much of a restored window must lie on one monitor for the user to reach it and drag it back.</summary>
    private const int MinimumShown = 100;

    /// <summary>The smallest window: a third of the canvas, in the device's shape, but never larger than <paramref name="monitor"/>.</summary>
    public static (int Width, int Height) MinimumSize(DeviceProfile profile, WindowBounds? monitor = null)
    {
        var canvas = profile.CanvasSize;
        var k = 1f / 3f;
        if (monitor is { Width: > 0, Height: > 0 } m)
            k = MathF.Min(k, MathF.Min((float)m.Width / canvas.X, (float)(m.Height - TitleAndTaskBarRoom) / canvas.Y));
        return ((int)MathF.Ceiling(canvas.X * k), (int)MathF.Ceiling(canvas.Y * k));
    }

    /// <summary>
    /// The window's rectangle: <paramref name="saved"/> when it is still usable on one of the
    /// <paramref name="monitors"/> (the current one first), else the device's size fitted into the
    /// current monitor and centred. Null when no monitor is known and nothing was saved: the window stays as it opened.
    /// </summary>
    public static WindowBounds? Choose(DeviceProfile profile, WindowBounds? saved, IReadOnlyList<WindowBounds> monitors)
    {
        if (monitors.Count == 0) return saved is { } s ? AtLeastMinimum(profile, s, null) : null;
        var current = monitors[0];
        if (saved is { } last)
        {
            var home = monitors.MaxBy(m => Area(last.Overlap(m)));
            var sized = AtLeastMinimum(profile, last, home);
            var (w, h) = sized.Overlap(home);
            if (w >= Math.Min(MinimumShown, sized.Width) && h >= Math.Min(MinimumShown, sized.Height)) return sized;
            return Centred(sized.Width, sized.Height, current);
        }
        var k = MathF.Min(1f, MathF.Min((current.Width - SideRoom) / (float)profile.WindowWidth, (current.Height - TitleAndTaskBarRoom) / (float)profile.WindowHeight));
        var (minW, minH) = MinimumSize(profile, current);
        return Centred(Math.Max(minW, (int)MathF.Round(profile.WindowWidth * k)), Math.Max(minH, (int)MathF.Round(profile.WindowHeight * k)), current);
    }

    private static long Area((int Width, int Height) size) => (long)size.Width * size.Height;

    /// <summary><paramref name="bounds"/> no smaller than the minimum and no larger than its monitor.</summary>
    private static WindowBounds AtLeastMinimum(DeviceProfile profile, WindowBounds bounds, WindowBounds? monitor)
    {
        var (minW, minH) = MinimumSize(profile, monitor);
        var w = Math.Max(minW, bounds.Width);
        var h = Math.Max(minH, bounds.Height);
        if (monitor is { } m)
        {
            w = Math.Min(w, Math.Max(minW, m.Width));
            h = Math.Min(h, Math.Max(minH, m.Height));
        }
        return bounds with { Width = w, Height = h };
    }

    private static WindowBounds Centred(int width, int height, WindowBounds monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + Math.Max(0, (monitor.Height - height) / 2), width, height);

    // ---------------------------------------------------------------- the file

    /// <summary>
    /// The rectangle the window of <paramref name="device"/> had when it last closed, or null.
    /// A file that cannot be read or makes no sense is one log line, and the window opens as new.
    /// Called as the window opens, once the run holds the data folder: a save's leftover temp file goes first.
    /// </summary>
    public static WindowBounds? Load(string dataFolder, string device, Action<string> log)
    {
        var path = Path.Combine(dataFolder, FileName);
        // A save cut short by a kill leaves its temp file; the kept file is whole without it.
        DurableFile.RemoveLeftover(path);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonText.Parse(BoundedFile.ReadAllBytes(path, BoundedFile.SmallFileLimit));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("it does not hold an object");
            if (!doc.RootElement.TryGetProperty(device, out var e)) return null;
            var bounds = new WindowBounds(Whole(e, "x"), Whole(e, "y"), Whole(e, "width"), Whole(e, "height"));
            if (bounds.Width <= 0 || bounds.Height <= 0) throw new FormatException("the size is not positive");
            return bounds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            log($"The window's last size and position in {path} could not be read ({OneLine(e.Message)}); the window opens at its usual size.");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="bounds"/> as the last rectangle of <paramref name="device"/>'s window; other devices' entries stay.</summary>
    public static void Save(string dataFolder, string device, WindowBounds bounds, Action<string> log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var kept = new Dictionary<string, JsonElement>();
            byte[]? before = null;
            if (File.Exists(path))
            {
                try
                {
                    before = BoundedFile.ReadAllBytes(path, BoundedFile.SmallFileLimit);
                    using var old = JsonText.Parse(before);
                    if (old.RootElement.ValueKind == JsonValueKind.Object)
                        foreach (var p in old.RootElement.EnumerateObject())
                            if (p.Name != device) kept[p.Name] = p.Value.Clone();
                }
                catch (Exception e) when (e is JsonException or InvalidDataException or NotAPlainFileException)
                {
                    // A broken file (or a pipe, or one far too large) is replaced whole; Load has said so when the window opened.
                }
            }
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (name, value) in kept)
                {
                    w.WritePropertyName(name);
                    value.WriteTo(w);
                }
                w.WriteStartObject(device);
                w.WriteNumber("x", bounds.X);
                w.WriteNumber("y", bounds.Y);
                w.WriteNumber("width", bounds.Width);
                w.WriteNumber("height", bounds.Height);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            // A window closed where it opened leaves the file as it was: no write, no wait for the disk.
            if (before is not null && buffer.GetBuffer().AsSpan(0, (int)buffer.Length).SequenceEqual(before)
                && ContainedPath.LinkOut(dataFolder, path) is null) return;
            DurableFile.WriteAllBytes(path, buffer.ToArray(), within: dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The window's size and position could not be kept in {path}: {OneLine(e.Message)}");
        }
    }

    private static int Whole(JsonElement e, string name) =>
        e.GetProperty(name).TryGetInt32(out var v) ? v : throw new FormatException($"\"{name}\" is not a whole number");

    private static string OneLine(string text) => string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
