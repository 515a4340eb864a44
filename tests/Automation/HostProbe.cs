using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

/// <summary>A behaviour for host tests: logs when it begins, every whole <see cref="Every"/> seconds, and on Escape.</summary>
public sealed class HostProbe : NodeBehavior
{
    public double Every = 0;
    private double _next;

    protected internal override void OnBegin()
    {
        Runtime.Log.Write("probe began");
        _next = Every;
    }

    protected internal override void OnTick()
    {
        if (Runtime.Input.WentDown(Key.Escape)) Runtime.Log.Write($"escape at frame {Runtime.Clock.Frame}");
        if (Every > 0 && Runtime.Clock.Reached(_next))
        {
            Runtime.Log.Write($"at {_next:0} s");
            _next += Every;
        }
    }

    protected internal override void OnFocusChanged(bool hasFocus) => Runtime.Log.Write(hasFocus ? "focus gained" : "focus lost");
}
