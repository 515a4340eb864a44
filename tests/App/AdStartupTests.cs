using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Ui;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.App;

[Collection("AppStatics")]
public sealed class AdStartupTests
{
    private const string SdkStartLine = "use admob N: 3";

    private static int[] TodayUtc() => new[] { DateTime.UtcNow.Day, DateTime.UtcNow.AddMinutes(1).Day };

    // The time service's answer (status, body; status 0: nothing listens), the line logged,
    // the day it names (null: the device's UTC day), and whether the date counts as fetched.
    [Theory]
    [InlineData(200, "2024-05-17T08:30:00Z", "today from internet:Current_date ok ", 17, true)]
    [InlineData(200, "2024-05- 7 and the rest", "today from internet:Current_date ok ", 7, true)]
    [InlineData(200, "2024-05", "today Local:Current_date  ", null, true)]
    [InlineData(200, "2024-05-xxT08:30:00Z", "today Local:Current_date  ", null, true)]
    [InlineData(503, "2024-05-17 busy", "today Error newtork :Current_date  ", null, false)]
    [InlineData(0, "", "today Error newtork :Current_date  ", null, false)]
    public void TheDateAnswerIsLoggedAndDecidesWhenTheNetworkStarts(int status, string body, string prefix, int? day, bool fetched)
    {
        using var server = status == 0 ? null : new LocalHttpServer().Route("/utc", status, body);
        using var app = AppRig.ForStartUp(server?.Url("/utc") ?? LocalHttpServer.Nowhere("/utc")).Launch();
        var before = TodayUtc();
        app.RunTo(12.0);
        var after = TodayUtc();

        var dateLine = Assert.Single(app.LogEvents("today"));
        var text = dateLine.Text("text")!;
        Assert.StartsWith(prefix, text, StringComparison.Ordinal);
        var logged = int.Parse(text[prefix.Length..]);
        if (day is int d) Assert.Equal(d, logged);
        else Assert.Contains(logged, before.Concat(after));
        Assert.Equal(fetched, app.Manager.dateFetched);

        // A fetched date starts the network on the next frame; otherwise the 10 s fallback does.
        var start = Assert.Single(app.LogEvents(SdkStartLine));
        Assert.Equal(SdkStartLine, start.Text("text"));
        if (fetched) Assert.Equal(dateLine.Frame + 1, start.Frame);
        else Assert.Equal(600, start.Frame);
        Assert.Equal(1, app.Ads.Count("init"));
    }

    [Fact]
    public void ALateDateAnswerIsLoggedButDoesNotStartTheNetworkAgain()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2024-05-17T08:30:00Z", held: true);
        using var app = AppRig.ForStartUp(server.Url("/utc"));
        app.RequestBudget = TimeSpan.Zero;
        app.Launch();
        // The server holds its answer: frames do not wait for it, only (here) for the request to reach
        // it, so a busy machine's slow connect is not taken for one that never came within the app's time.
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, TimeSpan.FromSeconds(10)), "the date request never reached the server");
        app.RunTo(12.0);
        Assert.Equal(600, Assert.Single(app.LogEvents(SdkStartLine)).Frame);
        Assert.Empty(app.LogEvents("today"));

        server.Release();
        Assert.True(app.AwaitBackgroundWork());
        app.RunFor(2.0);

        var dateLine = Assert.Single(app.LogEvents("today"));
        Assert.Equal("today from internet:Current_date ok 17", dateLine.Text("text"));
        Assert.True(dateLine.T > 12.0);
        Assert.Single(app.LogEvents(SdkStartLine));
        Assert.Equal(1, app.Ads.Count("init"));
    }

    [Fact]
    public void TheNetworkIsConfiguredThenAdsAreRequestedBeforeTheReadyFlagRises()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2024-05-17T08:30:00Z");
        using var app = AppRig.ForStartUp(server.Url("/utc")).Launch();
        app.RunFor(0.5);
        Assert.Equal(new[] { "key:" + AppRig.SdkKey, "user:USER_ID", "init" }, app.Ads.Calls.Select(c => c.Call));

        var flagAtLoads = new List<bool>();
        app.Ads.AfterCall = call => { if (call.StartsWith("load-")) flagAtLoads.Add(app.Manager.Ads_initialization_done); };
        app.Ads.CompleteInit();

        Assert.Equal(new[] { "load-inter:" + AppRig.InterId, "load-rwd:" + AppRig.RewardId },
            app.Ads.Calls.Skip(3).Select(c => c.Call));
        Assert.Equal(new[] { false, false }, flagAtLoads);
        Assert.True(app.Manager.Ads_initialization_done);
        Assert.Equal(new[] { "inter " + AppRig.InterId, "Reward " + AppRig.RewardId },
            app.Log.SkipWhile(l => !l.StartsWith("inter ", StringComparison.Ordinal)).Take(2));
        Assert.DoesNotContain(app.Log, l => l.Contains(AppRig.SdkKey));
    }

    [Fact]
    public void TheNetworkErrorPanelShowsOnTheFirstFrameOffline()
    {
        using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere());
        app.Net.IsReachable = false;
        app.Launch();
        var panel = app.Node(AppRig.NetworkErrorPath);
        Assert.False(panel.ActiveSelf);
        app.Frame();
        Assert.True(panel.ActiveSelf);
        // It stays when the network comes back, until its button is pressed.
        app.Net.IsReachable = true;
        app.RunFor(1.0);
        Assert.True(panel.ActiveSelf);
    }

    // Network state when the panel's button is pressed, whether ad loading has begun (the ready
    // flag), and what follows: the panel right after the press, a frame later, a new date request.
    [Theory]
    [InlineData(false, false, false, true, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, true, false, false, true)]
    public void ThePanelButtonRetriesWhatIsMissing(bool online, bool flag, bool panelAfterPress, bool panelNextFrame, bool newRequest)
    {
        using var app = AppRig.ForStartUp(LocalHttpServer.Nowhere());
        app.Net.IsReachable = false;
        app.Launch().RunFor(1.0);
        var panel = app.Node(AppRig.NetworkErrorPath);
        Assert.True(panel.ActiveSelf);
        app.Manager.Ads_initialization_done = flag;
        app.Net.IsReachable = online;
        var requests = app.HttpRequests;

        foreach (var binding in app.Node(AppRig.RetryButtonPath).Find<UiButton>()!.OnClick) binding.Invoke();

        Assert.Equal(panelAfterPress, panel.ActiveSelf);
        Assert.Equal(newRequest ? requests + 1 : requests, app.HttpRequests);
        // Before the network starts, a press that gets past the first check also takes the ad unit ids.
        Assert.Equal(panelAfterPress ? "" : AppRig.InterId, app.Manager.interstitialAdUnitId);
        Assert.Equal(panelAfterPress ? "" : AppRig.RewardId, app.Manager.rewardedAdUnitId);
        app.Frame();
        Assert.Equal(panelNextFrame, panel.ActiveSelf);
        app.RunFor(1.0);
        Assert.Equal(panelNextFrame, panel.ActiveSelf);
    }
}
