using Glimmerkin.Platform.Device;
using Raylib_cs;

namespace Glimmerkin.Platform.Window;

/// <summary>The host's clipboard through the open window.</summary>
public sealed class RaylibClipboard : IHostClipboard
{
    public void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
