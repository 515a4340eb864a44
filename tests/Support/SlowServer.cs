using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerkin.Tests.Support;

/// <summary>
/// A misbehaving HTTP server on 127.0.0.1: after reading the request head it never answers
/// (<see cref="Mode.Hang"/>), sends headers and then one body byte every 200 ms for ever
/// (<see cref="Mode.Trickle"/>), or sends a chunked body of a given size (<see cref="Mode.Chunked"/>).
/// It counts the connections the client still holds open, so a test sees a socket released.
/// </summary>
public sealed class SlowServer : IDisposable
{
    public enum Mode { Hang, Trickle, Chunked }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Mode _mode;
    private readonly int _bodyBytes;
    private int _open;
    private int _accepted;

    public SlowServer(Mode mode, int bodyBytes = 0)
    {
        _mode = mode;
        _bodyBytes = bodyBytes;
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/slow";

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Connections the client has not closed yet.</summary>
    public int Open => Volatile.Read(ref _open);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            Interlocked.Increment(ref _accepted);
            Interlocked.Increment(ref _open);
            _ = Task.Run(() => HoldAsync(client));
        }
    }

    private async Task HoldAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var head = new StringBuilder();
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                switch (_mode)
                {
                    case Mode.Trickle:
                        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\n\r\n"u8.ToArray(), _stop.Token);
                        while (true)
                        {
                            await stream.WriteAsync("x"u8.ToArray(), _stop.Token);
                            await Task.Delay(200, _stop.Token);
                        }
                    case Mode.Chunked:
                        await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), _stop.Token);
                        var chunk = new string('y', 4096);
                        for (var sent = 0; sent < _bodyBytes; sent += chunk.Length)
                            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n{chunk}\r\n"), _stop.Token);
                        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
                        break;
                }
                // Wait for the client to hang up: a read of 0 bytes.
                while (await stream.ReadAsync(buffer, _stop.Token) > 0) { }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away mid-write, or the server stops.
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
