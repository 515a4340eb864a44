/*
 * Gives tests a local HTTP endpoint whose status and timing they control. The constructor starts
 * ServeAsync, which accepts requests in a loop and hands each to its own AnswerAsync task, so a
 * held request does not block the next one. Held requests all await one task source, which Release
 * completes for good: a later "/held" is answered at once.
 */
using System.Net;
using System.Net.Sockets;

namespace Glimmerkin.Tests.Screens;

/// <summary>
/// A real HTTP server on 127.0.0.1: "/status/N" answers with status N; "/held" answers 503,
/// but only once <see cref="Release"/> is called. Requests are counted.
/// </summary>
internal sealed class ProbeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Asynchronous continuations keep the held answers from running on the thread that calls
    /// Release.
    /// </summary>
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _loop;
    private int _requests;

    public ProbeServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // The listener must be started before the loop, which would otherwise find IsListening
        // false and end immediately.
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// TrySetResult tolerates repeated calls, which matters because Dispose releases again.
    /// </summary>
    public void Release() => _released.TrySetResult();

    /// <summary>A local port nobody listens on (for the "no network" case).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is then read back from LocalEndpoint.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw; that is the loop's normal way
            // out.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted on arrival, so a request still being held is already included in Requests.
            Interlocked.Increment(ref _requests);
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var status = 200;
        // For "/status/404" the slice after the prefix is "404"; a path that matches neither
        // branch keeps 200.
        if (path.StartsWith("/status/", StringComparison.Ordinal)) status = int.Parse(path["/status/".Length..]);
        else if (path == "/held")
        {
            await _released.Task;
            status = 503;
        }
        try
        {
            context.Response.StatusCode = status;
            var body = "probe"u8.ToArray();
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Held answers are let go before the listener closes, so none stays waiting on the task
        // source.
        Release();
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
