using Glimmerkin.LocalHttp;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

public sealed class HttpFetcherTests : IDisposable
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);
    private readonly EngineHarness _h = new();
    private readonly LocalHttpServer _server = new LocalHttpServer()
        .Route("/date", 200, "Tue, 29 Dec 2026 10:00:00 GMT")
        .Route("/bytes", 200, [0, 1, 2, 254, 255])
        .Route("/down", 503, "try later");

    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
    }

    /// <summary>Starts a request, lets its background part finish, and runs the frame that picks it up.</summary>
    private WebFetch Fetch(string url)
    {
        var fetch = _h.Runtime.Http.Get(url);
        Assert.False(fetch.IsDone);
        _h.Runtime.Http.WaitForYoungRequests(Budget);
        // Finished in the background, yet nothing shows until a frame drains the main-thread queue.
        Assert.False(_h.Runtime.MainQueue.IsEmpty);
        Assert.Equal(FetchResult.InProgress, fetch.Result);
        _h.Runtime.RunFrame();
        Assert.True(fetch.IsDone);
        return fetch;
    }

    [Theory]
    [InlineData("/date", FetchResult.Success, 200, "Tue, 29 Dec 2026 10:00:00 GMT")]
    [InlineData("/missing", FetchResult.ProtocolError, 404, "no route")]
    [InlineData("/down", FetchResult.ProtocolError, 503, "try later")]
    public void AnswersOfALocalServer(string path, FetchResult result, int status, string text)
    {
        var fetch = Fetch(_server.Url(path));
        Assert.Equal(result, fetch.Result);
        Assert.Equal(status, fetch.StatusCode);
        Assert.Equal(text, fetch.Text);
        Assert.Equal(result == FetchResult.Success, fetch.Succeeded);
    }

    [Fact]
    public void BodyIsKeptAsBytes()
    {
        var fetch = Fetch(_server.Url("/bytes"));
        Assert.Equal(FetchResult.Success, fetch.Result);
        Assert.Equal(new byte[] { 0, 1, 2, 254, 255 }, fetch.Bytes);
    }

    [Fact]
    public void CredentialsInTheAddressAreMaskedInTheTrace()
    {
        var url = _server.Url("/date").Replace("http://", "http://me:hunter2@", StringComparison.Ordinal);
        var fetch = Fetch(url);
        Assert.Equal(FetchResult.Success, fetch.Result);
        var traced = _h.Runtime.Trace.Events.Where(e => e.Kind is "http" or "http-done").Select(e => e.Text("url")).ToArray();
        Assert.Equal(2, traced.Length);
        Assert.All(traced, u => Assert.Equal(url.Replace("me:hunter2@", "***@", StringComparison.Ordinal), u));
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        var fetch = Fetch(LocalHttpServer.Nowhere("/date"));
        Assert.Equal(FetchResult.ConnectionError, fetch.Result);
        Assert.Equal(0, fetch.StatusCode);
        Assert.NotEmpty(fetch.Error);
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\nonly a part", FetchResult.DataProcessingError, 200)]
    [InlineData("this is not HTTP at all\r\n\r\n", FetchResult.ConnectionError, 0)]
    public void OddAnswers(string raw, FetchResult result, int status)
    {
        using var odd = new LocalHttpServer().Otherwise(HttpAnswer.Raw(raw));
        var fetch = Fetch(odd.Url("/odd"));
        Assert.Equal(result, fetch.Result);
        Assert.Equal(status, fetch.StatusCode);
    }

    [Fact]
    public void FilesAreReadAsBytesAndAMissingFileIsAConnectionError()
    {
        var file = Path.Combine(_h.Folder, "content.bin");
        File.WriteAllBytes(file, [7, 8, 9]);

        Assert.Equal(new byte[] { 7, 8, 9 }, Fetch(file).Bytes);
        Assert.Equal(new byte[] { 7, 8, 9 }, Fetch(new Uri(file).AbsoluteUri).Bytes);
        Assert.Equal(FetchResult.ConnectionError, Fetch(Path.Combine(_h.Folder, "absent.bin")).Result);
        Assert.Equal(FetchResult.ConnectionError, Fetch(_h.Folder).Result);
    }

    [Fact]
    public void SequenceWaitingForARequestResumesInTheFrameThatPicksUpTheAnswer()
    {
        var seen = new List<string>();
        _h.Spawn("Asker", p => p.Steps = self => Ask(self, _server.Url("/date"), seen));

        for (var i = 0; i < 3; i++)
        {
            _h.Runtime.Http.WaitForYoungRequests(Budget);
            _h.Runtime.RunFrame();
        }

        Assert.Equal(["asked in 1", "answered in 2: Success Tue, 29 Dec 2026 10:00:00 GMT"], seen);
        Assert.Equal([2L], _h.Runtime.Trace.OfKind("http-done").Select(e => e.Frame));
    }

    private static IEnumerable<Wait?> Ask(LifeProbe self, string url, List<string> seen)
    {
        var fetch = self.Runtime.Http.Get(url);
        seen.Add($"asked in {self.Runtime.Clock.Frame}");
        yield return Wait.For(fetch);
        seen.Add($"answered in {self.Runtime.Clock.Frame}: {fetch.Result} {fetch.Text}");
    }
}
