using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.App;

/// <summary>The start-up screen's progress indicator: a row of dots lit one after another.</summary>
public sealed class LoadingDots : NodeBehavior
{
    // An empty array of its own, as the rate-us stars' is: the runtime's shared empty array of the
    // image type is one more type a start sets up.
    public UiImage[] dots = new UiImage[0];
    /// <summary>Seconds each dot stays lit.</summary>
    public float stepSeconds = 0.3f;
    /// <summary>Opacity of the dots that are not lit.</summary>
    public float dimAlpha = 0.35f;

    private double _startTime;

    protected override void OnBegin() => _startTime = Runtime.Clock.Time;

    protected override void OnTick()
    {
        if (dots.Length == 0 || !(stepSeconds > 0)) return;
        var lit = (int)((Runtime.Clock.Time - _startTime) / stepSeconds) % dots.Length;
        for (var i = 0; i < dots.Length; i++)
            if (IsSet(dots[i])) dots[i].Tint = dots[i].Tint.WithAlpha(i == lit ? 1f : dimAlpha);
    }
}
