using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.LocalHttp;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a port the system picks, for tests, benches and
/// tools. Each path answers as routed (<see cref="HttpAnswer"/>); a path with no route answers
/// "/status/N" with status N, anything else with the fallback (404 "no route" unless
/// <see cref="Otherwise"/> set another). One request a connection: every answer closes it.
/// Requests, connections and the connections still open are counted, so a test sees a socket
/// released. Every wait is bounded: a request head must arrive whole within 10 s and 64 KiB, and
/// disposing closes every connection and waits at most 5 s for them.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private const string StatusPrefix = "/status/";
    private const int MaxHeadBytes = 64 * 1024;
    private static readonly TimeSpan HeadTime = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StopTime = TimeSpan.FromSeconds(5);
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Dictionary<string, HttpAnswer> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, Task> _connections = new();
    private readonly Task _loop;
    private HttpAnswer _otherwise = HttpAnswer.Text(404, "no route");
    private int _requests;
    private int _accepted;
    private int _open;
    private int _disposed;

    public LocalHttpServer()
    {
        // Bound to port 0 at once: the system's free port is ours, with no gap for another to take it.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Request heads read whole so far, counted as they arrive (a held or hanging one counts at once).</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _accepted);

    /// <summary>Connections the client has not closed yet.</summary>
    public int Open => Volatile.Read(ref _open);

    /// <summary>Answers <paramref name="path"/> with this status and text; when held, only after <see cref="Release"/>.</summary>
    public LocalHttpServer Route(string path, int status, string body, bool held = false) =>
        Route(path, Holding(HttpAnswer.Text(status, body), held));

    public LocalHttpServer Route(string path, int status, byte[] body, bool held = false) =>
        Route(path, Holding(HttpAnswer.Bytes(status, body), held));

    public LocalHttpServer Route(string path, HttpAnswer answer)
    {
        lock (_routes) _routes[path] = answer;
        return this;
    }

    /// <summary>Answers every path without a route (and not of the "/status/N" form) this way.</summary>
    public LocalHttpServer Otherwise(HttpAnswer answer)
    {
        lock (_routes) _otherwise = answer;
        return this;
    }

    /// <summary>Lets every held answer go, those waiting now and any asked for later.</summary>
    public void Release() => _released.TrySetResult();

    /// <summary>A port nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A URL on 127.0.0.1 where nothing listens.</summary>
    public static string Nowhere(string path = "/") => $"http://127.0.0.1:{FreePort()}{path}";

    private static HttpAnswer Holding(HttpAnswer answer, bool held) => held ? answer.Held() : answer;

    private HttpAnswer AnswerFor(string path)
    {
        lock (_routes)
        {
            if (_routes.TryGetValue(path, out var routed)) return routed;
            if (path.StartsWith(StatusPrefix, StringComparison.Ordinal)
                && int.TryParse(path.AsSpan(StatusPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var status)
                && status is >= 100 and <= 999)
                return HttpAnswer.Text(status, $"status {status}");
            return _otherwise;
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            var id = Interlocked.Increment(ref _accepted);
            Interlocked.Increment(ref _open);
            _connections[id] = Task.Run(async () =>
            {
                try { await ServeAsync(client); }
                finally
                {
                    Interlocked.Decrement(ref _open);
                    _connections.TryRemove(id, out _);
                }
            });
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadPathAsync(stream);
                if (path is null) return;
                Interlocked.Increment(ref _requests);
                var answer = AnswerFor(path);
                if (answer.IsHeld) await _released.Task.WaitAsync(_stop.Token);
                var whole = await answer.WriteAsync(stream, _stop.Token);
                if (whole) client.Client.Shutdown(SocketShutdown.Send);
                await AwaitHangUpAsync(stream, bounded: whole);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away mid-answer, or the server stops.
            }
        }
    }

    /// <summary>
    /// Reads the request head and returns its path (without the query), or null when the client
    /// hung up, sent no request line, took longer than 10 s or sent more than 64 KiB of head.
    /// </summary>
    private async Task<string?> ReadPathAsync(NetworkStream stream)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(HeadTime);
        var head = new MemoryStream();
        var buffer = new byte[4096];
        while (head.Length <= MaxHeadBytes)
        {
            int read;
            try { read = await stream.ReadAsync(buffer, limit.Token); }
            catch (OperationCanceledException) when (!_stop.IsCancellationRequested) { return null; }
            if (read == 0) return null;
            // Search from just before the new bytes, so an end split across two reads is found.
            var from = (int)Math.Max(0, head.Length - (HeadEnd.Length - 1));
            head.Write(buffer, 0, read);
            if (head.GetBuffer().AsSpan(from, (int)head.Length - from).IndexOf(HeadEnd) >= 0)
                return PathOf(Encoding.ASCII.GetString(head.GetBuffer(), 0, (int)head.Length));
        }
        return null;
    }

    private static string? PathOf(string head)
    {
        var line = head[..head.IndexOf("\r\n", StringComparison.Ordinal)];
        var parts = line.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/", StringComparison.Ordinal)) return null;
        var target = parts[1];
        if (!target.StartsWith('/'))
            target = Uri.TryCreate(target, UriKind.Absolute, out var absolute) ? absolute.AbsolutePath : "/";
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? target : target[..query];
    }

    /// <summary>
    /// Waits for the client to close its side, so the count of open connections follows the
    /// client's. After a whole answer the wait is bounded; a hanging answer waits for the client
    /// (whose own time limit ends it) or for the server to stop.
    /// </summary>
    private async Task AwaitHangUpAsync(NetworkStream stream, bool bounded)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        if (bounded) limit.CancelAfter(HeadTime);
        var buffer = new byte[4096];
        while (await stream.ReadAsync(buffer, limit.Token) > 0) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Stop();
        try { Task.WaitAll([_loop, .. _connections.Values], StopTime); }
        catch (AggregateException) { }
    }
}
