namespace Glimmerkin.Platform.Ui;

/// <summary>A behaviour whose node takes the pointer over its whole rectangle, even without an image.</summary>
public interface IPointerTarget
{
}
