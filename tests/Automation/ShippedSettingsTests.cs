using System.Text.RegularExpressions;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Tests.Automation;

public class ShippedSettingsTests
{
    [Fact]
    public void TheShippedSettingsLoadAndKeepTheirForms()
    {
        var s = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", "settings.json"));
        Assert.Matches(new Regex("^[A-Za-z0-9_-]{86}$"), s.adSdkKey);
        Assert.Matches(new Regex("^[0-9]{10}$"), s.Rx_di);
        Assert.All(s.Lv_inter_ids.Concat(s.Lv_rwd_ids), id => Assert.Matches(new Regex("^[0-9a-f]{16}$"), id));
        Assert.Single(s.Lv_inter_ids);
        Assert.Single(s.Lv_rwd_ids);
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), s.OsigID);
        Assert.StartsWith("http://", s.timeServiceUrl);
        Assert.Equal("https://example.com/", s.connectivityProbeUrl);
        Assert.Equal("krellix", s.clientUriScheme);
        Assert.Equal("com.krellix.client", s.clientPackageName);
        Assert.Equal("com.krellix.client.ProtocolLaunchActivity", s.clientActivityClass);
        Assert.Equal("https://apps.store.example/store/apps/details?id=", s.storeAppPageUrl);
        Assert.Equal("Glimmerkin Guide", s.productName);
        Assert.Equal("com.glimmerkin.guide", s.appIdentifier);
    }
}
