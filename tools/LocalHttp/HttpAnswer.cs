using System.Globalization;
using System.Text;

namespace Glimmerkin.LocalHttp;

/// <summary>
/// What <see cref="LocalHttpServer"/> sends for a path: a fixed status and body, the current UTC
/// time as the app's time service writes it, or a misbehaving answer (one that never comes, one
/// that trickles, a chunked body, raw bytes). An answer is immutable; <see cref="Held"/> makes a
/// copy that waits for the server's release.
/// </summary>
public sealed class HttpAnswer
{
    private enum Kind { Fixed, Clock, Hang, Trickle, Chunked, Raw }

    /// <summary>The time service's layout: a UTC instant to the second.</summary>
    public const string TimeLayout = "yyyy-MM-ddTHH:mm:ssZ";

    /// <summary>How long the trickle waits between its body bytes, and how many it announces.</summary>
    private static readonly TimeSpan TrickleGap = TimeSpan.FromMilliseconds(200);
    private const int TrickleLength = 5000;
    private const int ChunkSize = 4096;

    private readonly Kind _kind;
    private readonly int _status;
    private readonly byte[] _body;
    private readonly string _contentType;
    private readonly Func<DateTime>? _clock;

    private HttpAnswer(Kind kind, int status = 200, byte[]? body = null, string contentType = "text/plain",
        Func<DateTime>? clock = null, bool held = false)
    {
        _kind = kind;
        _status = status;
        _body = body ?? [];
        _contentType = contentType;
        _clock = clock;
        IsHeld = held;
    }

    /// <summary>Whether the answer waits for <see cref="LocalHttpServer.Release"/> before it is sent.</summary>
    public bool IsHeld { get; }

    /// <summary>This status with a UTF-8 text body.</summary>
    public static HttpAnswer Text(int status, string body) => new(Kind.Fixed, status, Encoding.UTF8.GetBytes(body));

    /// <summary>This status with these bytes as the body.</summary>
    public static HttpAnswer Bytes(int status, byte[] body) => new(Kind.Fixed, status, body.ToArray(), "application/octet-stream");

    /// <summary>200 with the time read from <paramref name="clock"/> (the machine's UTC time when none) at each request.</summary>
    public static HttpAnswer Time(Func<DateTime>? clock = null) => new(Kind.Clock, clock: clock ?? (() => DateTime.UtcNow));

    /// <summary>Reads the request and never answers; the connection stays open until the client lets go.</summary>
    public static HttpAnswer Hang { get; } = new(Kind.Hang);

    /// <summary>Announces a 5,000-byte body and sends one byte of it every 200 ms.</summary>
    public static HttpAnswer Trickle { get; } = new(Kind.Trickle);

    /// <summary>200 with a chunked body of at least <paramref name="bytes"/> bytes (whole 4 KiB chunks) and no length announced.</summary>
    public static HttpAnswer Chunked(int bytes) => new(Kind.Chunked, status: 200, body: new byte[Math.Max(0, bytes)]);

    /// <summary>These bytes as they stand (a broken or non-HTTP answer), then the server hangs up.</summary>
    public static HttpAnswer Raw(string bytes) => new(Kind.Raw, body: Encoding.ASCII.GetBytes(bytes));

    /// <summary>The same answer, sent only once the server is released.</summary>
    public HttpAnswer Held() => new(_kind, _status, _body, _contentType, _clock, held: true);

    /// <summary>
    /// Writes the answer. Returns whether it is complete, so the server may close its sending side;
    /// a hanging answer is never complete.
    /// </summary>
    internal async Task<bool> WriteAsync(Stream stream, CancellationToken stop)
    {
        switch (_kind)
        {
            case Kind.Fixed:
                await WriteWholeAsync(stream, _status, _body, _contentType, stop);
                return true;
            case Kind.Clock:
                var now = _clock!().ToUniversalTime().ToString(TimeLayout, CultureInfo.InvariantCulture);
                await WriteWholeAsync(stream, 200, Encoding.ASCII.GetBytes(now), _contentType, stop);
                return true;
            case Kind.Hang:
                return false;
            case Kind.Trickle:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {TrickleLength}\r\n\r\n"), stop);
                for (var sent = 0; sent < TrickleLength; sent++)
                {
                    await stream.WriteAsync("x"u8.ToArray(), stop);
                    await Task.Delay(TrickleGap, stop);
                }
                return true;
            case Kind.Chunked:
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), stop);
                var chunk = Encoding.ASCII.GetBytes($"{ChunkSize:x}\r\n{new string('y', ChunkSize)}\r\n");
                for (var sent = 0; sent < _body.Length; sent += ChunkSize)
                    await stream.WriteAsync(chunk, stop);
                await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop);
                return true;
            default:
                await stream.WriteAsync(_body, stop);
                return true;
        }
    }

    private static async Task WriteWholeAsync(Stream stream, int status, byte[] body, string contentType, CancellationToken stop)
    {
        // These statuses carry no body, and announcing one would be a malformed answer.
        var bodyless = status is < 200 or 204 or 304;
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Type: {contentType}\r\n");
        if (!bodyless) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop);
        if (!bodyless) await stream.WriteAsync(body, stop);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
