/*
 * Exercises the emulated plugin through the bridge, as app code would call it, and reads the
 * results from trace events, toasts and the phone's list of client mods. InstallMod is tested with
 * a valid file and with paths it must refuse, and creation of the plugin class is tested while the
 * class is marked missing.
 */
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Plugin;

namespace Glimmerkin.Tests.Device;

public class PluginTests
{
    /// <summary>
    /// Passes the current activity to the plugin before returning it; the first test checks that
    /// the plugin holds that very object.
    /// </summary>
    private static BridgeObject MakePlugin(PhoneRig rig)
    {
        var plugin = rig.Bridge.New(MakerPlugin.ClassName);
        plugin.CallStatic("receiveQuendaActivity", rig.Activity());
        return plugin;
    }

    [Fact]
    public void InstallModToastsNameAndSizeAndTheClientListsItWhenItNextOpens()
    {
        using var rig = new PhoneRig();
        var plugin = MakePlugin(rig);
        var path = rig.PersistentFolder + "/Glimmer.mod";
        // 2048 bytes divided by 1024 gives the "2.0 KB" expected in both the toast and the
        // client's list.
        File.WriteAllBytes(path, new byte[2048]);

        plugin.Call("InstallMod", path);
        // Installing the same file again toasts and traces a second time, but the client must
        // still list it once.
        plugin.Call("InstallMod", path);

        Assert.Equal(["Mod installed: Glimmer.mod (2.0 KB)", "Mod installed: Glimmer.mod (2.0 KB)"], rig.Events("toast").Select(e => e.Text("text")!));
        Assert.Equal([[path], [path]], rig.Events("plugin").Where(e => e.Text("method") == "InstallMod").Select(e => (string[])e["args"]!));
        Assert.Same(rig.Activity(), rig.Plugin.Plugin!.Activity);
        rig.Runtime.App.OpenUrl("krellix://placeID=1");
        // SkipWhile drops the lines above the heading, so the comparison covers everything from
        // there to the end of the page and a duplicate entry would fail it.
        Assert.Equal(["Installed mods:", "Glimmer.mod (2.0 KB)"], rig.Activities.Front!.Lines.SkipWhile(l => l != "Installed mods:"));
    }

    [Theory]
    [InlineData("outside", "not inside the app's data folder")]
    [InlineData("climbs out", "not inside the app's data folder")]
    [InlineData("prefix twin", "not inside the app's data folder")]
    [InlineData("missing", "no such file")]
    [InlineData("folder", "no such file")]
    [InlineData("empty", "no path")]
    [InlineData("link out", "links out of the app's data folder")]
    // The persistent folder itself a link to elsewhere: the level a check that starts inside it misses.
    [InlineData("persistent links out", "links out of the app's data folder")]
    public void InstallModRefusesAnythingButAFileInsideThePersistentFolder(string kind, string reason)
    {
        using var rig = new PhoneRig();
        var plugin = MakePlugin(rig);
        var inside = rig.PersistentFolder;
        var outsideFile = Path.Combine(rig.Temp, "secret.mod");
        File.WriteAllText(outsideFile, "x");
        Directory.CreateDirectory(Path.Combine(inside, "sub"));
        // The twin's path starts with the same characters as the persistent folder's, so a plain
        // prefix comparison without a separator would wrongly accept it.
        Directory.CreateDirectory(inside + "-twin");
        File.WriteAllText(Path.Combine(inside + "-twin", "a.mod"), "x");
        // "climbs out" also begins with the folder's path but resolves two levels above it. Both
        // link cases fall to the default arm and share the name link.mod.
        var path = kind switch
        {
            "outside" => outsideFile,
            "climbs out" => inside + "/../../secret.mod",
            "prefix twin" => Path.Combine(inside + "-twin", "a.mod"),
            "missing" => inside + "/none.mod",
            "folder" => inside + "/sub",
            "empty" => "",
            _ => inside + "/link.mod",
        };
        if (kind == "link out") File.CreateSymbolicLink(path, outsideFile);
        if (kind == "persistent links out")
        {
            var elsewhere = Directory.CreateDirectory(Path.Combine(rig.Temp, "elsewhere")).FullName;
            File.WriteAllText(Path.Combine(elsewhere, "link.mod"), "x");
            // The real folder has to go before a link can take its name. After that link.mod is an
            // ordinary file, and only its parent folder leads elsewhere.
            Directory.Delete(inside, recursive: true);
            Directory.CreateSymbolicLink(inside, elsewhere);
        }

        plugin.Call("InstallMod", path);

        // Assert.Single also requires that a refusal logs one reason and shows one toast, not
        // several.
        Assert.Contains(reason, Assert.Single(rig.Events("device-log")).Text("text"));
        Assert.StartsWith("Could not install", Assert.Single(rig.Events("toast")).Text("text"));
        Assert.Empty(rig.Activities.ClientMods);
    }

    [Fact]
    public void AMissingPluginClassFailsItsCreationUntilItIsPresentAgain()
    {
        using var rig = new PhoneRig();
        rig.Script("device plugin missing");
        var e = Assert.Throws<BridgeException>(() => rig.Bridge.New(MakerPlugin.ClassName));
        // The member is empty because creating the object failed, before any method was called on
        // it.
        Assert.Equal((MakerPlugin.ClassName, ""), (e.ClassName, e.Member));

        rig.Script("device plugin present");
        // The same rig is used again, so the switch takes effect without a restart.
        MakePlugin(rig).Call("Toast", "back");
        Assert.Equal("back", rig.Phone.Toasts.Current?.Text);
    }
}
