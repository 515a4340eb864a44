/*
 * Checks that requests made while the phone is offline fail without touching the network, both
 * when a script step switches it off and when the app starts with --offline. A local server counts
 * what reaches it, so a count of zero shows that nothing went out.
 */
using System.Globalization;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.EndToEnd;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Device;

public class OfflineTests
{
    [Fact]
    public void WhileThePhoneIsOfflineARequestFailsAtOnceAndNeverLeavesTheMachine()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2026-12-29T10:00:00Z", held: true);
        using var rig = new PhoneRig();
        var file = Path.Combine(rig.Temp, "content.txt");
        File.WriteAllText(file, "package content");
        rig.Script("net offline");

        var request = rig.Runtime.Http.Get(server.Url("/utc"));
        // A plain file path goes through the same Get call, and it must still load while the phone
        // is offline.
        var read = rig.Runtime.Http.Get(file);
        rig.Runtime.Http.WaitForYoungRequests(TimeSpan.FromSeconds(5));
        rig.Runtime.RunFrame();

        Assert.Equal(FetchResult.ConnectionError, request.Result);
        Assert.Equal(0, server.Requests);
        Assert.Equal("package content", read.Text);

        // Back on the host's network, requests go out again.
        rig.Script("net host");
        var again = rig.Runtime.Http.Get(server.Url("/utc"));
        // The route was set up as held, so its answer has to be released before the wait.
        server.Release();
        rig.Runtime.Http.WaitForYoungRequests(TimeSpan.FromSeconds(10));
        rig.Runtime.RunFrame();
        Assert.Equal(FetchResult.Success, again.Result);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void StartedOfflineTheDateRequestFailsOnTheFirstFramesWithTheDeviceDay()
    {
        using var run = new GuideRun();
        var (exit, err, trace) = run.Launch("wait 0.5\nquit", "--offline");

        Assert.True(exit == 0, err);
        Assert.Equal(0, run.Server.Requests);
        // The prefix, odd spelling and double spaces included, must match the logged text exactly,
        // because its length is also used to cut out the day.
        var line = GuideRun.Kind(trace, "log").Single(e => GuideRun.Text(e, "text")!.StartsWith("today Error newtork :Current_date  ", StringComparison.Ordinal));
        Assert.InRange(line.GetProperty("frame").GetInt64(), 1, 3);
        var day = int.Parse(GuideRun.Text(line, "text")!["today Error newtork :Current_date  ".Length..], CultureInfo.InvariantCulture);
        // Midnight UTC may pass between logging and checking. If the app logged 14 just before
        // midnight and this line runs on the 15th, the day five minutes ago is still 14.
        Assert.Contains(day, new[] { DateTime.UtcNow.Day, DateTime.UtcNow.AddMinutes(-5).Day });
        Assert.All(GuideRun.Kind(trace, "http-done"), e => Assert.Equal("ConnectionError", GuideRun.Text(e, "result")));
    }
}
