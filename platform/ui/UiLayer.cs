using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// Put on a top-level node to order it among the others: higher layers are drawn later and take
/// the pointer first. Top-level nodes without one are layer 0 and keep their tree order.
/// </summary>
public sealed class UiLayer : NodeBehavior
{
    public int Order;
}
