namespace Glimmerkin.Platform.Render;

/// <summary>A renderer that can save what is on screen as a PNG.</summary>
public interface IScreenshotSource
{
    /// <summary>Saves the last drawn frame; returns false (and a reason) when it cannot.</summary>
    bool SaveScreenshot(string pngPath, out string reason);
}
