using System.Globalization;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// expect screenshot FILE [MAX%]: the frame, painted as the window would draw it (also in a
/// window run, so a stored picture holds for both), matches the stored PNG at FILE but for at
/// most MAX percent of its pixels. A pixel counts as different only when a channel is further
/// off than <see cref="PixelComparison.DefaultTolerance"/>, so soft edges do not flake. A stored
/// picture smaller than the canvas (of the same proportions) is compared with the frame scaled
/// down to its size. On a mismatch NAME.actual.png and NAME.diff.png (the differing pixels in
/// red) are written beside the trace, or beside FILE without one. With --update-goldens the
/// frame is written to FILE instead, at the size of the picture there (half the canvas for a new one).
/// </summary>
internal sealed class ExpectScreenshotStep(string file, double maxPercent) : ScriptAction
{
    /// <summary>The share of pixels that may differ when the line names none.</summary>
    public const double DefaultMaxPercent = 0.5;

    /// <summary>A new stored picture is this share of the canvas on each side: small to keep, and plenty to see a fault.</summary>
    public const int NewGoldenDivisor = 2;

    public static double ParseMaximum(string text)
    {
        var number = text.EndsWith('%') ? text[..^1] : text;
        return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 100
            ? v
            : throw new ArgumentException($"MAX must be a share of pixels from 0 to 100 (%), not '{text}'");
    }

    public override bool Step(ScriptContext context)
    {
        var pictures = HeadlessPictures.For(context.Runtime) ?? throw context.Fail("this build paints no pictures to compare");
        if (context.Runtime.StartsPending) return false;
        var trace = context.Runtime.Trace;
        var frame = FramePicture.Take(context, out var canvas, out var why);
        if (frame is null || canvas is null) throw context.Fail(why);
        var golden = Path.GetFullPath(file);
        try
        {
            if (pictures.UpdateGoldens)
            {
                var stored = File.Exists(golden) ? TryRead(canvas, golden) : null;
                var size = stored is not null && frame.SameShapeAs(stored) && stored.Width <= frame.Width && stored.Height <= frame.Height
                    ? (stored.Width, stored.Height)
                    : (Math.Max(1, frame.Width / NewGoldenDivisor), Math.Max(1, frame.Height / NewGoldenDivisor));
                canvas.WritePng(golden, frame.ScaledDown(size.Item1, size.Item2));
                trace.Emit("golden", ("file", file), ("result", "written"));
                return true;
            }
            if (!File.Exists(golden))
            {
                var actual = WriteReport(canvas, pictures, golden, frame, null);
                trace.Emit("golden", ("file", file), ("result", "missing"));
                throw context.Fail($"there is no stored picture at {file} (run with --update-goldens to make it); the frame is in {actual}");
            }
            PixelImage expected;
            try
            {
                expected = canvas.ReadPng(golden);
            }
            catch (InvalidDataException e)
            {
                throw context.Fail($"the stored picture {file} cannot be read: {e.Message}");
            }
            if (!frame.SameShapeAs(expected) || expected.Width > frame.Width || expected.Height > frame.Height)
            {
                var actual = WriteReport(canvas, pictures, golden, frame, null);
                trace.Emit("golden", ("file", file), ("result", "differs"), ("percent", 100.0), ("max", maxPercent));
                throw context.Fail($"the stored picture {file} is {expected.Width} × {expected.Height} pixels, the frame {frame.Width} × {frame.Height}: "
                    + $"not the same screen shape; the frame is in {actual}");
            }
            var shown = frame.ScaledDown(expected.Width, expected.Height);
            var comparison = PixelComparison.Of(shown, expected);
            var percent = Math.Round(comparison.Percent, 3);
            if (comparison.Percent <= maxPercent)
            {
                trace.Emit("golden", ("file", file), ("result", "same"), ("percent", percent), ("max", maxPercent));
                return true;
            }
            var written = WriteReport(canvas, pictures, golden, shown, comparison.Diff);
            trace.Emit("golden", ("file", file), ("result", "differs"), ("percent", percent), ("max", maxPercent));
            throw context.Fail(string.Create(CultureInfo.InvariantCulture,
                $"{percent:0.###} % of the pixels differ from {file} (at most {maxPercent:0.###} % may); see {written} and its .diff.png"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw context.Fail($"could not compare with {file}: {e.Message}");
        }
    }

    private static PixelImage? TryRead(IPictureCanvas canvas, string path)
    {
        try
        {
            return canvas.ReadPng(path);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Writes NAME.actual.png (and NAME.diff.png when there is one) and returns the first's path.</summary>
    private static string WriteReport(IPictureCanvas canvas, HeadlessPictures pictures, string golden, PixelImage actual, PixelImage? diff)
    {
        var folder = pictures.ReportFolder ?? Path.GetDirectoryName(golden) ?? ".";
        var name = Path.GetFileName(golden);
        if (name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        var actualPath = Path.Combine(folder, name + ".actual.png");
        canvas.WritePng(actualPath, actual);
        if (diff is not null) canvas.WritePng(Path.Combine(folder, name + ".diff.png"), diff);
        return actualPath;
    }
}
