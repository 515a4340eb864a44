using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// Pictures of frames for a run without a window. The canvas they are painted on (and the
/// library that paints it) is made the first time a step asks for a picture, so a run that
/// asks for none paints nothing and loads nothing; it goes with the run.
/// </summary>
public sealed class HeadlessPictures : IDisposable
{
    private readonly Func<IPictureCanvas> _make;
    private IPictureCanvas? _canvas;

    /// <param name="make">Makes the canvas; called at most once.</param>
    /// <param name="reportFolder">Where a failed comparison leaves its pictures (the trace's folder); null: beside the stored picture.</param>
    /// <param name="updateGoldens">True when comparisons write the stored pictures anew instead of comparing.</param>
    public HeadlessPictures(Func<IPictureCanvas> make, string? reportFolder, bool updateGoldens)
    {
        _make = make;
        ReportFolder = reportFolder;
        UpdateGoldens = updateGoldens;
    }

    public string? ReportFolder { get; }
    public bool UpdateGoldens { get; }
    /// <summary>True once the canvas exists (a picture was asked for).</summary>
    public bool Made => _canvas is not null;

    /// <summary>The canvas, made now if no picture was asked for before.</summary>
    public IPictureCanvas Canvas => _canvas ??= _make();

    /// <summary>The pictures wired into <paramref name="runtime"/>, if any.</summary>
    public static HeadlessPictures? For(Runtime runtime) => runtime.Services.TryGet<HeadlessPictures>();

    public void Dispose()
    {
        _canvas?.Dispose();
        _canvas = null;
    }
}
