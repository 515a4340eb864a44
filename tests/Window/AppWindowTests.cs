/*
 * Starts the built app as a child process on the holder's display and judges it from outside, by
 * exit code, printed output, screenshots and trace file. Each test makes a TempApp with its own
 * assets and data folders, passes their paths as arguments through RunInWindow, and reads the
 * results once the process has ended. The scene test scripts a click that moves from FirstScene to
 * SecondScene, and the two background colours tell which one was on screen.
 */
using System.Text.Json;
using Glimmerkin.Tests.Automation;

namespace Glimmerkin.Tests.Window;

/// <summary>
/// The built app in a real window (on the app windows' display), driven by a script: what it draws,
/// and a click that runs the button's bound operation.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class AppWindowTests(AppDisplayHolder holder)
{
    /// <summary>
    /// Go covers the centre of the canvas, where the test samples its colour. Label's anchors of
    /// 0.8 to 0.95 count from the bottom, so in a screenshot, counted from the top, it lies between
    /// 0.05 and 0.2 of the height.
    /// </summary>
    private const string FirstScene = """
        {"objects": [
          {"name": "Camera", "behaviors": [{"type": "Camera", "fields": {"BackgroundColor": "#204080"}}]},
          {"name": "Canvas", "behaviors": [{"type": "RectBox"}, {"type": "GoToScene", "fields": {"NextScene": "Second"}}],
           "children": [
             {"name": "Go", "behaviors": [
               {"type": "RectBox", "fields": {"AnchorMin": [0.25, 0.4], "AnchorMax": [0.75, 0.6]}},
               {"type": "UiImage", "fields": {"Tint": "#e03030"}},
               {"type": "UiButton", "fields": {"OnClick": [{"target": "Canvas", "behavior": "GoToScene", "op": "GoToNextScene"}]}}]},
             {"name": "Label", "behaviors": [
               {"type": "RectBox", "fields": {"AnchorMin": [0.1, 0.8], "AnchorMax": [0.9, 0.95]}},
               {"type": "UiText", "fields": {"Text": "Hello window", "FontSize": 120, "Color": "#ffffff"}}]}
           ]}
        ]}
        """;

    /// <summary>
    /// Nothing but a background, so the centre pixel shows green only if the button is gone and the
    /// new scene is drawn.
    /// </summary>
    private const string SecondScene = """
        {"objects": [{"name": "Camera", "behaviors": [{"type": "Camera", "fields": {"BackgroundColor": "#30a050"}}]}]}
        """;

    [WindowFact]
    public void TheAppDrawsItsSceneAndAClickRunsTheBoundOperation()
    {
        var display = holder.Display.Name!;
        using var app = new TempApp(("First", FirstScene), ("Second", SecondScene));
        var before = Path.Combine(app.Root, "before.png");
        var after = Path.Combine(app.Root, "after.png");
        // Frames run before each screenshot so that the scene is drawn, and after the click so
        // that the scene change can take effect. The paths are quoted because a temporary folder's
        // path may hold spaces.
        var script = app.Write("script.txt", $"""
            frames 3
            screenshot "{before}"
            click Go
            frames 2
            expect scene Second
            screenshot "{after}"
            """);

        var (exit, err) = RunInWindow(display, "--assets", app.Assets, "--data-dir", app.Data,
            "--script", script, "--trace", app.TracePath);

        Assert.True(exit == 0, err);
        using (var shot = new Screenshot(before))
        {
            // Points are given as fractions of the picture, so the checks do not depend on the
            // window's size in pixels.
            int X(float f) => (int)(shot.Width * f);
            int Y(float f) => (int)(shot.Height * f);
            // This point is left of the button, which starts at 0.25, and below the label, so only
            // the background shows there.
            shot.AssertColor(X(0.1f), Y(0.3f), 0x20, 0x40, 0x80, tolerance: 4);
            // The display's own pointer may rest on the button, which then shows its hover shade (×0.93).
            shot.AssertColor(X(0.5f), Y(0.5f), 0xe0, 0x30, 0x30, tolerance: 18);
            // Text is drawn: plenty of pixels in the label's box are far from the background.
            Assert.True(shot.CountDifferent(X(0.1f), Y(0.05f), X(0.9f), Y(0.2f), 0x20, 0x40, 0x80) > 200, "no text was drawn");
        }
        using (var shot = new Screenshot(after))
            shot.AssertColor(shot.Width / 2, shot.Height / 2, 0x30, 0xa0, 0x50, tolerance: 4);

        // The trace holds one JSON object a line, so each line is parsed by itself.
        var trace = File.ReadAllLines(app.TracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(trace, e => e.GetProperty("kind").GetString() == "click" && e.GetProperty("name").GetString() == "Go");
        Assert.Contains(trace, e => e.GetProperty("kind").GetString() == "screenshot" && e.GetProperty("saved").GetBoolean());
    }

    [WindowFact]
    public void AMissingFontStopsTheStartWithOneLine()
    {
        using var app = new TempApp();
        // Single also checks that the assets hold exactly one font, so deleting it leaves none to
        // fall back on.
        var font = Directory.GetFiles(Path.Combine(app.Assets, "fonts"), "*.ttf").Single();
        File.Delete(font);

        var (exit, err) = RunInWindow(holder.Display.Name!, "--assets", app.Assets, "--data-dir", app.Data, "--frames", "2");

        Assert.Equal(2, exit);
        Assert.Contains($"glimmerkin: the window could not start: font not found: {font}", err);
        // Stack trace lines in .NET start this way, so the user must see the message without one.
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Joins standard output and error, so a check on the text holds whichever of the two the app
    /// wrote to.
    /// </summary>
    private static (int Exit, string Err) RunInWindow(string display, params string[] args)
    {
        var (exit, output, errors) = TempApp.RunBuiltAppOn(display, args);
        return (exit, output + errors);
    }

    [WindowFact]
    public void A_window_run_says_once_what_the_window_is_and_which_keys_it_takes()
    {
        using var app = new TempApp(("First", FirstScene), ("Second", SecondScene));

        var (exit, output) = RunInWindow(holder.Display.Name!, "--assets", app.Assets, "--data-dir", app.Data, "--frames", "2");

        Assert.True(exit == 0, output);
        // Single fails on a second line with "Keys:" as well as on none, which is what proves the
        // notice is printed once.
        var line = Assert.Single(output.Split('\n'), l => l.Contains("Keys:", StringComparison.Ordinal));
        Assert.StartsWith("Test Guide is open in a window showing the emulated phone. Keys: Esc = back, Tab / Shift+Tab = move the focus, Enter / Space = press", line);
    }
}
