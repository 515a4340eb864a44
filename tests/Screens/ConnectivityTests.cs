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

        server.Release();
        // A failing answer: had the probe outlived its screen, it would now switch to "NoInternet".
        Assert.True(rig.RunWithNetwork(() => ProbeDone(rig)));
        Assert.Equal("ProtocolError", rig.Runtime.Trace.OfKind("http-done").Single().Text("result"));
        rig.Runtime.RunFor(1);

        Assert.Equal("GuideMenu", rig.Runtime.ActiveSceneName);
        Assert.DoesNotContain("NoInternet", rig.SceneLoads);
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

        rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/SafePanel/CloseButton").OnClick.ForEach(b => b.Invoke());
        rig.Runtime.RunFrame();

        Assert.True(rig.Runtime.QuitRequested);
        Assert.Single(rig.Runtime.Trace.OfKind("quit"));
        Assert.Equal("TryAgainButton", rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/SafePanel/CloseButton").OnClick.Single().Operation);
    }
}
