using System.Diagnostics;
using System.Text;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// GET requests over HTTP(S), and reads of files or package-content paths through the same
/// request type. Work runs in the background and completes on the main thread.
/// </summary>
public sealed class HttpFetcher : IDisposable
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly MainThreadQueue _queue;
    private readonly Trace _trace;
    private readonly List<(WebFetch Fetch, Stopwatch Age)> _pending = new();
    private readonly Lock _lock = new();

    public HttpFetcher(MainThreadQueue queue, Trace trace)
    {
        _queue = queue;
        _trace = trace;
    }

    /// <summary>The error text of a request made while the phone has no network.</summary>
    public const string OfflineError = "no network connection";

    /// <summary>
    /// Whether the phone has a network; the emulated device sets it. While it answers false,
    /// every http(s) request completes at once as a connection error and never leaves the
    /// machine. Reads of files and package content go on as usual.
    /// </summary>
    public Func<bool>? NetworkReachable { get; set; }

    /// <summary>Starts a GET of an http(s) URL, a file:// URL or a plain file path.</summary>
    public WebFetch Get(string url)
    {
        var fetch = new WebFetch(url);
        _trace.Emit("http", ("url", url));
        if (IsHttp(url) && NetworkReachable is { } reachable && !reachable())
        {
            Finish(fetch, (FetchResult.ConnectionError, 0, Array.Empty<byte>(), OfflineError));
            return fetch;
        }
        lock (_lock) _pending.Add((fetch, Stopwatch.StartNew()));
        _queue.BeginBackgroundWork();
        _ = Task.Run(() => RunAsync(fetch));
        return fetch;
    }

    /// <summary>
    /// Headless drivers call this before each frame: it waits (in real time) for requests
    /// that are still young, so a local server's answer lands on the next frame every run.
    /// A request older than <paramref name="perRequestBudget"/> is left to finish whenever it does.
    /// </summary>
    public void WaitForYoungRequests(TimeSpan perRequestBudget)
    {
        while (true)
        {
            TimeSpan remaining;
            lock (_lock)
            {
                // Most frames have nothing in flight: return before the filter (and its closure) is made.
                if (_pending.Count == 0) return;
                DropAnsweredAndOld(perRequestBudget);
                if (_pending.Count == 0) return;
                remaining = perRequestBudget - _pending.Min(p => p.Age.Elapsed);
            }
            if (remaining <= TimeSpan.Zero) return;
            Thread.Sleep(1);
        }
    }


    private void DropAnsweredAndOld(TimeSpan budget) =>
        _pending.RemoveAll(p => p.Fetch.Posted || p.Age.Elapsed >= budget);

    private async Task RunAsync(WebFetch fetch)
    {
        (FetchResult result, int status, byte[] bytes, string error) outcome;
        try
        {
            outcome = IsHttp(fetch.Url) ? await GetHttpAsync(fetch.Url) : await ReadFileAsync(fetch.Url);
        }
        catch (Exception e)
        {
            outcome = (FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
        Finish(fetch, outcome);
        _queue.EndBackgroundWork();
    }

    /// <summary>Hands the outcome to the main thread: the request completes in the next frame's drain.</summary>
    private void Finish(WebFetch fetch, (FetchResult result, int status, byte[] bytes, string error) outcome)
    {
        var text = DecodeText(outcome.bytes);
        _queue.Post(() =>
        {
            fetch.Complete(outcome.result, outcome.status, outcome.bytes, text, outcome.error);
            _trace.Emit("http-done", ("url", fetch.Url), ("result", outcome.result.ToString()), ("status", outcome.status));
        });
        fetch.Posted = true;
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static async Task<(FetchResult, int, byte[], string)> GetHttpAsync(string url)
    {
        HttpResponseMessage response;
        try
        {
            response = await SharedClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return (FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
        using (response)
        {
            byte[] body;
            try
            {
                body = await response.Content.ReadAsByteArrayAsync();
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                return (FetchResult.DataProcessingError, (int)response.StatusCode, Array.Empty<byte>(), e.Message);
            }
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? (FetchResult.Success, status, body, "")
                : (FetchResult.ProtocolError, status, body, $"HTTP {status}");
        }
    }

    private static async Task<(FetchResult, int, byte[], string)> ReadFileAsync(string url)
    {
        var path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        try
        {
            return (FetchResult.Success, 0, await File.ReadAllBytesAsync(path), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        try { return new UTF8Encoding(false, false).GetString(bytes); }
        catch (ArgumentException) { return ""; }
    }

    public void Dispose() { }
}
