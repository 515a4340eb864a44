/*
 * Opens web, store and client links through OpenUrl with LinksToHost set, and checks what a real
 * child process started as the opener receives. The opener is a shell script in a temporary folder
 * that leaves its findings in a file, and the test polls for that file because the process runs on
 * its own time. Web links and store links go out to the host, while links of the client's scheme
 * still open the client on the phone. The remaining tests cover the descriptors the opener
 * inherits, an opener that can't start, and the parsing of the option.
 */
using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Device;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Platform.Wiring;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

/// <summary>Links handed to the host's URL opener (--links host), with a fake opener program that records its arguments.</summary>
// The descriptor test lists what a started program inherits from this whole process.
[Collection(AloneCollection.Name)]
public class HostLinksTests
{
    /// <summary>
    /// LinksToHost turns the forwarding on and HostUrlOpener names the program to start. The
    /// client's scheme and the store page are needed too: the store test expects krellix links to
    /// stay on the phone and market links to become an address under StorePage.
    /// </summary>
    private static PhoneRig RigWithOpener(string opener) => new(new ModuleOptions { LinksToHost = true }, BuildSettings.Of(
        (DeviceSettings.ClientUriScheme, "krellix"),
        (DeviceSettings.ClientPackageName, PhoneRig.Client),
        (DeviceSettings.ClientActivityClass, PhoneRig.ClientActivity),
        (DeviceSettings.StoreAppPageUrl, PhoneRig.StorePage),
        (HostSettings.AppIdentifier, "com.test.guide"),
        (DeviceSettings.HostUrlOpener, opener)));

