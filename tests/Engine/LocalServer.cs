/*
 * Serves canned HTTP answers to tests from a loopback port. The constructor starts the listener
 * and leaves ServeAsync running in the background, where it answers one request at a time from the
 * route table until Dispose closes the listener. Routes may be added meanwhile, since both sides
 * lock the table.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Tests.Engine;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering fixed routes.</summary>
public sealed class LocalServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, (int Status, byte[] Body)> _routes = new();

    public LocalServer()
    {
        // FreePort lets go of the port before Start binds it, so something else can take it in
        // between; a new port is then tried. Five failures are absorbed, and the sixth is thrown.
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
                _listener.Close();
            }
        }
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LocalServer Route(string path, int status, string body) => Route(path, status, Encoding.UTF8.GetBytes(body));

    public LocalServer Route(string path, int status, byte[] body)
    {
        lock (_routes) _routes[path] = (status, body);
        return this;
    }

    /// <summary>A port nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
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
            // Closing the listener ends a pending wait with an exception, which is the loop's
            // normal way out.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            (int Status, byte[] Body) answer;
            // The key is the path alone, so "/a?x=1" finds the route "/a".
            lock (_routes)
                answer = _routes.TryGetValue(context.Request.Url!.AbsolutePath, out var a) ? a : (404, Encoding.UTF8.GetBytes("no route"));
            context.Response.StatusCode = answer.Status;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
