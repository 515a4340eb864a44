using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// GET requests over HTTP(S), and reads of files or package-content paths through the same
/// request type. Work runs in the background and completes on the main thread. Every request
/// is bounded by the run's <see cref="HttpLimits"/>: a connect time, a whole-request time (both
/// on the engine's clock) and a body size; a request its owner let go of is cancelled and its
/// socket closed.
/// </summary>
public sealed class HttpFetcher : IDisposable
{
    private readonly MainThreadQueue _queue;
    private readonly Trace _trace;
    private readonly FrameClock? _clock;
    private readonly HttpClient _client;
    private readonly List<(WebFetch Fetch, Stopwatch Age)> _pending = new();
    private readonly List<WebFetch> _open = new();
    private readonly Lock _lock = new();
    // Set whenever a request's answer is posted, so a headless frame waiting for young requests
    // goes on the moment they are answered. Never disposed: an answer may still come after the run.
    private readonly ManualResetEventSlim _answered = new(false, spinCount: 0);

    public HttpFetcher(MainThreadQueue queue, Trace trace, FrameClock? clock = null, HttpLimits? limits = null)
    {
        _queue = queue;
        _trace = trace;
        _clock = clock;
        Limits = limits ?? new HttpLimits();
        // One client a run: its pooled sockets go with the run.
        _client = new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectAsync,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The error text of a request made while the phone has no network.</summary>
    public const string OfflineError = "no network connection";

    /// <summary>
    /// Whether the phone has a network; the emulated device sets it. While it answers false,
    /// every http(s) request completes at once as a connection error and never leaves the
    /// machine. Reads of files and package content go on as usual.
    /// </summary>
    public Func<bool>? NetworkReachable { get; set; }

    public HttpLimits Limits { get; }

    /// <summary>Requests started and not yet completed or let go of.</summary>
    public int OpenRequests => _open.Count;

    /// <summary>Starts a GET of an http(s) URL, a file:// URL or a plain file path.</summary>
    public WebFetch Get(string url)
    {
        var fetch = new WebFetch(url, _clock?.Time ?? 0);
        _trace.Emit("http", ("url", url));
        if (IsHttp(url) && NetworkReachable is { } reachable && !reachable())
        {
            // As on a phone without a network: the failure is picked up by the next frame's drain.
            _queue.Post(() => Finish(fetch, FetchResult.ConnectionError, 0, Array.Empty<byte>(), OfflineError));
            fetch.Posted = true;
            return fetch;
        }
        lock (_lock) _pending.Add((fetch, Stopwatch.StartNew()));
        _open.Add(fetch);
        _queue.BeginBackgroundWork();
        _ = Task.Run(() => RunAsync(fetch));
        return fetch;
    }

    /// <summary>
    /// Called once a frame, before the main-thread queue: a request past its connect or whole-request
    /// time ends now as a connection error (a late answer is dropped), and one let go of is cancelled.
    /// </summary>
    public void EndOverdue(double now)
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            var fetch = _open[i];
            if (fetch.IsDone || fetch.Released)
            {
                fetch.Cancel();
                _open.RemoveAt(i);
                continue;
            }
            var age = now - fetch.StartedAt;
            string? reason = null;
            if (!fetch.Connected && age + 1e-9 >= Limits.ConnectSeconds) reason = $"no connection within {Limits.ConnectSeconds:0.###} s";
            else if (age + 1e-9 >= Limits.RequestSeconds) reason = $"no answer within {Limits.RequestSeconds:0.###} s";
            if (reason is null) continue;
            fetch.Cancel();
            _open.RemoveAt(i);
            Finish(fetch, FetchResult.ConnectionError, 0, Array.Empty<byte>(), reason);
        }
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
            // Before the look: an answer posted during it is not missed.
            _answered.Reset();
            lock (_lock)
            {
                // Most frames have nothing in flight: return before the filter (and its closure) is made.
                if (_pending.Count == 0) return;
                DropAnsweredAndOld(perRequestBudget);
                if (_pending.Count == 0) return;
                remaining = perRequestBudget - _pending.Min(p => p.Age.Elapsed);
            }
            if (remaining <= TimeSpan.Zero) return;
            _answered.Wait(remaining);
        }
    }

    private void DropAnsweredAndOld(TimeSpan budget) =>
        _pending.RemoveAll(p => p.Fetch.Posted || p.Fetch.IsCancelled || p.Age.Elapsed >= budget);

    private async Task RunAsync(WebFetch fetch)
    {
        Outcome outcome;
        try
        {
            outcome = IsHttp(fetch.Url) ? await GetHttpAsync(fetch) : await ReadFileAsync(fetch.Url);
        }
        catch (Exception e)
        {
            outcome = new(FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
        _queue.Post(() => Finish(fetch, outcome.Result, outcome.Status, outcome.Bytes, outcome.Error));
        fetch.Posted = true;
        _queue.EndBackgroundWork();
        _answered.Set();
    }

    /// <summary>Completes a request on the main thread, once: the first of its answer and its time limit wins.</summary>
    private void Finish(WebFetch fetch, FetchResult result, int status, byte[] bytes, string error)
    {
        if (fetch.IsDone) return;
        fetch.Complete(result, status, bytes, DecodeText(bytes), error);
        _trace.Emit("http-done", ("url", fetch.Url), ("result", result.ToString()), ("status", status));
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the socket and marks the request connected, so the connect time stops counting.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            if (context.InitialRequestMessage.Options.TryGetValue(FetchKey, out var fetch)) fetch.Connected = true;
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static readonly HttpRequestOptionsKey<WebFetch> FetchKey = new("glimmerkin.fetch");

    /// <summary>How a request ended (a class: tasks of reference types share the runtime's precompiled code).</summary>
    private sealed record Outcome(FetchResult Result, int Status, byte[] Bytes, string Error);

    private async Task<Outcome> GetHttpAsync(WebFetch fetch)
    {
        var cancel = fetch.CancelToken;
        using var request = new HttpRequestMessage(HttpMethod.Get, fetch.Url);
        request.Options.Set(FetchKey, fetch);
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            return new(FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
        // A pooled connection was reused: there was no connect to wait for.
        fetch.Connected = true;
        using (response)
        {
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > Limits.MaxBodyBytes)
                return new(FetchResult.DataProcessingError, status, Array.Empty<byte>(), $"the answer is larger than {Limits.MaxBodyBytes} bytes");
            byte[] body;
            try
            {
                body = await ReadCappedAsync(response.Content, Limits.MaxBodyBytes, cancel);
            }
            catch (InvalidDataException e)
            {
                return new(FetchResult.DataProcessingError, status, Array.Empty<byte>(), e.Message);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return new(FetchResult.DataProcessingError, status, Array.Empty<byte>(), e.Message);
            }
            return response.IsSuccessStatusCode
                ? new(FetchResult.Success, status, body, "")
                : new(FetchResult.ProtocolError, status, body, $"HTTP {status}");
        }
    }

    private static async Task<byte[]> ReadCappedAsync(HttpContent content, long max, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var body = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            if (body.Length + read > max) throw new InvalidDataException($"the answer is larger than {max} bytes");
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    private static async Task<Outcome> ReadFileAsync(string url)
    {
        try
        {
            var path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
            // Off the main thread: the bounded read of a plain file never waits on a pipe or a device.
            return await Task.Run(() => new Outcome(FetchResult.Success, 0, BoundedFile.ReadAllBytes(path, BoundedFile.AssetFileLimit), ""));
        }
        catch (InvalidDataException e)
        {
            return new(FetchResult.DataProcessingError, 0, Array.Empty<byte>(), e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or UriFormatException)
        {
            return new(FetchResult.ConnectionError, 0, Array.Empty<byte>(), e.Message);
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        try { return new UTF8Encoding(false, false).GetString(bytes); }
        catch (ArgumentException) { return ""; }
    }

    public void Dispose()
    {
        foreach (var fetch in _open) fetch.Cancel();
        _open.Clear();
        _client.Dispose();
    }
}
