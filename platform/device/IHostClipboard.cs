namespace Glimmerkin.Platform.Device;

/// <summary>The host's clipboard; the window registers one when a display is present.</summary>
public interface IHostClipboard
{
    void SetText(string text);
}
