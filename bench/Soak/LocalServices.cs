/*
 * Answers HTTP by hand over a loopback TCP socket. The constructor starts the listener and then
 * one accept loop, which hands each connection to its own task so a slow client does not hold up
 * the next. Each complete request gets the same kind of reply, whatever its method or path.
 * Dispose ends the loop but does not wait for replies under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Soak;

/// <summary>
/// The time service and the probe page on 127.0.0.1, so a soak needs no internet: every GET
/// is answered 200 with today's date in the time service's layout.
/// </summary>
internal sealed class LocalServices : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalServices()
    {
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    /// <summary>
    /// The path must begin with a slash, as it directly follows the port.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose's cancel or stop surfaces here as an exception, which ends the loop
            // normally.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private static async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = new StringBuilder();
                // The blank line ending the headers may arrive split across reads, so all the text
                // so far is searched.
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer);
                    if (read == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                var body = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);
                // The body is ASCII, so its 20 characters (10 + 1 + 8 + 1) are also its byte
                // count.
                var answer = $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The app let go of the request; nothing to answer.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
