using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// What the layer that shows the objects can tell about them when a script line fails: where
/// each one lies, what it says, whether it takes a press, and a picture of the frame. The UI
/// publishes one in the run's services; a run without it reports paths and active states only.
/// </summary>
public interface IScreenReport
{
    /// <summary>What is known of each node, in the order given (the layout brought up to date first).</summary>
    IReadOnlyList<ObjectReport> Describe(IReadOnlyList<SceneNode> nodes);

    /// <summary>The frame as a PNG at the canvas's size, or null and why it could not be painted.</summary>
    byte[]? PaintPng(out string reason);
}
