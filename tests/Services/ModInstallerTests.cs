/*
 * Checks the copying of a mod file from the package folder to the persistent folder, and its
 * hand-over to the phone's plugin. Each test builds its own InstallerRig, starts an install
 * through it, and then compares real files on disk with the rig's recorded events, toasts and log
 * lines. The path under test runs in a fixed order: the name is checked, the bytes are read, the
 * copy is written by way of a temp file, and only then is the plugin called. The failure tests
 * stop that path at one stage and assert that the later stages left no trace and that an earlier
 * copy survived.
 */
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Plugin;
using Glimmerkin.Services;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Services;

public sealed class ModInstallerTests
{
    /// <summary>Every byte value, and more than one read buffer's worth, so a copy that decodes or truncates shows.</summary>
    private static byte[] Binary(int seed, int length = 70_000)
    {
        var bytes = new byte[length];
        // 31 is odd, so any 256 indices that share one i / 256 give 256 different values. The i /
        // 256 term shifts the next block by one, so a block that is repeated or swapped shows too:
        // with seed 1, index 0 gives 1 and index 256 gives 7936 + 1 + 1, which is 2 as a byte.
        // Different seeds differ at every index, so a mix of two versions cannot pass for either.
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * 31 + seed + i / 256);
        return bytes;
    }

    [Fact]
    public void The_button_copies_the_shipped_mod_byte_for_byte_hands_its_path_to_the_plugin_and_the_client_lists_it()
    {
        using var rig = new InstallerRig(shippedAssets: true);
        // The expected bytes come from the repository's own assets and not from the rig's folders,
        // so damage done while the rig is set up would show as well.
        var shipped = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "package", InstallerRig.ButtonArgument));

        // Goes through the button on the screen, so its binding and argument are tested too; the
        // other tests call the installer without it.
        rig.RunScript("click Install");
        rig.Frames(2);

        var copy = rig.CopyOf(InstallerRig.ButtonArgument);
        Assert.Equal(shipped, File.ReadAllBytes(copy));
        Assert.Equal([rig.PersistentFolder + "/LanternCaves.gmod"], rig.PluginCalls("InstallMod"));
        // The size text is built with ModRecord, the same type the client's list is checked
        // against below, so the toast and the list must agree on the format.
        Assert.Equal([$"Mod installed: LanternCaves.gmod ({new ModRecord("", shipped.Length).Size})"], rig.Toasts);
        // The set-up handed the activity over once, before anything else reached the plugin.
        Assert.Equal("receiveQuendaActivity", rig.Events("plugin").First().Text("method"));
        Assert.Single(rig.PluginCalls("receiveQuendaActivity"));

        rig.Runtime.App.OpenUrl("krellix://placeID=1");
        var phone = rig.Runtime.Services.Get<EmulatedPhone>();
        Assert.Contains($"LanternCaves.gmod ({new ModRecord("", shipped.Length).Size})", phone.Activities.Front!.Lines);
    }

    [Fact]
    public void Installing_twice_replaces_the_first_copy_and_hands_each_over()
    {
        using var rig = new InstallerRig();
        rig.AddPackageFile("World.gmod", Binary(1));
        rig.Install("World.gmod");
        Assert.Equal(Binary(1), File.ReadAllBytes(rig.CopyOf("World.gmod")));

        // A shorter second version: nothing of the first may be left at the end.
        rig.AddPackageFile("World.gmod", Binary(2, 1000));
        rig.Install("World.gmod");

        Assert.Equal(Binary(2, 1000), File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.Equal([rig.CopyOf("World.gmod"), rig.CopyOf("World.gmod")], rig.PluginCalls("InstallMod"));
        // The full listing also proves that no temp file stays behind after a replacement.
        Assert.Equal(["World.gmod"], Directory.EnumerateFiles(rig.PersistentFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Two_copies_started_together_each_land_and_are_each_handed_over()
    {
        using var rig = new InstallerRig();
        rig.AddPackageFile("A.gmod", Binary(3));
        rig.AddPackageFile("B.gmod", Binary(4));
        // InstallWorld is called directly so that both copies are under way before the first frame
        // runs.
        rig.Installer.InstallWorld("A.gmod");
        rig.Installer.InstallWorld("B.gmod");
        rig.Frames(2);

        Assert.Equal(Binary(3), File.ReadAllBytes(rig.CopyOf("A.gmod")));
        Assert.Equal(Binary(4), File.ReadAllBytes(rig.CopyOf("B.gmod")));
        // Sorted because the two copies may finish in either order; only the set of paths is
        // promised.
        Assert.Equal([rig.CopyOf("A.gmod"), rig.CopyOf("B.gmod")], rig.PluginCalls("InstallMod").Order());
    }

    /// <summary>
    /// Three ways to end up without a plugin object; the test expects the same outcome from them
    /// all.
    /// </summary>
    public enum NoPlugin { ClassMissing, DesktopDevice, NoPhoneAtAll }

    [Theory]
    [InlineData(NoPlugin.ClassMissing)]
    [InlineData(NoPlugin.DesktopDevice)]
    [InlineData(NoPlugin.NoPhoneAtAll)]
    public void Without_a_plugin_object_the_copy_is_still_written_and_toasts_do_nothing(NoPlugin why)
    {
        using var rig = why switch
        {
            NoPlugin.ClassMissing => new InstallerRig(pluginMissing: true),
            NoPlugin.DesktopDevice => new InstallerRig(device: "desktop"),
            _ => new InstallerRig(phone: false),
        };
        // The line is logged at start, before any install. The same one-line list is asserted
        // again at the end, which shows that neither the install nor the toast adds to it.
        Assert.Equal(["plugin instance error"], rig.Log);

        rig.AddPackageFile("World.gmod", Binary(5));
        rig.Install("World.gmod");
        rig.Installer.ShowNativeToastMessage("hello");
        rig.Frames(2);

        Assert.Equal(Binary(5), File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.Empty(rig.Events("plugin"));
        Assert.Empty(rig.Toasts);
        Assert.Equal(["plugin instance error"], rig.Log);
    }

    [Fact]
    public void Each_start_of_the_screen_makes_a_new_plugin_object_and_hands_the_activity_over_again()
    {
        using var rig = new InstallerRig();
        // The rig has already opened this screen once, so this load is the second start, hence the
        // counts of two below.
        rig.Runtime.LoadSceneNow(InstallerRig.Screen);
        rig.Frame();

        var made = rig.Events("bridge").Where(e => e.Text("op") == "new" && e.Text("class") == MakerPlugin.ClassName).ToList();
        Assert.Equal(2, made.Count);
        // Different results mean two distinct objects; an equal pair would mean the first one had
        // been handed out again.
        Assert.NotEqual(made[0].Text("result"), made[1].Text("result"));
        Assert.Equal(2, rig.PluginCalls("receiveQuendaActivity").Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Glimmer mod ready!")]
    [InlineData("  two  spaces  ")]
    [InlineData("Grüße ✨ 光")]
    [InlineData("line one\nline two")]
    public void A_toast_text_reaches_the_plugin_unchanged(string text)
    {
        using var rig = new InstallerRig();
        rig.Installer.ShowNativeToastMessage(text);
        Assert.Equal([text], rig.PluginCalls("Toast"));
        Assert.Equal([text], rig.Toasts);
    }

    [Fact]
    public void Leaving_the_screen_before_the_read_completes_writes_nothing_and_calls_no_plugin()
    {
        using var rig = new InstallerRig();
        rig.AddPackageFile("World.gmod", Binary(6));
        rig.Installer.InstallWorld("World.gmod");
        // The scene goes before any frame has picked the read up.
        rig.Runtime.LoadSceneNow(InstallerRig.OtherScreen);
        rig.Frames(5);
        // Absence proves something only once the read is over: wait for it, then run two more
        // frames in which a late continuation could still write or call. The single http-done
        // event below confirms that the read did finish.
        Assert.True(rig.AwaitBackgroundWork());
        rig.Frames(2);

        Assert.Single(rig.Events("http-done"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(rig.PersistentFolder));
        Assert.Empty(rig.PluginCalls("InstallMod"));
        Assert.Empty(rig.Toasts);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../secret.gmod")]
    [InlineData("../../data/prefs.json")]
    [InlineData("sub/World.gmod")]
    [InlineData("sub\\World.gmod")]
    [InlineData("..\\secret.gmod")]
    [InlineData("C:World.gmod")]
    [InlineData("ABSOLUTE")]
    [InlineData("World.gmod\0.txt")]
    [InlineData("World\n.gmod")]
    public void A_name_that_is_not_one_plain_file_name_is_refused_reading_and_writing_nothing(string name)
    {
        using var rig = new InstallerRig();
        // Files a name that escapes would reach: beside the package folder, below it, and anywhere by absolute path.
        var outside = rig.Temp.Write("assets/secret.gmod", Binary(7, 100));
        rig.Temp.Write("assets/package/sub/World.gmod", Binary(8, 100));
        rig.AddPackageFile("World.gmod", Binary(9, 100));
        // Attribute arguments must be constants and the temp folder's path is known only at run
        // time, so a marker stands in the data and is swapped here.
        if (name == "ABSOLUTE") name = outside;
        // Taken after the set-up files are written and before the install, as the baseline for
        // both comparisons below.
        var before = rig.AllFiles();

        rig.Install(name);

        var line = Assert.Single(rig.Log);
        Assert.StartsWith("mod not installed: '", line);
        // Matters for the name with a line break in it: the name is quoted in the message and must
        // not split the log into two lines.
        Assert.DoesNotContain('\n', line);
        // No request was even started, so the refusal comes before the read and does not depend on
        // the file being absent.
        Assert.Empty(rig.Events("http"));
        // Comparing the paths catches files added or removed; the contents are compared next,
        // which catches one overwritten in place.
        Assert.Equal(before.Keys.Order(), rig.AllFiles().Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Empty(rig.PluginCalls("InstallMod"));
        Assert.Empty(rig.Toasts);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a folder")]
    // A pipe with no writer, and a device without end, are refused at once, before a byte is read.
    [InlineData("a pipe")]
    [InlineData("a device")]
    // Larger than any mod: refused by its size (the file is sparse, nothing is written).
    [InlineData("too large")]
    public void A_failed_read_keeps_the_earlier_copy_and_calls_no_plugin(string package)
    {
        using var rig = new InstallerRig();
        var old = File.ReadAllBytes(rig.AddPackageFile("World.gmod", Binary(10)));
        // This first install supplies the earlier copy and the one InstallMod call counted below,
        // so a second call would break that assertion.
        rig.Install("World.gmod");
        var file = Path.Combine(rig.PackageFolder, "World.gmod");
        File.Delete(file);
        // "missing" has no case here because the deletion above is its whole set-up.
        switch (package)
        {
            case "a folder": Directory.CreateDirectory(file); break;
            case "a pipe": Fifo.Make(file); break;
            case "a device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "too large":
                // One byte over the limit, the smallest size that must be refused. OpenWrite
                // creates the file, since the old one was just deleted.
                using (var grown = File.OpenWrite(file)) grown.SetLength(BoundedFile.AssetFileLimit + 1);
                break;
        }

        rig.Install("World.gmod");

        Assert.Equal(old, File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.StartsWith("mod not installed: 'World.gmod' could not be read from the package", Assert.Single(rig.Log));
        Assert.Single(rig.PluginCalls("InstallMod"));
        Assert.Equal(["World.gmod"], Directory.EnumerateFileSystemEntries(rig.PersistentFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_earlier_copy_leaves_no_temp_file_and_calls_no_plugin()
    {
        using var rig = new InstallerRig();
        rig.AddPackageFile("World.gmod", Binary(11));
        rig.Install("World.gmod");
        rig.AddPackageFile("World.gmod", Binary(12));
        // The temp name is taken by a folder, so the new bytes cannot be written.
        var blocker = rig.CopyOf("World.gmod") + DurableFile.TempSuffix;
        // The inner folder keeps the blocker from being empty, so a plain delete cannot clear it
        // out of the way.
        Directory.CreateDirectory(Path.Combine(blocker, "inside"));

        rig.Install("World.gmod");

        Assert.Equal(Binary(11), File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.StartsWith("mod not installed: 'World.gmod' could not be written to the data folder", Assert.Single(rig.Log));
        Assert.Single(rig.PluginCalls("InstallMod"));
        Assert.True(Directory.Exists(Path.Combine(blocker, "inside")));
    }

    [Fact]
    public void A_copy_cut_short_earlier_leaves_a_temp_file_that_the_next_copy_replaces_without_writing_through_it()
    {
        using var rig = new InstallerRig();
        rig.AddPackageFile("World.gmod", Binary(13));
        var temp = rig.CopyOf("World.gmod") + DurableFile.TempSuffix;
        // What a kill mid-write leaves: half a temp file. Here it is even a link to a file outside.
        var outside = rig.Temp.Write("elsewhere.txt", "keep me");
        // Planted after the rig has started, so the clean-up at start cannot have removed it and
        // the install itself has to cope. Writing through the link would overwrite the outside
        // file.
        File.CreateSymbolicLink(temp, outside);

        rig.Install("World.gmod");

        Assert.Equal(Binary(13), File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.False(Path.Exists(temp));
        Assert.Single(rig.PluginCalls("InstallMod"));
    }

    [Fact]
    public void A_persistent_folder_that_links_out_is_one_line_at_start_and_no_copy_is_written_through_it()
    {
        // Declared before the rig so that it is disposed after it: the link's target outlives the
        // run that points at it.
        using var outside = new TempFolder();
        // Carries the temp suffix on purpose: a clean-up at start that followed the link would
        // delete it.
        var planted = outside.Write("Other.gmod" + DurableFile.TempSuffix, "not ours to remove");
        using var rig = new InstallerRig(dataSetUp: data =>
        {
            Directory.CreateDirectory(data);
            Directory.CreateSymbolicLink(Path.Combine(data, "persistent"), outside.Root);
        });
        rig.AddPackageFile("World.gmod", Binary(14));

        rig.Install("World.gmod");

        Assert.Equal(
            ["The persistent data folder is not used this run: persistent is a link that leads out of the data folder.",
             "mod not installed: 'World.gmod' could not be written to the data folder (persistent is a link that leads out of the data folder)"],
            rig.Log);
        // One exact listing covers both directions: the planted file was not removed and
        // World.gmod was not written beside it.
        Assert.Equal([planted], Directory.GetFileSystemEntries(outside.Root));
        Assert.Empty(rig.PluginCalls("InstallMod"));
    }

    [Fact]
    public void Copies_cut_short_by_an_earlier_run_are_removed_at_start_and_finished_copies_stay()
    {
        // The set-up callback fills the data folder before the app starts, as an earlier run would
        // have left it. Three seeds tell the files apart, and Other.gmod has only a temp file with
        // no finished copy.
        using var rig = new InstallerRig(dataSetUp: data =>
        {
            Directory.CreateDirectory(Path.Combine(data, "persistent"));
            File.WriteAllBytes(Path.Combine(data, "persistent", "World.gmod"), Binary(15));
            File.WriteAllBytes(Path.Combine(data, "persistent", "World.gmod" + DurableFile.TempSuffix), Binary(16));
            File.WriteAllBytes(Path.Combine(data, "persistent", "Other.gmod" + DurableFile.TempSuffix), Binary(17));
        });

        // Nothing is installed in this test, so the start alone must have removed both temp files.
        Assert.Equal(["World.gmod"], Directory.EnumerateFileSystemEntries(rig.PersistentFolder).Select(Path.GetFileName));
        // Seed 15 and not 16: the leftover was dropped, not promoted over the finished copy.
        Assert.Equal(Binary(15), File.ReadAllBytes(rig.CopyOf("World.gmod")));
        Assert.Empty(rig.Log);
    }
}
