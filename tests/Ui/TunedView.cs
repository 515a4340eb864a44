using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Tests.Ui;

/// <summary>A scroll view that turns the three seams a derived view may tune.</summary>
public sealed class TunedView : ScrollView
{
    public float Factor = 1f;
    public float Follow = 10f;
    public bool WheelState = true;

    protected override float DragFactor => Factor;
    protected override float VelocityFollowRate => Follow;
    protected override bool KeepsWheelState => WheelState;
}
