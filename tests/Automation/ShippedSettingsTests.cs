/*
 * Guards the settings file that ships with the app. One test loads it and checks each value
 * against the form its reader relies on; the other changes three values in a copy of the assets,
 * runs the host on it for one frame and reads back, through a `SettingsProbe`, what the run was
 * given.
 */
using Glimmerkin.Config;
using Glimmerkin.Platform.AdNetwork;
using Glimmerkin.Platform.Device;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Host;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Automation;

// A whole run of the shipped scenes sets the app's published statics.
[Collection("AppStatics")]
public class ShippedSettingsTests
{
    private static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The forms matter where values are joined to others. The store address must end in `id=`, so
    /// `?id=` and `?a=1&amp;id=` pass while `?id=x` fails, because the identifier would run on from
    /// the `x`.
    /// </summary>
    [Fact]
    public void TheShippedSettingsHaveTheFormsTheirReadersNeed()
    {
        var s = BuildSettings.Load(Path.Combine(ShippedAssets, "settings.json"), null, GuideSettings.All);
        Assert.Matches(new Regex("^[A-Za-z0-9_-]{86}$"), s.Text(AdNetworkSettings.SdkKey));
        Assert.Matches(new Regex("^[0-9]{10}$"), s.Text(GuideSettings.Rx_di));
        // `Assert.All` passes on an empty list, so these two checks are what make sure there are
        // ids to test.
        Assert.NotEmpty(s.Texts(GuideSettings.Lv_inter_ids));
        Assert.NotEmpty(s.Texts(GuideSettings.Lv_rwd_ids));
        Assert.All(s.Texts(GuideSettings.Lv_inter_ids).Concat(s.Texts(GuideSettings.Lv_rwd_ids)), id => Assert.Matches(new Regex("^[0-9a-f]{16}$"), id));
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), s.Text(GuideSettings.OsigID));
        Assert.StartsWith("http://", s.Text(GuideSettings.TimeServiceUrl));
        Assert.StartsWith("https://", s.Text(GuideSettings.ConnectivityProbeUrl));
        // A link scheme and two Java-style names: the deep link and the launch intent are built from them.
        Assert.Matches(new Regex("^[a-z][a-z0-9+.-]*$"), s.Text(DeviceSettings.ClientUriScheme));
        Assert.Matches(PackageName, s.Text(DeviceSettings.ClientPackageName));
        // The added dot makes the class sit inside the package; a package that merely begins with
        // the same letters does not pass.
        Assert.StartsWith(s.Text(DeviceSettings.ClientPackageName) + ".", s.Text(DeviceSettings.ClientActivityClass));
        Assert.Matches(PackageName, s.Text(HostSettings.AppIdentifier));
        // The app identifier is appended to the store address as the query's last value.
        Assert.Matches(new Regex(@"^https://[^\s?]+\?(?:[^\s]*&)?id=$"), s.Text(DeviceSettings.StoreAppPageUrl));
        Assert.False(string.IsNullOrWhiteSpace(s.Text(HostSettings.ProductName)));
    }

    /// <summary>
    /// Needs at least two lower-case parts, each beginning with a letter: `com.test` matches,
    /// `guide` and `com.9x` do not.
    /// </summary>
    private static readonly Regex PackageName = new("^[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*)+$");

    [Fact]
    public void AReskinnedInstallRunsOnItsOwnSettingsWithoutARebuild()
    {
        using var root = new TempFolder("glimmerkin-reskin-");
        // Works on a copy, so the edits below never touch the assets that other tests read.
        var assets = root.CopyTree(ShippedAssets, "assets");
        var settingsFile = Path.Combine(assets, "settings.json");
        var json = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        json["productName"] = "Other Guide";
        json["appIdentifier"] = "com.other.guide";
        json["clientUriScheme"] = "othergame";
        File.WriteAllText(settingsFile, json.ToJsonString());

        var probe = new SettingsProbe();
        var exit = GuideHost.Run(["--headless", "--assets", assets, "--data-dir", root.PathOf("data"), "--frames", "1"],
            new HostSetup([probe], [Glimmerkin.App.AppBehaviors.Catalog], null) { Program = Glimmerkin.App.Program.Info, Settings = Glimmerkin.Config.GuideSettings.All }, TextWriter.Null, TextWriter.Null);

        // Checked first because the host's output is discarded, and `probe.Settings` stays null if
        // the run stops before its modules attach.
        Assert.Equal(GuideHost.ExitOk, exit);
        Assert.Equal(("Other Guide", "com.other.guide", "othergame"),
            (probe.Settings!.Text(HostSettings.ProductName), probe.Settings.Text(HostSettings.AppIdentifier), probe.Settings.Text(DeviceSettings.ClientUriScheme)));
    }
}
