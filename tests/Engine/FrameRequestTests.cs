using System.Net;
using System.Net.Sockets;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>
/// A request over the network asked for during a frame goes out once that frame is over, so the
/// frame is not shared with the client's set-up; one let go of in that same frame never goes out.
/// Asked for outside a frame (a test, a load before the first frame) it goes out at once.
/// </summary>
public sealed class FrameRequestTests
{
    private const string Url = "http://frame.lookup.test/utc";

    private sealed class Resolver
    {
        private int _lookups;
        public int Lookups => Volatile.Read(ref _lookups);

        public Task<IPAddress[]> LookUp(string host, CancellationToken cancel)
        {
            Interlocked.Increment(ref _lookups);
            return Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        }
    }

    private static (HeadlessRun Run, Resolver Resolver) Start()
    {
        var run = new HeadlessRun(new RunOptions { Headless = true });
        var resolver = new Resolver();
        run.Runtime.Http.LookUp = resolver.LookUp;
        return (run, resolver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARequestAskedForInAFrameGoesOutWhenTheFrameIsOver(bool letGoInTheSameFrame)
    {
        var (run, resolver) = Start();
        using var _ = run;
        var heldDuringFrame = -1;
        WebFetch? fetch = null;
        run.Runtime.FrameEnded += () =>
        {
            if (fetch is not null) return;
            fetch = run.Runtime.Http.Get(Url);
            heldDuringFrame = run.Runtime.Http.WaitingForFrameEnd;
            if (letGoInTheSameFrame) fetch.Dispose();
        };

        run.Runtime.RunFrame();

        Assert.Equal(1, heldDuringFrame);
        Assert.Equal(0, run.Runtime.Http.WaitingForFrameEnd);
        if (letGoInTheSameFrame)
        {
            // Never sent: nothing is left in the background, and the next frame closes it.
            Assert.Equal(0, run.Runtime.MainQueue.InFlight);
            run.Frame();
            Assert.Equal(0, run.Runtime.Http.OpenRequests);
            Assert.Equal(0, resolver.Lookups);
        }
        else
        {
            Assert.True(SpinWait.SpinUntil(() => resolver.Lookups == 1, TimeSpan.FromSeconds(10)), "the request never went out");
        }
    }

    [Fact]
    public void ARequestAskedForOutsideAFrameGoesOutAtOnce()
    {
        var (run, resolver) = Start();
        using var _ = run;
        run.Runtime.Http.Get(Url);
        Assert.Equal(0, run.Runtime.Http.WaitingForFrameEnd);
        Assert.True(SpinWait.SpinUntil(() => resolver.Lookups == 1, TimeSpan.FromSeconds(10)), "the request never went out");
    }
}
