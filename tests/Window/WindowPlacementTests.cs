using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Window;
using Glimmerkin.Tests.Support;
using Raylib_cs;

namespace Glimmerkin.Tests.Window;

/// <summary>Where the window opens, how small it may get, and the file that keeps its last size and position.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests(DisplayHolder display)
{
    private static readonly WindowBounds Screen = new(0, 0, 1280, 1024);
    private static readonly WindowBounds Small = new(0, 0, 1366, 768);
    private static readonly WindowBounds RightOfIt = new(1280, 0, 1920, 1080);

    public static TheoryData<string, WindowBounds?, WindowBounds[], WindowBounds?> Cases => new()
    {
        // Nothing kept: the device's size, centred.
        { "phone", null, [Screen], new WindowBounds(370, 32, 540, 960) },
        // A monitor too low for it: shrunk in the phone's shape, but not below the minimum.
        { "phone", null, [Small], new WindowBounds(485, 32, 396, 704) },
        { "phone", null, [new WindowBounds(0, 0, 800, 600)], new WindowBounds(249, 32, 302, 536) },
        // The last size and position, as they were.
        { "phone", new WindowBounds(40, 30, 700, 900), [Screen], new WindowBounds(40, 30, 700, 900) },
        // Too small for the text: the minimum, a third of the canvas.
        { "phone", new WindowBounds(40, 30, 100, 100), [Screen], new WindowBounds(40, 30, 360, 640) },
        { "notch", new WindowBounds(40, 30, 100, 100), [Screen], new WindowBounds(40, 30, 360, 800) },
        // Larger than its monitor: cut to it.
        { "phone", new WindowBounds(0, 0, 3000, 3000), [Screen], new WindowBounds(0, 0, 1280, 1024) },
        // Off every monitor (one that is gone now): its size, centred on the current monitor.
        { "phone", new WindowBounds(2500, 100, 500, 900), [Screen], new WindowBounds(390, 62, 500, 900) },
        { "phone", new WindowBounds(-490, -880, 500, 900), [Screen], new WindowBounds(390, 62, 500, 900) },
        // Mostly off the edge but still reachable: left where it was.
        { "phone", new WindowBounds(1100, 500, 540, 960), [Screen], new WindowBounds(1100, 500, 540, 960) },
        // On the second monitor: stays there.
        { "phone", new WindowBounds(1500, 40, 540, 960), [Screen, RightOfIt], new WindowBounds(1500, 40, 540, 960) },
        // No monitor known: what was kept, else the window as it opened.
        { "phone", new WindowBounds(10, 10, 600, 1000), [], new WindowBounds(10, 10, 600, 1000) },
        { "phone", null, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_at_its_last_place_when_that_still_makes_sense(string device, WindowBounds? saved, WindowBounds[] monitors, WindowBounds? expected)
    {
        Assert.Equal(expected, WindowPlacement.Choose(DeviceProfiles.Find(device), saved, monitors));
    }

    [Fact]
    public void Each_device_keeps_its_own_last_place_in_the_data_folder()
    {
        using var temp = new TempFolder("glimmerkin-place-");
        var log = new List<string>();
        Assert.Null(WindowPlacement.Load(temp.Root, "phone", log.Add));

        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(1, 2, 400, 700), log.Add);
        WindowPlacement.Save(temp.Root, "notch", new WindowBounds(5, 6, 432, 960), log.Add);
        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(7, 8, 500, 900), log.Add);

        Assert.Equal(new WindowBounds(7, 8, 500, 900), WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.Equal(new WindowBounds(5, 6, 432, 960), WindowPlacement.Load(temp.Root, "notch", log.Add));
        Assert.Null(WindowPlacement.Load(temp.Root, "desktop", log.Add));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("{\"phone\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"phone\": {\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 5}}")]
    [InlineData("{\"phone\": {\"x\": 1, \"y\": 2, \"width\": \"wide\", \"height\": 5}}")]
    [InlineData("{\"phone\": {\"x\": 1, \"width\": 300, \"height\": 500}}")]
    [InlineData("{\"phone\": {\"x\": 1.5, \"y\": 2, \"width\": 300, \"height\": 500}}")]
    public void A_kept_place_that_makes_no_sense_is_one_log_line_and_the_window_opens_as_new(string text)
    {
        using var temp = new TempFolder("glimmerkin-place-");
        File.WriteAllText(Path.Combine(temp.Root, WindowPlacement.FileName), text);
        var log = new List<string>();

        Assert.Null(WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.StartsWith("The window's last size and position in ", Assert.Single(log));

        // The next close writes a good file over it.
        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(3, 4, 400, 700), log.Add);
        Assert.Equal(new WindowBounds(3, 4, 400, 700), WindowPlacement.Load(temp.Root, "phone", _ => { }));
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("too large")]
    public void A_kept_place_that_is_not_a_plain_file_of_a_real_size_is_one_log_line_at_once(string kind)
    {
        using var temp = new TempFolder("glimmerkin-place-");
        var file = Path.Combine(temp.Root, WindowPlacement.FileName);
        switch (kind)
        {
            case "a pipe": Fifo.Make(file); break;
            case "a device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "too large":
                using (var grown = File.OpenWrite(file)) grown.SetLength(BoundedFile.SmallFileLimit + 1);
                break;
        }
        var log = new List<string>();

        Assert.Null(WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.StartsWith("The window's last size and position in ", Assert.Single(log));

        // The close after it replaces it whole (a link to a device leads out of the folder: it is left, and the test removes it).
        if (kind == "a device") File.Delete(file);
        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(3, 4, 400, 700), log.Add);
        Assert.Equal(new WindowBounds(3, 4, 400, 700), WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.Single(log);
    }

    [Fact]
    public void A_window_closed_where_it_was_kept_leaves_the_file_untouched_and_a_moved_one_is_written()
    {
        using var temp = new TempFolder("glimmerkin-place-");
        var log = new List<string>();
        var file = Path.Combine(temp.Root, WindowPlacement.FileName);
        WindowPlacement.Save(temp.Root, "notch", new WindowBounds(5, 6, 432, 960), log.Add);
        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(1, 2, 400, 700), log.Add);
        var written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);

        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(1, 2, 400, 700), log.Add);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(1, 2, 410, 700), log.Add);
        Assert.NotEqual(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(new WindowBounds(1, 2, 410, 700), WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.Equal(new WindowBounds(5, 6, 432, 960), WindowPlacement.Load(temp.Root, "notch", log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void A_kept_place_that_links_out_of_the_data_folder_is_not_written_through()
    {
        using var temp = new TempFolder("glimmerkin-place-");
        using var outside = new TempFolder("glimmerkin-outside-");
        var elsewhere = outside.Write("elsewhere.json", "{}");
        File.CreateSymbolicLink(Path.Combine(temp.Root, WindowPlacement.FileName), elsewhere);
        var log = new List<string>();

        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(3, 4, 400, 700), log.Add);

        Assert.Equal("The window's size and position could not be kept in " + Path.Combine(temp.Root, WindowPlacement.FileName)
            + ": window.json is a link that leads out of the data folder", Assert.Single(log));
        Assert.Equal("{}", File.ReadAllText(elsewhere));
    }

    [Fact]
    public void A_save_cut_short_leaves_no_temp_file_past_the_next_window_start()
    {
        using var temp = new TempFolder("glimmerkin-place-");
        var log = new List<string>();
        WindowPlacement.Save(temp.Root, "phone", new WindowBounds(1, 2, 400, 700), log.Add);
        // A run killed in its next save, between writing the temp file and renaming it.
        var leftover = temp.Write(WindowPlacement.FileName + DurableFile.TempSuffix, "{\"phone\": {\"x\": 9");

        Assert.Equal(new WindowBounds(1, 2, 400, 700), WindowPlacement.Load(temp.Root, "phone", log.Add));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log);
    }

    [WindowFact]
    public void A_real_window_reopens_where_and_as_large_as_it_was_and_cannot_be_made_too_small()
    {
        using var data = new TempFolder("glimmerkin-place-");
        using (var window = new WindowHarness(display, DeviceProfiles.Phone, data.Root))
        {
            window.Resize(600, 1000);
            Raylib.SetWindowPosition(50, 20);
            for (var i = 0; i < 60 && Raylib.GetWindowPosition() != new System.Numerics.Vector2(50, 20); i++) window.Frame(default, _ => { });
        }
        Assert.True(File.Exists(Path.Combine(data.Root, WindowPlacement.FileName)));

        using (var window = new WindowHarness(display, DeviceProfiles.Phone, data.Root))
        {
            window.Frame(default, _ => { });
            Assert.Equal((600, 1000), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal(new System.Numerics.Vector2(50, 20), Raylib.GetWindowPosition());

            // The window system is told the minimum (a window manager keeps a person's drag to it), and our own resizes keep to it.
            var id = XTools.WindowId(() => window.Frame(default, _ => { }), "Glimmerkin Guide");
            Assert.Contains("minimum size: 360 by 640", XTools.Run("xprop", "-id", id, "WM_NORMAL_HINTS"));
            window.Backend.Resize(100, 100);
            for (var i = 0; i < 30 && Raylib.GetScreenWidth() != 360; i++) window.Frame(default, _ => { });
            Assert.Equal((360, 640), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

            // Another program resizing it below the minimum, with no window manager to keep the hint: put back.
            window.Backend.Resize(500, 900);
            for (var i = 0; i < 30 && Raylib.GetScreenWidth() != 500; i++) window.Frame(default, _ => { });
            XTools.Run("xdotool", "windowsize", "--sync", id, "200", "300");
            for (var i = 0; i < 30 && Raylib.GetScreenWidth() < 360; i++) window.Frame(default, _ => { });
            for (var i = 0; i < 5; i++) window.Frame(default, _ => { });
            Assert.Equal((360, 640), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
    }
}
