using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// GET requests over HTTP(S), and reads of files or package-content paths through the same
/// request type. Work runs in the background and completes on the main thread. Every request
/// is bounded by the run's <see cref="HttpLimits"/>: a connect time, a whole-request time (both
/// on the engine's clock) and a body size; a request its owner let go of is cancelled and its
/// socket closed. In a headless run the app's clock, not the host's resolver, decides when a failed
/// name lookup is answered (<see cref="HttpLimits.LookupSeconds"/>).
/// </summary>
public sealed class HttpFetcher : IDisposable
{
    private readonly MainThreadQueue _queue;
    private readonly Trace _trace;
    private readonly FrameClock? _clock;
    private HttpClient? _client;
    private bool _disposed;
    // Requests over the network asked for in this frame: they go out when the frame is over.
    private readonly List<WebFetch> _toSend = new();
    // Requests a frame may still wait for (each knows when it was taken): a list of the class
    // itself, whose code the runtime shares with every list of references, not one of tuples.
    private readonly List<WebFetch> _pending = new();
    private readonly List<WebFetch> _open = new();
    private readonly Lock _lock = new();
    private readonly bool _headless;
    // Set whenever a request's answer is posted, so a headless frame waiting for young requests
    // goes on the moment they are answered. Never disposed: an answer may still come after the run.
    private readonly ManualResetEventSlim _answered = new(false, spinCount: 0);

    /// <param name="headless">Frames run on the virtual clock as fast as they can: name lookups are answered by app time (<see cref="HttpLimits.LookupSeconds"/>).</param>
    public HttpFetcher(MainThreadQueue queue, Trace trace, FrameClock? clock = null, HttpLimits? limits = null, bool headless = false)
    {
        _queue = queue;
        _trace = trace;
        _clock = clock;
        _headless = headless && clock is not null;
        Limits = limits ?? new HttpLimits();
    }

