/*
 * Serves one fixed plain-text body over HTTP on a loopback port chosen at construction, whatever
 * path is asked for. The constructor starts the listener and then a background loop that answers
 * one request at a time; Dispose stops the listener, which ends that loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Tools.TraceCompare;

/// <summary>
/// Answers every request on 127.0.0.1 with one fixed UTC time, so the time service and the
/// connectivity probe succeed the same way for both builds, and no run leaves the machine.
/// </summary>
internal sealed class LocalTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly byte[] _body;
    private readonly Task _loop;

    public LocalTimeServer(string utc)
    {
        _body = Encoding.ASCII.GetBytes(utc + "\n");
        // The listener's prefix needs a concrete port, so a socket bound to port 0 lets the system
        // pick a free one. It must be released before the HTTP listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try
            {
                context.Response.ContentType = "text/plain";
                context.Response.ContentLength64 = _body.Length;
                await context.Response.OutputStream.WriteAsync(_body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException) { }
        }
    }

    public void Dispose()
    {
        // Stopping makes a pending GetContextAsync throw, which the loop takes as its signal to
        // return.
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
