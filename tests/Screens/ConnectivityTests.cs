using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

[Collection("AppStatics")]
public class ConnectivityTests
{
    private const string ProbeScene = "Probe";
    private const string ProbeSceneJson = """{"objects":[{"name":"Screen","behaviors":[{"type":"CheckConnection"}]}]}""";

    private static ScreenRig RigProbing(string url)
    {
        var rig = new ScreenRig(probeUrl: url);
        rig.Runtime.Scenes.AddFromJson(ProbeScene, ProbeSceneJson);
        rig.Open(ProbeScene);
        return rig;
    }

    private static bool ProbeDone(ScreenRig rig) => rig.Runtime.Trace.OfKind("http-done").Any();

    [Theory]
    [InlineData("/status/200", false)]
    [InlineData("/status/204", false)]
    [InlineData("/status/404", true)]
    [InlineData("/status/503", true)]
    public void OnlyASuccessfulAnswerKeepsTheScreen(string path, bool noInternet)
    {
        using var server = new TestServer();
        using var rig = RigProbing(server.Url(path));

        Assert.True(rig.RunWithNetwork(() => ProbeDone(rig)));
        rig.Settle();

        Assert.Equal(1, server.Requests);
        Assert.Equal(noInternet ? "NoInternet" : ProbeScene, rig.Runtime.ActiveSceneName);
    }

    [Fact]
    public void NoServerAtAllLeadsToNoInternetAsSoonAsTheFailureIsReported()
    {
        using var rig = RigProbing(TestServer.Nowhere("/generate_204"));

        Assert.True(rig.RunWithNetwork(() => ProbeDone(rig)));
        var reported = rig.Runtime.Trace.OfKind("http-done").Single();
        Assert.Equal("ConnectionError", reported.Text("result"));
        rig.Settle();

        Assert.Equal("NoInternet", rig.Runtime.ActiveSceneName);
        // Picked up in one frame, acted on in the next: no timer in between.
        Assert.InRange(rig.Runtime.Trace.OfKind("scene").Last().Frame - reported.Frame, 0, 1);
    }

    [Fact]
    public void LeavingTheScreenBeforeTheAnswerDropsTheProbe()
    {
        using var server = new TestServer().Route("/held", 503, "held", held: true);
        using var rig = RigProbing(server.Url("/held"));
        // The server holds its answer; wait (in real time) only for the request to reach it.
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, TimeSpan.FromSeconds(10)));
        rig.Runtime.RunFor(0.5);
        Assert.Equal(1, rig.Runtime.RunningSequences);

        rig.Runtime.LoadScene("GuideMenu");
        rig.Settle();
        Assert.Equal(0, rig.Runtime.RunningSequences);

        // The request went with its screen: cancelled, its socket closed, the answer never read.
        Assert.Equal(0, rig.Runtime.Http.OpenRequests);
        server.Release();
        // A failing answer: had the probe outlived its screen, it would now switch to "NoInternet".
        rig.RunWithNetwork(() => false, maxFrames: 60);
        Assert.DoesNotContain(rig.Runtime.Trace.OfKind("http-done"), e => e.Text("result") == "ProtocolError");

        Assert.Equal("GuideMenu", rig.Runtime.ActiveSceneName);
        Assert.DoesNotContain("NoInternet", rig.SceneLoads);
    }

    [Fact]
    public void AProbeWhoseServerHangsShowsNoInternetAtThePlatformsRequestTime()
    {
        using var server = new SlowServer(SlowServer.Mode.Hang);
        using var rig = RigProbing(server.Url);
        var limit = rig.Runtime.Http.Limits.RequestSeconds;

        Assert.True(rig.RunWithNetwork(() => rig.Runtime.ActiveSceneName == "NoInternet", maxFrames: (int)(limit * 60) + 120));

        var done = rig.Runtime.Trace.OfKind("http-done").Single();
        Assert.Equal("ConnectionError", done.Text("result"));
        Assert.InRange(done.T, limit, limit + 0.02);
        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, TimeSpan.FromSeconds(10)), "the probe's socket was left open");
    }

    [Fact]
    public void TheGuideProbesEachTimeItStarts()
    {
        using var server = new TestServer();
        using var rig = new ScreenRig(probeUrl: server.Url("/status/503"));
        rig.Open("KrellixGuide0");

        Assert.True(rig.RunWithNetwork(() => rig.Runtime.ActiveSceneName == "NoInternet"));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void TheNoInternetButtonQuitsTheApp()
    {
        using var rig = new ScreenRig();
        rig.Open("NoInternet");
        Assert.False(rig.Runtime.QuitRequested);

        rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/CloseButton").OnClick.ForEach(b => b.Invoke());
        rig.Runtime.RunFrame();

        Assert.True(rig.Runtime.QuitRequested);
        Assert.Single(rig.Runtime.Trace.OfKind("quit"));
        Assert.Equal("TryAgainButton", rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/CloseButton").OnClick.Single().Operation);
    }
}