    /// <summary>A shell script that writes its argument count, then each argument NUL-terminated, to <paramref name="output"/>.</summary>
    private static string FakeOpener(string folder, string output)
    {
        var script = Path.Combine(folder, "fake-opener");
        // The script writes to a .part file and renames it, so the output name appears only when
        // the record is complete; WaitForFile checks for existence alone and would otherwise read
        // half of it. An argument can't contain NUL, so spaces, quotes and line breaks in a link
        // can't be taken for a boundary. The count goes first, so a link split in two would show
        // as 2.
        File.WriteAllText(script, $$"""
            #!/bin/sh
            { printf '%s\0' "$#"; for a in "$@"; do printf '%s\0' "$a"; done; } > '{{output}}.part'
            mv '{{output}}.part' '{{output}}'
            """);
        // Without the execute bit the script couldn't be started as a program. The call isn't
        // supported on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>The text of <paramref name="path"/> once the opener has written it; the opener is a separate process, so this waits for it in real time.</summary>
    private static string WaitForFile(string path)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(path))
        {
            // An opener that never writes ends the test with a clear exception after 20 seconds
            // instead of hanging the run.
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the fake opener wrote nothing");
            Thread.Sleep(20);
        }
        return File.ReadAllText(path);
    }

    /// <summary>What the opener received.</summary>
    private static string[] Received(string output) => WaitForFile(output).Split('\0')[..^1];

    /// <summary>
    /// A shell between the app and the opener would split these links at spaces, strip quotes,
    /// expand ${HOME} or run the commands inside them. Each must arrive as it was given.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a b?q=\"x\"&r='y';echo z")]
    [InlineData("https://example.com/$(touch PWNED)/`touch PWNED2`/${HOME}")]
    [InlineData("http://example.com/-not-an-option | cat > /dev/null")]
    public void AWebLinkReachesTheOpenerAsExactlyOneUnchangedArgument(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("glimmerkin-opener-").FullName;
        var output = Path.Combine(folder, "received");
        using var withOpener = RigWithOpener(FakeOpener(folder, output));
        // The commands inside the links touch relative names, so if they ran in this process's
        // directory their files would turn up here.
        var cwd = Environment.CurrentDirectory;

        withOpener.Runtime.App.OpenUrl(url);

        // The record "1", NUL, link, NUL splits into three pieces, the last of them empty.
        // Received drops that one, which leaves the argument count and the link.
        Assert.Equal(["1", url], Received(output));
        Assert.False(File.Exists(Path.Combine(cwd, "PWNED")));
        Assert.False(File.Exists(Path.Combine(cwd, "PWNED2")));
        // Only the script and its renamed output may be here, which also rules out files touched
        // in this folder. The listing has no guaranteed order, so it is sorted first.
        Assert.Equal(["fake-opener", "received"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
        Directory.Delete(folder, recursive: true);
        var opened = Assert.Single(withOpener.Events("url"));
        Assert.Equal((url, "host"), (opened.Text("url"), opened.Text("to")));
        // A link given to the host must not open the phone's own browser as well.
        Assert.Null(withOpener.Activities.Front);
    }

    [Fact]
    public void AStoreLinkGoesToTheHostAsTheStoresWebPageAndClientLinksStayOnThePhone()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("glimmerkin-opener-").FullName;
        var output = Path.Combine(folder, "received");
        using var withOpener = RigWithOpener(FakeOpener(folder, output));

        withOpener.Runtime.App.OpenUrl("market://details?id=com.test.guide");
        Assert.Equal(["1", PhoneRig.StorePage + "com.test.guide"], Received(output));
        // Single works only at this point, while one link has been opened; later checks have to
        // pick among several url events.
        Assert.Equal(PhoneRig.StorePage + "com.test.guide", withOpener.Events("url").Single().Text("hostUrl"));
        // An identifier escaped in the store link stays whole, and escaped, on the web page's address.
        File.Delete(output);
        // The first record had to be deleted, or WaitForFile would return it at once. Unescaped,
        // the identifier would read com.test.guide&ref=mail#top, and the web page would see a
        // second query parameter and a fragment instead of one id.
        withOpener.Runtime.App.OpenUrl("market://details?id=com.test.guide%26ref%3Dmail%23top");
        Assert.Equal(["1", PhoneRig.StorePage + "com.test.guide%26ref%3Dmail%23top"], Received(output));

        withOpener.Runtime.App.OpenUrl("krellix://placeID=7");
        Assert.Equal(PhoneRig.Client, withOpener.Activities.Front?.Package);
        // The client link is the third one opened, so its event is the last. Its target is "phone"
        // even though LinksToHost is set.
        Assert.Equal("phone", withOpener.Events("url").Last().Text("to"));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TheOpenerInheritsOnlyStandardInputOutputAndError()
    {
        // The test reads the opener's descriptors from /proc, as Linux lays it out.
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("glimmerkin-opener-").FullName;
        var pidFile = Path.Combine(folder, "pid");
        // The opener becomes a sleeping process whose descriptors the test can list: exactly what it was given.
        var script = Path.Combine(folder, "fake-opener");
        // exec replaces the shell with sleep under the same process id, so the id written from $$
        // is that of the process inspected later. It sleeps long enough to be listed, and ends by
        // itself after 30 seconds if it is not killed.
        File.WriteAllText(script, $$"""
            #!/bin/sh
            echo $$ > '{{pidFile}}.part'
            mv '{{pidFile}}.part' '{{pidFile}}'
            exec sleep 30
            """);
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // A socket of the app without close-on-exec, as a native library or the app's own parent may leave one.
        var leaked = Descriptors.Dup((int)listener.Server.Handle);
        // dup returns -1 on failure, and a copy numbered 0 to 2 would be hidden among the standard
        // descriptors expected below. Either would let the test pass without a leak to detect.
        Assert.True(leaked > 2);
        try
        {
            using var withOpener = RigWithOpener(script);
            withOpener.Runtime.App.OpenUrl("https://example.com/");
            var pid = int.Parse(WaitForFile(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                var open = new DirectoryInfo($"/proc/{pid}/fd").GetFileSystemInfos().Select(d => d.Name).Order().ToArray();
                Assert.Equal(["0", "1", "2"], open);
            }
            finally
            {
                // The opener is killed even when the assertion fails, so it doesn't sleep on after
                // the test.
                using var opener = System.Diagnostics.Process.GetProcessById(pid);
                opener.Kill();
            }
        }
        finally
        {
            // No managed handle owns the duplicate; disposing the listener closes only the
            // listener's own descriptor.
            Descriptors.Close(leaked);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One case is a full path that doesn't exist, the other a bare name to be looked up on the
    /// path.
    /// </summary>
    [Theory]
    [InlineData("/nowhere/no-such-opener")]
    [InlineData("no-such-opener-on-the-path-glimmerkin")]
    public void AnOpenerThatCannotStartIsOneLogLine(string opener)
    {
        using var rig = RigWithOpener(opener);
        // The rig may have logged lines while starting, so only those added after this count are
        // examined. The frame below runs first, so a second line logged during it would also fail
        // the test.
        var before = rig.Log.Count;
        rig.Runtime.App.OpenUrl("https://example.com/");
        rig.Frames(1);

        var line = Assert.Single(rig.Log.Skip(before));
        Assert.StartsWith($"The host's URL opener '{opener}' could not be started", line);
        // The failed link doesn't fall back to the phone's browser.
        Assert.Null(rig.Activities.Front);
    }

    [Fact]
    public void TheLinksOptionIsReadAndChecked()
    {
        var options = HostCommandLine.Parse(["--links", "host"], Glimmerkin.App.Program.Info, TextWriter.Null, TextWriter.Null, out _);
        Assert.True(options!.LinksToHost);
        Assert.False(HostCommandLine.Parse([], Glimmerkin.App.Program.Info, TextWriter.Null, TextWriter.Null, out _)!.LinksToHost);
        // An unknown value yields no options and exit code 2, while leaving the option out simply
        // means false.
        Assert.Null(HostCommandLine.Parse(["--links", "shell"], Glimmerkin.App.Program.Info, TextWriter.Null, TextWriter.Null, out var exit));
        Assert.Equal(2, exit);
    }
}
