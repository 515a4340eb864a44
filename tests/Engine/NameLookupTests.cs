using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// Name lookups in a headless run: the app's clock, not the host's resolver, decides when a failed
/// lookup is answered, so a resolver that says "no such name" at once, one that says it late and
/// one that never answers make the same run; the frames before that time do not wait on it.
/// </summary>
public sealed class NameLookupTests
{
    // 15 frames at 60 a second: the frame that takes a lookup's outcome.
    private static readonly HttpLimits Limits = new(LookupSeconds: 0.25);
    private const long LookupFrame = 15;
    private const string Url = "http://time.lookup.test/utc";

    /// <summary>How the stand-in resolver answers: at once, after a short real delay, or never.</summary>
    public enum Resolver { FailsAtOnce, FailsLate, NeverAnswers }

    private static HeadlessRun Run(Func<string, CancellationToken, Task<IPAddress[]>> lookUp, bool headless = true)
    {
        var run = new HeadlessRun(new RunOptions { Http = Limits, Headless = headless });
        run.Runtime.Http.LookUp = lookUp;
        return run;
    }

    private static Func<string, CancellationToken, Task<IPAddress[]>> Stand(Resolver resolver) => resolver switch
    {
        Resolver.FailsAtOnce => static (_, _) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)),
        Resolver.FailsLate => static async (_, cancel) =>
        {
            await Task.Delay(30, cancel);
            throw new SocketException((int)SocketError.HostNotFound);
        },
        _ => static (_, cancel) => Task.Delay(Timeout.Infinite, cancel).ContinueWith<IPAddress[]>(_ => throw new OperationCanceledException(cancel), TaskScheduler.Default),
    };

    private static string[] Requests(HeadlessRun run) =>
        run.Runtime.Trace.Events.Where(e => e.Kind is "http" or "http-done")
            .Select(e => $"{e.Frame} {e.Kind} {e.Text("result")}").ToArray();

    [Theory]
    [InlineData(Resolver.FailsAtOnce)]
    [InlineData(Resolver.FailsLate)]
    [InlineData(Resolver.NeverAnswers)]
    public void AFailedOrUnansweredLookupIsAConnectionErrorAtTheLookupTime(Resolver resolver)
    {
        using var run = Run(Stand(resolver));
        var fetch = run.Runtime.Http.Get(Url);

        var clock = Stopwatch.StartNew();
        run.Frames((int)LookupFrame - 1);
        // The frames before the lookup's time neither wait on the resolver nor see its answer.
        Assert.False(fetch.IsDone);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"the frames before the lookup's time took {clock.Elapsed}");

        run.Frame();
        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Equal(0, fetch.StatusCode);
        // The same trace whatever the resolver did.
        Assert.Equal(["0 http ", $"{LookupFrame} http-done ConnectionError"], Requests(run));
    }

    [Fact]
    public void AnUnansweredLookupEndsNamingTheHostAndItsLimit()
    {
        using var run = Run(Stand(Resolver.NeverAnswers));
        var fetch = run.Runtime.Http.Get(Url);
        run.Frames((int)LookupFrame);
        Assert.Equal("no address for time.lookup.test within 0.25 s", fetch.Error);
        Assert.Equal(0, run.Runtime.Http.OpenRequests);
    }

    [Fact]
    public void ALookupThatFindsTheServerGoesOnToItsAnswer()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2026-12-29T10:00:00Z");
        var port = new Uri(server.Url("/utc")).Port;
        using var run = Run((host, _) => Task.FromResult(host == "time.lookup.test" ? new[] { IPAddress.Loopback } : []));
        var fetch = run.Runtime.Http.Get($"http://time.lookup.test:{port}/utc");
        // Frames do not wait on a lookup before its time: let the background find the address first.
        Assert.True(SpinWait.SpinUntil(() => fetch.LookedUp, TimeSpan.FromSeconds(10)), "the lookup never ended");

        Assert.True(run.RunUntil(() => fetch.IsDone, 5), "the request never ended");
        Assert.Equal(FetchResult.Success, fetch.Result);
        Assert.Equal("2026-12-29T10:00:00Z", fetch.Text);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void AnAddressNeedsNoLookup()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2026-12-29T10:00:00Z");
        var lookups = 0;
        using var run = Run((_, _) =>
        {
            Interlocked.Increment(ref lookups);
            return Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        });
        var fetch = run.Runtime.Http.Get(server.Url("/utc"));
        run.Frame();
        // Answered on the next frame, as before: an address is no name to look up.
        Assert.Equal(FetchResult.Success, fetch.Result);
        Assert.Equal(0, lookups);
    }

    [Fact]
    public void AWindowRunTakesAFailedLookupWhenItComes()
    {
        using var run = Run(Stand(Resolver.FailsAtOnce), headless: false);
        var fetch = run.Runtime.Http.Get(Url);
        run.Frame();
        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Equal(["0 http ", "1 http-done ConnectionError"], Requests(run));
    }

    [Fact]
    public void ARequestLetGoOfWhileItsLookupFailedIsNotReported()
    {
        using var run = Run(Stand(Resolver.FailsAtOnce));
        var fetch = run.Runtime.Http.Get(Url);
        run.Frames(3);
        fetch.Dispose();
        run.Frames((int)LookupFrame);
        Assert.Equal(FetchResult.InProgress, fetch.Result);
        Assert.Equal(["0 http "], Requests(run));
        Assert.Equal(0, run.Runtime.Http.OpenRequests);
    }
}
