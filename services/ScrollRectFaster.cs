using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Ui;

namespace Glimmerkin.Services;

/// <summary>
/// The platform's scroll view, tuned for fast paging: a drag moves the content by the pointer's
/// movement times <see cref="scrollFactor"/>, the velocity measured while dragging follows the
/// content at <see cref="InertiaVelocityMultuplier"/> per second (the platform's view uses 10),
/// and a wheel turn leaves the elastic return as it is (always <see cref="ScrollView.Elasticity"/>).
/// Wheel turns ignore the scroll factor; only the primary button drags.
/// </summary>
public sealed class ScrollRectFaster : ScrollView
{
    [SceneField] private float m_ScrollFactor = 1f;
    [SceneField] private float m_InertiaVelocityMultuplier = 40f;

    /// <summary>Content movement per pixel of pointer movement while dragging.</summary>
    public float scrollFactor
    {
        get => m_ScrollFactor;
        set => m_ScrollFactor = value;
    }

    /// <summary>Rate, per second, at which the drag velocity follows the content's movement.</summary>
    public float InertiaVelocityMultuplier
    {
        get => m_InertiaVelocityMultuplier;
        set => m_InertiaVelocityMultuplier = value;
    }

    /// <summary>Another name for <see cref="ScrollView.Velocity"/>.</summary>
    public Vector2 Velocity1
    {
        get => Velocity;
        set => Velocity = value;
    }

    /// <summary>For layouts: the view takes no share of spare width.</summary>
    public float flexibleWidth { get; private set; } = -1f;

    protected override float DragFactor => m_ScrollFactor;
    protected override float VelocityFollowRate => m_InertiaVelocityMultuplier;
    protected override bool KeepsWheelState => false;
}
