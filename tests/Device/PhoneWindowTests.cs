using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Platform.Window;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Automation;
using Glimmerkin.Tests.Window;

namespace Glimmerkin.Tests.Device;

/// <summary>The share sheet and a share target in a real window, as a person at the window sees them.</summary>
[Collection(WindowCollection.Name)]
public sealed class PhoneWindowTests(DisplayHolder holder)
{
    private const string Scene = """
        {"objects": [
          {"name": "Camera", "behaviors": [{"type": "Camera", "fields": {"BackgroundColor": "#204080"}}]},
          {"name": "Sharer", "behaviors": [{"type": "ShareProbe"}]}
        ]}
        """;

    [WindowFact]
    public void ThePickedTargetComesToTheFrontAndEscapeReturnsToTheAppWithTheFocus()
    {
        _ = holder.Display;
        using var app = new TempApp(("Start", Scene));
        var sheet = Path.Combine(app.Root, "sheet.png");
        var mail = Path.Combine(app.Root, "mail.png");
        var back = Path.Combine(app.Root, "back.png");
        var script = app.Write("script.txt", $"""
            frames 3
            expect app android
            screenshot "{sheet}"
            pick Mail
            frames 2
            expect app emulator.mail
            screenshot "{mail}"
            key Escape
            frames 2
            expect app none
            expect log "focus gained"
            screenshot "{back}"
            """);

        var (exit, _, err) = app.RunHere(() => new RaylibWindowBackend(), [new DeviceModule(), new UiModule(), new AdsModule(), new PluginModule()],
            "--script", script, "--trace", app.TracePath);

        Assert.True(exit == 0, err);
        using (var shot = new Screenshot(sheet))
        {
            // Our app dimmed above the sheet; the sheet's page at the bottom.
            shot.AssertColor(shot.Width / 2, shot.Height / 10, 0x20 * 115 / 255, 0x40 * 115 / 255, 0x80 * 115 / 255, tolerance: 6);
            shot.AssertColor(8, shot.Height - 8, 250, 250, 252, tolerance: 4);
        }
        using (var shot = new Screenshot(mail))
        {
            // The mail app's own bar, and the mail it writes under it.
            shot.AssertColor(shot.Width / 2, 8, 179, 38, 30, tolerance: 4);
            Assert.True(shot.CountDifferent(0, shot.Height / 5, shot.Width, shot.Height / 2, 250, 250, 252) > 200, "the received text is drawn");
        }
        using (var shot = new Screenshot(back)) shot.AssertColor(shot.Width / 2, shot.Height / 2, 0x20, 0x40, 0x80, tolerance: 4);

        var kinds = app.ReadTrace().Select(e => e.GetProperty("kind").GetString()).Where(k => k is "activity" or "app" or "focus").ToList();
        Assert.Equal(["activity", "app", "focus", "app", "app", "app", "focus"], kinds);
    }

    [WindowFact]
    public void The_window_getting_its_focus_back_gives_the_app_none_while_the_share_sheet_is_in_front()
    {
        var device = new DeviceModule();
        using var window = new WindowHarness(holder, DeviceProfiles.Phone, modules: [device, new UiModule()]);
        window.Unpaced();
        window.Runtime.Scenes.AddFromJson("Share", Scene);
        window.Runtime.LoadSceneNow("Share");
        var id = XTools.WindowId(window.Frame, "Glimmerkin Guide");
        // Frames until the window has heard what the display did, and a third of a second of app time more.
        void FramesUntil(Func<bool> heard) => window.FramesUntil(heard, more: 20);
        XTools.Run("xdotool", "windowfocus", "--sync", id);
        FramesUntil(() => Raylib_cs.Raylib.IsWindowFocused());
        Assert.Equal(PhoneActivities.ChooserPackage, device.Phone!.Activities.Front?.Package);

        // Another program's window takes the X focus, then ours gets it back: the sheet is still in front.
        var title = $"glimmerkin-other-{Guid.NewGuid():N}";
        using var other = System.Diagnostics.Process.Start("xmessage", ["-title", title, "another program"])!;
        try
        {
            var otherId = XTools.FindWindow(title);
            XTools.Run("xdotool", "windowfocus", "--sync", otherId);
            FramesUntil(() => !Raylib_cs.Raylib.IsWindowFocused());
            Assert.False(Raylib_cs.Raylib.IsWindowFocused());
            XTools.Run("xdotool", "windowfocus", "--sync", id);
            FramesUntil(() => Raylib_cs.Raylib.IsWindowFocused());
            Assert.True(Raylib_cs.Raylib.IsWindowFocused());
            Assert.False(window.Runtime.HasFocus);
            Assert.DoesNotContain("focus gained", window.Runtime.Log.Lines);

            // Back from the sheet: now the app has the focus again, once.
            XTools.Run("xdotool", "key", "--window", id, "Escape");
            FramesUntil(() => window.Runtime.HasFocus);
            Assert.True(window.Runtime.HasFocus);
            Assert.Equal(["focus lost", "focus gained"], window.Runtime.Log.Lines.Where(l => l.StartsWith("focus ", StringComparison.Ordinal)));
        }
        finally
        {
            other.Kill();
            other.WaitForExit(5000);
        }
    }
}
