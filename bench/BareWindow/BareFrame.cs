using Raylib_cs;

namespace Glimmerkin.Bench.BareWindow;

/// <summary>The bare window's picture: a few rectangles and a line of text, at the phone window's size.</summary>
public static class BareFrame
{
    /// <summary>The window size every run of the window bench opens at: the phone's window, which fits the bench's display unscaled.</summary>
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Opens the window as every baseline of the window bench does.</summary>
    public static void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(60);
    }

    /// <summary>Draws one frame and shows it.</summary>
    public static void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 30, 58, 255));
        Raylib.DrawRectangle(30, 100, 480, 320, new Color(40, 90, 200, 255));
        Raylib.DrawRectangle(30, 450, 480, 280, new Color(48, 60, 116, 255));
        Raylib.DrawRectangle(30, 780, 220, 75, new Color(250, 190, 60, 255));
        Raylib.DrawRectangle(290, 780, 220, 75, new Color(250, 190, 60, 255));
        Raylib.DrawText("Glimmerkin Mod - Tip 3 of 8", 30, 40, 28, Color.White);
        Raylib.EndDrawing();
    }
}
