using Raylib_cs;

namespace Glimmerkin.Bench.BareWindow;

/// <summary>
/// The window library alone: opens the window, shows one frame (or N: <c>BareWindow N</c>) and
/// exits. Its native build is the floor the shipped app's start to its first frame is timed against,
/// its JIT build the floor of the JIT build's.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;
        BareFrame.Open("bare");
        for (var i = 0; i < frames; i++) BareFrame.Draw();
        Raylib.CloseWindow();
        return 0;
    }
}
