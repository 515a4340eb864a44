using System.Net;
using System.Net.Sockets;
using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// The platform's bounds on requests: a server that hangs or trickles ends as a connection error
/// at the same app time on every run, a body over the size cap is a data-processing error, and a
/// request let go of is cancelled with its socket closed.
/// </summary>
public sealed class BoundedHttpTests : IDisposable, IClassFixture<BoundedHttpTests.StackWarmedUp>
{
    /// <summary>
    /// One answered request through the platform's HTTP stack before the class's timed ones: the
    /// first request of a process loads and compiles that stack, which on a loaded machine can take
    /// longer than the real second these tests give a request to connect.
    /// </summary>
    public sealed class StackWarmedUp
    {
        public StackWarmedUp()
        {
            using var server = new LocalHttpServer().Route("/warm", 200, "warm");
            using var run = new EngineHarness();
            var fetch = run.Runtime.Http.Get(server.Url("/warm"));
            run.RunUntil(() => fetch.IsDone, maxSeconds: 30);
        }
    }

    private static readonly HttpLimits Limits = new(ConnectSeconds: 1, RequestSeconds: 2, MaxBodyBytes: 10_000);
    private readonly EngineHarness _h = new(http: Limits);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Frames as a headless run drives them: each waits (in real time, up to a second) for young
    /// requests, so a loaded machine still connects before the app's clock runs on.
    /// </summary>
    private void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            _h.Runtime.Http.WaitForYoungRequests(TimeSpan.FromSeconds(1));
            _h.Runtime.RunFrame();
        }
        Assert.True(condition(), "the condition did not hold in time");
    }

    /// <summary>
    /// Waits (real time, at most 10 s) until the request's background part has got as far as
    /// <paramref name="reached"/>, so a machine too busy to connect within a frame's wait is not
    /// taken for a server that did not answer.
    /// </summary>
    private static void AwaitBackground(Func<bool> reached, string what) =>
        Assert.True(SpinWait.SpinUntil(reached, TimeSpan.FromSeconds(10)), what);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AServerThatNeverFinishesEndsAsAConnectionErrorAtTheRequestTimeAndReleasesItsSocket(bool trickles)
    {
        using var server = new LocalHttpServer().Route("/slow", trickles ? HttpAnswer.Trickle : HttpAnswer.Hang);
        var fetch = _h.Runtime.Http.Get(server.Url("/slow"));
        AwaitBackground(() => fetch.Connected, "the request never connected");

        RunUntil(() => fetch.IsDone);

        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Equal("no answer within 2 s", fetch.Error);
        // On the engine's clock: the first frame whose time reaches 2 s, every run.
        Assert.Equal(120L, _h.Runtime.Trace.OfKind("http-done").Single().Frame);
        Assert.Equal(1, server.Connections);
        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, TimeSpan.FromSeconds(10)), "the socket was not closed");
        Assert.Equal(0, _h.Runtime.Http.OpenRequests);
    }

    [Fact]
    public void AConnectThatNeverCompletesEndsAtTheConnectTime()
    {
        // A listener that never accepts, its backlog filled: the next connect is left unanswered.
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        for (var i = 0; i < 4; i++)
        {
            var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try { s.Connect(IPAddress.Loopback, port); }
            catch (SocketException) { }
            fillers.Add(s);
        }
        Thread.Sleep(100);

        var fetch = _h.Runtime.Http.Get($"http://127.0.0.1:{port}/never");
        RunUntil(() => fetch.IsDone);

        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Equal("no connection within 1 s", fetch.Error);
        Assert.Equal(60L, _h.Runtime.Trace.OfKind("http-done").Single().Frame);
        foreach (var s in fillers) s.Dispose();
    }

    [Fact]
    public void ALateAnswerAfterTheTimeoutChangesNothing()
    {
        using var server = new LocalHttpServer().Route("/held", 200, "late", held: true);
        var fetch = _h.Runtime.Http.Get(server.Url("/held"));
        AwaitBackground(() => fetch.Connected, "the request never connected");
        RunUntil(() => fetch.IsDone);

        server.Release();
        _h.Runtime.RunFor(1);

        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Single(_h.Runtime.Trace.OfKind("http-done"));
    }

    [Theory]
    [InlineData(8_000, FetchResult.Success)]
    [InlineData(50_000, FetchResult.DataProcessingError)]
    public void AChunkedBodyOverTheCapIsADataProcessingError(int bytes, FetchResult result)
    {
        using var server = new LocalHttpServer().Route("/chunked", HttpAnswer.Chunked(bytes));
        var fetch = _h.Runtime.Http.Get(server.Url("/chunked"));
        AwaitBackground(() => fetch.Posted, "the answer was never read");

        RunUntil(() => fetch.IsDone);

        Assert.Equal(result, fetch.Result);
        if (result == FetchResult.Success) Assert.True(fetch.Bytes.Length >= 8_000);
        else Assert.Empty(fetch.Bytes);
    }

    [Fact]
    public void AnAnnouncedLengthOverTheCapIsRefusedUnread()
    {
        using var server = new LocalHttpServer().Route("/big", 200, new byte[20_000]);
        var fetch = _h.Runtime.Http.Get(server.Url("/big"));
        AwaitBackground(() => fetch.Posted, "the answer was never read");

        RunUntil(() => fetch.IsDone);

        Assert.Equal(FetchResult.DataProcessingError, fetch.Result);
        Assert.Equal(200, fetch.StatusCode);
    }

    [Fact]
    public void ARequestWhoseOwnerIsDestroyedIsCancelledAndItsSocketClosed()
    {
        using var server = new LocalHttpServer().Route("/hang", HttpAnswer.Hang);
        var asker = _h.Spawn("Asker", p => p.Steps = self => Hold(self, server.Url("/hang")));
        _h.Runtime.RunFrame();
        Assert.True(SpinWait.SpinUntil(() => server.Open == 1, TimeSpan.FromSeconds(10)), "the request did not reach the server");

        asker.Node.Destroy();
        _h.Runtime.RunFrame();

        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, TimeSpan.FromSeconds(10)), "the socket was not closed");
        RunUntil(() => _h.Runtime.Http.OpenRequests == 0, maxFrames: 10);
        // Long before the time limit: the owner's end, not the clock, ended it.
        Assert.True(_h.Runtime.Clock.Time < Limits.RequestSeconds);
    }

    [Fact]
    public void AConnectionStillOpeningWhenItsRequestIsLetGoOfIsClosedSoonAfterItOpens()
    {
        using var server = new LocalHttpServer().Route("/hang", HttpAnswer.Hang);
        // The name lookup is held until the request has been let go of, so the connection the
        // request asked for opens only afterwards and no request ever uses it.
        var answer = new TaskCompletionSource<IPAddress[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var asked = new ManualResetEventSlim();
        _h.Runtime.Http.LookUp = (_, _) =>
        {
            asked.Set();
            return answer.Task;
        };
        var asker = _h.Spawn("Asker", p => p.Steps = self => Hold(self, $"http://late-answer.test:{server.Port}/hang"));
        _h.Runtime.RunFrame();
        Assert.True(asked.Wait(TimeSpan.FromSeconds(10)), "the request's lookup was not asked");

        asker.Node.Destroy();
        _h.Runtime.RunFrame();
        answer.SetResult([IPAddress.Loopback]);

        AwaitBackground(() => server.Connections == 1, "the connection was never opened");
        // Closed by the client within seconds, not kept the minute a pool keeps one by default; the
        // bound stays under the 10 s after which the server itself cuts off a connection that sends nothing.
        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, TimeSpan.FromSeconds(7)), "the unused connection was kept open");
        Assert.Equal(0, server.Requests);
    }

    private static IEnumerable<Wait?> Hold(LifeProbe self, string url)
    {
        using var request = self.Runtime.Http.Get(url);
        yield return Wait.For(request);
    }
}