    /// <summary>
    /// One client a run, made by the first request that goes out (on its worker): its pooled
    /// sockets go with the run, and a run that sends nothing never pays for it.
    /// </summary>
    private HttpClient Client
    {
        get
        {
            lock (_lock)
            {
                if (_disposed) throw new ObjectDisposedException(nameof(HttpFetcher));
                return _client ??= new HttpClient(new SocketsHttpHandler
                {
                    PooledConnectionLifetime = TimeSpan.FromMinutes(2),
                    // A connection goes on opening when the request that asked for it is let go of, and is
                    // then kept unused: it is closed within seconds, not held for the default minute.
                    // (This app's requests come seconds apart, so little reuse is lost.)
                    PooledConnectionIdleTimeout = TimeSpan.FromSeconds(2),
                    ConnectCallback = ConnectAsync,
                })
                {
                    Timeout = Timeout.InfiniteTimeSpan,
                };
            }
        }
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

    /// <summary>
    /// Finds a host name's addresses in place of the host's resolver (a test's stand-in); null for
    /// the host's own, whose code is then first met by a request that goes out.
    /// </summary>
    internal Func<string, CancellationToken, Task<IPAddress[]>>? LookUp { get; set; }

    /// <summary>Requests started and not yet completed or let go of.</summary>
    public int OpenRequests => _open.Count;

    /// <summary>Starts a GET of an http(s) URL, a file:// URL or a plain file path.</summary>
    public WebFetch Get(string url)
    {
        var fetch = new WebFetch(url, _clock?.Time ?? 0, IsHttp(url) ? HostToLookUp(url) : null);
        _trace.Emit("http", ("url", url));
        if (IsHttp(url) && NetworkReachable is { } reachable && !reachable())
        {
            // As on a phone without a network: the failure is picked up by the next frame's drain.
            _queue.Post(() => Finish(fetch, FetchResult.ConnectionError, 0, Array.Empty<byte>(), OfflineError));
            fetch.Posted = true;
            return fetch;
        }
        fetch.TakenAt = Stopwatch.GetTimestamp();
        lock (_lock) _pending.Add(fetch);
        _open.Add(fetch);
        // A request over the network goes out once the frame that asked for it is over (no
        // answer can be taken before the next frame anyway), so that frame is not shared with
        // the client's first set-up; a file is read at once.
        if (IsHttp(url) && InFrame) _toSend.Add(fetch);
        else Send(fetch);
        return fetch;
    }

    /// <summary>Hands the request to a worker; the main-thread queue counts it until its outcome is posted.</summary>
    private void Send(WebFetch fetch)
    {
        _queue.BeginBackgroundWork();
        _ = Task.Run(() => RunAsync(fetch));
    }

    /// <summary>Set by the runtime while it runs a frame: requests over the network asked for then wait for its end.</summary>
    internal bool InFrame { get; set; }

    /// <summary>Requests over the network asked for in the frame running now, not yet sent.</summary>
    internal int WaitingForFrameEnd => _toSend.Count;

    /// <summary>
    /// Sends the requests over the network asked for during the frame: the runtime calls it when
    /// the frame is over, and a headless driver's wait for answers first. A request let go of or
    /// timed out meanwhile is not sent.
    /// </summary>
    public void SendAsked()
    {
        if (_toSend.Count == 0) return;
        // Indexed loops here and on the way out: a list's enumerator would be one more type a start sets up.
        for (var i = 0; i < _toSend.Count; i++)
        {
            var fetch = _toSend[i];
            if (!fetch.IsDone && !fetch.Released && !fetch.IsCancelled) Send(fetch);
        }
        _toSend.Clear();
    }

    /// <summary>
    /// Called once a frame, before the main-thread queue: a request past its connect or whole-request
    /// time ends now as a connection error (a late answer is dropped), and one let go of is cancelled.
    /// In a headless run a failed lookup kept until its lookup time is handed over now, and a lookup
    /// still going at that time ends the request as a connection error.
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
            var lookupDue = age + 1e-9 >= Limits.LookupSeconds;
            if (fetch.Held is Outcome held)
            {
                if (!lookupDue) continue;
                _open.RemoveAt(i);
                Complete(fetch, held.Result, held.Status, held.Bytes, held.Error);
                continue;
            }
            string? reason = null;
            // A failure already handed to the queue is taken from it in this same frame.
            if (_headless && fetch.InLookup && !fetch.Posted && lookupDue) reason = $"no address for {fetch.LookupHost} within {Limits.LookupSeconds:0.###} s";
            else if (!fetch.Connected && age + 1e-9 >= Limits.ConnectSeconds) reason = $"no connection within {Limits.ConnectSeconds:0.###} s";
            else if (age + 1e-9 >= Limits.RequestSeconds) reason = $"no answer within {Limits.RequestSeconds:0.###} s";
            if (reason is null) continue;
            fetch.Cancel();
            _open.RemoveAt(i);
            Complete(fetch, FetchResult.ConnectionError, 0, Array.Empty<byte>(), reason);
        }
    }

    /// <summary>
    /// Headless drivers call this before each frame: it waits (in real time) for requests
    /// that are still young, so a local server's answer lands on the next frame every run.
    /// A request older than <paramref name="perRequestBudget"/> is left to finish whenever it does.
    /// A request still looking up its host name is waited for only before the frame that takes
    /// the lookup's outcome, and then for at most <see cref="HttpLimits.LookupSeconds"/> from its
    /// start: the frames before never wait on the host's resolver.
    /// </summary>
    public void WaitForYoungRequests(TimeSpan perRequestBudget)
    {
        SendAsked();
        var lookupBudget = TimeSpan.FromSeconds(Math.Min(Limits.LookupSeconds, perRequestBudget.TotalSeconds));
        while (true)
        {
            var remaining = TimeSpan.Zero;
            // Before the look: an answer posted during it is not missed.
            _answered.Reset();
            lock (_lock)
            {
                // Most frames have nothing in flight: return before anything is looked at.
                if (_pending.Count == 0) return;
                // Indexed loops, not a filter and an enumerator: their delegate and types would be set up by every start.
                var kept = 0;
                for (var i = 0; i < _pending.Count; i++)
                {
                    var p = _pending[i];
                    if (!(p.Posted || p.IsCancelled || Stopwatch.GetElapsedTime(p.TakenAt) >= perRequestBudget)) _pending[kept++] = p;
                }
                _pending.RemoveRange(kept, _pending.Count - kept);
                for (var i = 0; i < _pending.Count; i++)
                {
                    var fetch = _pending[i];
                    var budget = perRequestBudget;
                    if (_headless && fetch.InLookup)
                    {
                        if (!LookupTakenNextFrame(fetch)) continue;
                        budget = lookupBudget;
                    }
                    var left = budget - Stopwatch.GetElapsedTime(fetch.TakenAt);
                    if (left > remaining) remaining = left;
                }
            }
            if (remaining <= TimeSpan.Zero) return;
            _answered.Wait(remaining);
        }
    }

    /// <summary>Whether the next headless frame is the one that takes the outcome of the request's lookup.</summary>
    private bool LookupTakenNextFrame(WebFetch fetch) =>
        _clock is { } clock && clock.Reached(fetch.StartedAt + Limits.LookupSeconds - clock.FixedStep);

    /// <summary>The host name a request to <paramref name="url"/> looks up first; null when it names an address.</summary>
    private static string? HostToLookUp(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.HostNameType is UriHostNameType.Dns or UriHostNameType.Basic
            ? uri.IdnHost
            : null;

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

    /// <summary>
    /// Hands a request's outcome over on the main thread; in a headless run a failed lookup's is
    /// kept until the request's lookup time (<see cref="EndOverdue"/> hands it over then).
    /// </summary>
    private void Finish(WebFetch fetch, FetchResult result, int status, byte[] bytes, string error)
    {
        if (fetch.IsDone || fetch.Held is not null) return;
        if (_headless && fetch.LookupFailed && !_clock!.Reached(fetch.StartedAt + Limits.LookupSeconds))
        {
            fetch.Held = new Outcome(result, status, bytes, error);
            return;
        }
        Complete(fetch, result, status, bytes, error);
    }

    /// <summary>Completes a request on the main thread, once: the first of its answer and its time limit wins.</summary>
    private void Complete(WebFetch fetch, FetchResult result, int status, byte[] bytes, string error)
    {
        if (fetch.IsDone) return;
        fetch.Complete(result, status, bytes, DecodeText(bytes), error);
        _trace.Emit("http-done", ("url", fetch.Url), ("result", result.ToString()), ("status", status));
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Looks the host name up (telling the request how that went), opens the socket and marks the
    /// request connected, so the connect time stops counting.
    /// </summary>
    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        context.InitialRequestMessage.Options.TryGetValue(new HttpRequestOptionsKey<WebFetch>(FetchKey), out var fetch);
        var host = context.DnsEndPoint.Host;
        IPAddress[] addresses;
        if (IPAddress.TryParse(host, out var address))
        {
            addresses = [address];
        }
        else
        {
            try
            {
                addresses = await (LookUp is { } lookUp ? lookUp(host, cancel) : Dns.GetHostAddressesAsync(host, cancel));
                if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
            }
            catch (SocketException)
            {
                if (fetch is not null) fetch.LookupFailed = true;
                throw;
            }
        }
        if (fetch is not null) fetch.LookedUp = true;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cancel);
            if (fetch is not null) fetch.Connected = true;
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // A name, not a key: a static key would bring the client's code in with this class.
    private const string FetchKey = "glimmerkin.fetch";

    /// <summary>How a request ended (a class: tasks of reference types share the runtime's precompiled code).</summary>
    /// <summary>How a request ended. A plain class, also the form a held outcome waits in: a record's
    /// equality or a tuple (with its nullable form) would be types every start with a request sets up.</summary>
    internal sealed class Outcome(FetchResult result, int status, byte[] bytes, string error)
    {
        public FetchResult Result { get; } = result;
        public int Status { get; } = status;
        public byte[] Bytes { get; } = bytes;
        public string Error { get; } = error;
    }

    private async Task<Outcome> GetHttpAsync(WebFetch fetch)
    {
        var cancel = fetch.CancelToken;
        using var request = new HttpRequestMessage(HttpMethod.Get, fetch.Url);
        request.Options.Set(new HttpRequestOptionsKey<WebFetch>(FetchKey), fetch);
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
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
        for (var i = 0; i < _open.Count; i++) _open[i].Cancel();
        _open.Clear();
        // Never sent: the run is over.
        _toSend.Clear();
        HttpClient? client;
        lock (_lock)
        {
            _disposed = true;
            client = _client;
        }
        client?.Dispose();
    }
}
