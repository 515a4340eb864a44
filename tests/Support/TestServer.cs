using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port. Routes answer with a fixed status and body;
/// a held route keeps its answer back until <see cref="Release"/>. A path with no route answers
/// "/status/N" with status N, anything else with 404 "no route". Every request is counted.
/// </summary>
public sealed class TestServer : IDisposable
{
    private const string StatusPrefix = "/status/";
    private static readonly Answer NoRoute = new(404, "no route"u8.ToArray(), "text/plain", Held: false);

    private readonly HttpListener _listener;
    private readonly Dictionary<string, Answer> _routes = new();
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    private int _requests;

    public TestServer()
    {
        // The free port may be taken between the probe and the start; try a few.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Closing a listener that never started looks its port up again and may find it
                // still taken; nothing was bound, so that second refusal is of no interest.
                try { _listener.Close(); }
                catch (HttpListenerException) { }
            }
        }
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>Requests received so far, counted as they arrive (a held one counts at once).</summary>
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers <paramref name="path"/> with this status and text; when held, only after <see cref="Release"/>.</summary>
    public TestServer Route(string path, int status, string body, bool held = false) =>
        Add(path, new Answer(status, Encoding.UTF8.GetBytes(body), "text/plain", held));

    public TestServer Route(string path, int status, byte[] body, bool held = false) =>
        Add(path, new Answer(status, body, "application/octet-stream", held));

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

    private TestServer Add(string path, Answer answer)
    {
        lock (_routes) _routes[path] = answer;
        return this;
    }

    private Answer AnswerFor(string path)
    {
        lock (_routes)
            if (_routes.TryGetValue(path, out var routed)) return routed;
        if (path.StartsWith(StatusPrefix, StringComparison.Ordinal) && int.TryParse(path[StatusPrefix.Length..], out var status))
            return new Answer(status, Encoding.UTF8.GetBytes($"status {status}"), "text/plain", Held: false);
        return NoRoute;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref _requests);
            // Each answer on its own task, so a held one does not block the others.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var answer = AnswerFor(context.Request.Url!.AbsolutePath);
        if (answer.Held) await _released.Task;
        try
        {
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.ContentType;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        Release();
        // Close alone: after a Stop, Close unregisters the port a second time, binding it
        // afresh on the way, which fails when another socket has taken it meanwhile.
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private sealed record Answer(int Status, byte[] Body, string ContentType, bool Held);
}
