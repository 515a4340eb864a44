using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>Fills the screen with its background colour before the UI is drawn.</summary>
public sealed class Camera : NodeBehavior
{
    public Rgba BackgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
}
