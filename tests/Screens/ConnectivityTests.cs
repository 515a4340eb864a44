/*
 * Checks how a screen with a CheckConnection behaviour reacts to its HTTP probe: a successful
 * answer keeps the screen, while an error status, an unreachable server or a hanging request leads
 * to the NoInternet scene. RigProbing opens a scene holding just that behaviour, and ProbeDone
 * looks in the runtime's trace for the finished request. A local server gives the answers and
 * counts requests and open connections. The last two tests open the app's own scenes instead, for
 * the guide's probe and for the button that quits.
 */
using Glimmerkin.LocalHttp;
using Glimmerkin.Screens;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so static state set by one, such as
/// the counter AdCoverTests writes, does not change under another.
/// </summary>
[Collection("AppStatics")]
public class ConnectivityTests
{
    private const string ProbeScene = "Probe";
    private const string ProbeSceneJson = """{"objects":[{"name":"Screen","behaviors":[{"type":"CheckConnection"}]}]}""";

    /// <summary>
    /// The scene has to be registered before Open can find it by name. The caller owns the returned
    /// rig and disposes it.
    /// </summary>
    private static AppRig RigProbing(string url)
    {
        var rig = new AppRig(probeUrl: url, knownTheme: true);
        rig.Runtime.Scenes.AddFromJson(ProbeScene, ProbeSceneJson);
        rig.Open(ProbeScene);
        return rig;
    }

    private static bool ProbeDone(AppRig rig) => rig.Runtime.Trace.OfKind("http-done").Any();

    [Theory]
    [InlineData("/status/200", false)]
    [InlineData("/status/204", false)]
    [InlineData("/status/404", true)]
    [InlineData("/status/503", true)]
    public void OnlyASuccessfulAnswerKeepsTheScreen(string path, bool noInternet)
    {
        using var server = new LocalHttpServer();
        using var rig = RigProbing(server.Url(path));

        Assert.True(rig.RunUntil(() => ProbeDone(rig), 5));
        rig.Settle();

        // A single request also shows that an error status is not retried before the screen
        // changes.
        Assert.Equal(1, server.Requests);
        Assert.Equal(noInternet ? "NoInternet" : ProbeScene, rig.Runtime.ActiveSceneName);
    }

    [Fact]
    public void NoServerAtAllLeadsToNoInternetAsSoonAsTheFailureIsReported()
    {
        using var rig = RigProbing(LocalHttpServer.Nowhere("/generate_204"));

        Assert.True(rig.RunUntil(() => ProbeDone(rig), 5));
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
        using var server = new LocalHttpServer().Route("/held", 503, "held", held: true);
        using var rig = RigProbing(server.Url("/held"));
        // The server holds its answer: frames do not wait for it, only for the request to reach it.
        rig.RequestBudget = TimeSpan.Zero;
        // This waits in real time without running frames, because the request arrives at the
        // server outside the frame loop.
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, TimeSpan.FromSeconds(10)));
        rig.Runtime.RunFor(0.5);
        // The answer is still held, so the probe's sequence is waiting; this makes the zero after
        // the scene change meaningful.
        Assert.Equal(1, rig.Runtime.RunningSequences);

        rig.Runtime.LoadScene("GuideMenu");
        rig.Settle();
        Assert.Equal(0, rig.Runtime.RunningSequences);

        // The request went with its screen: cancelled, its socket closed, the answer never read.
        Assert.Equal(0, rig.Runtime.Http.OpenRequests);
        // Releasing the answer after the count of open requests has reached zero proves that the
        // scene change, not the 503, ended the request.
        server.Release();
        Assert.True(rig.AwaitBackgroundWork());
        // A failing answer: had the probe outlived its screen, it would now switch to "NoInternet".
        rig.RunFor(1);
        Assert.DoesNotContain(rig.Runtime.Trace.OfKind("http-done"), e => e.Text("result") == "ProtocolError");

        Assert.Equal("GuideMenu", rig.Runtime.ActiveSceneName);
        Assert.DoesNotContain("NoInternet", rig.SceneLoads);
    }

    [Fact]
    public void AProbeWhoseServerHangsShowsNoInternetAtThePlatformsRequestTime()
    {
        using var server = new LocalHttpServer().Route("/hang", HttpAnswer.Hang);
        using var rig = RigProbing(server.Url("/hang"));
        var limit = rig.Runtime.Http.Limits.RequestSeconds;
        // Once the probe has reached the server, frames no longer wait for its answer in real time.
        Assert.True(SpinWait.SpinUntil(() => server.Open == 1, TimeSpan.FromSeconds(10)));
        rig.RequestBudget = TimeSpan.Zero;

        // The two extra seconds just bound the loop; the range check below holds the failure to
        // within 0.02 seconds after the limit.
        Assert.True(rig.RunUntil(() => rig.Runtime.ActiveSceneName == "NoInternet", limit + 2));

        var done = rig.Runtime.Trace.OfKind("http-done").Single();
        Assert.Equal("ConnectionError", done.Text("result"));
        Assert.InRange(done.T, limit, limit + 0.02);
        // The server may notice the closed socket a little later, so its count is polled in real
        // time.
        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, TimeSpan.FromSeconds(10)), "the probe's socket was left open");
    }

    [Fact]
    public void TheGuideProbesEachTimeItStarts()
    {
        using var server = new LocalHttpServer();
        // The guide scene brings its own probe, so none is registered here, and the 503 makes that
        // probe visible as a switch to NoInternet.
        using var rig = new AppRig(probeUrl: server.Url("/status/503"), knownTheme: true);
        rig.Open("KrellixGuide0");

        Assert.True(rig.RunUntil(() => rig.Runtime.ActiveSceneName == "NoInternet", 5));
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void TheNoInternetButtonQuitsTheApp()
    {
        using var rig = new AppRig(knownTheme: true);
        rig.Open("NoInternet");
        // Checked before the press, so the quit seen afterwards cannot stem from opening the
        // scene.
        Assert.False(rig.Runtime.QuitRequested);

        // The click handlers are invoked directly, so no pointer input or layout takes part.
        rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/SafePanel/CloseButton").OnClick.ForEach(b => b.Invoke());
        rig.Runtime.RunFrame();

        Assert.True(rig.Runtime.QuitRequested);
        Assert.Single(rig.Runtime.Trace.OfKind("quit"));
        // The node is named CloseButton but its one handler carries the operation TryAgainButton,
        // so the node's name does not tell what a press runs.
        Assert.Equal("TryAgainButton", rig.Get<Glimmerkin.Platform.Ui.UiButton>("Canvas/SafePanel/CloseButton").OnClick.Single().Operation);
    }
}
