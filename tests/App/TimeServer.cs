/*
 * Serves one fixed reply over local HTTP and counts the requests. The constructor starts listening
 * at once, ServeAsync accepts requests in the background, and each reply waits in Answer until the
 * gate is open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Tests.App;

/// <summary>A plain-text time service on 127.0.0.1 answering every GET with one status and body, optionally held until <see cref="Release"/>.</summary>
internal sealed class TimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ManualResetEventSlim _gate;
    private readonly int _status;
    private readonly string _body;

    public TimeServer(int status, string body, bool hold = false)
    {
        _status = status;
        _body = body;
        // The gate starts open unless hold is set; once Release opens it, it stays open for later
        // requests.
        _gate = new ManualResetEventSlim(!hold);
        Url = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }
    /// <summary>
    /// Counts a request on arrival, before the gate, so a test can see one that is still held. It
    /// is written on a background thread, hence the volatile read.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);
    private int _requests;

    /// <summary>A URL on 127.0.0.1 where nothing listens.</summary>
    public static string Nowhere => $"http://127.0.0.1:{FreePort()}/";

    public void Release() => _gate.Set();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending wait throw, which is how this loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref _requests);
            // Each reply gets its own task, so a held one does not stop further requests from
            // being accepted.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        _gate.Wait();
        try
        {
            var bytes = Encoding.UTF8.GetBytes(_body);
            ctx.Response.StatusCode = _status;
            ctx.Response.ContentType = "text/plain";
            // The length is in UTF-8 bytes, which can exceed the number of characters.
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port. The probe is stopped before returning so that
        // the number can be bound again.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Opened first so that replies still waiting at the gate can end; otherwise their threads
        // would stay blocked.
        _gate.Set();
        _listener.Close();
    }
}
