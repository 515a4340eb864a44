using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Glimmerkin.LocalHttp;

namespace Glimmerkin.Tests.Support;

/// <summary>
/// The local server's own guarantees, which the HTTP tests lean on: it reads a request however
/// it is split, cuts off a head that never ends, and closing it ends every connection in time.
/// </summary>
public class LocalHttpServerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static Socket Connect(LocalHttpServer server)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = (int)Patience.TotalMilliseconds };
        socket.Connect(IPAddress.Loopback, server.Port);
        return socket;
    }

    /// <summary>Everything the server sends until it hangs up (a reset counts as hanging up).</summary>
    private static string ReadToEnd(Socket socket)
    {
        var seen = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            for (int n; (n = socket.Receive(buffer)) > 0;) seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { }
        return seen.ToString();
    }

    [Fact]
    public void ARequestSentAByteAtATimeIsAnsweredAndItsQueryIgnored()
    {
        using var server = new LocalHttpServer().Route("/utc", 200, "2026-12-29T10:00:00Z");
        using var socket = Connect(server);
        socket.NoDelay = true;
        foreach (var b in "GET /utc?x=1 HTTP/1.1\r\nHost: here\r\n\r\n"u8.ToArray()) socket.Send([b]);

        var answer = ReadToEnd(socket);

        Assert.StartsWith("HTTP/1.1 200 ", answer);
        Assert.EndsWith("\r\n\r\n2026-12-29T10:00:00Z", answer);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void AHeadThatNeverEndsIsCutOffUncounted()
    {
        using var server = new LocalHttpServer().Route("/", 200, "never");
        using var socket = Connect(server);
        socket.Send(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nX-Long: " + new string('a', 100_000)));

        Assert.Equal("", ReadToEnd(socket));
        Assert.True(SpinWait.SpinUntil(() => server.Open == 0, Patience));
        Assert.Equal(0, server.Requests);
        Assert.Equal(1, server.Connections);
    }

    [Theory]
    [InlineData("held")]
    [InlineData("hang")]
    [InlineData("trickle")]
    public void ClosingTheServerEndsAConnectionThatWouldOtherwiseWaitForEver(string kind)
    {
        var answer = kind switch
        {
            "held" => HttpAnswer.Text(200, "late").Held(),
            "hang" => HttpAnswer.Hang,
            _ => HttpAnswer.Trickle,
        };
        var server = new LocalHttpServer().Route("/wait", answer);
        using var socket = Connect(server);
        socket.Send("GET /wait HTTP/1.1\r\nHost: here\r\n\r\n"u8.ToArray());
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, Patience));

        var closing = Stopwatch.StartNew();
        server.Dispose();

        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(5), $"closing took {closing.Elapsed}");
        Assert.Equal(0, server.Open);
        // The client sees the connection end (a held answer is never sent). Whether the port
        // still takes connections is not asked here: once freed, a server of another test running
        // alongside may be given the same port.
        Assert.DoesNotContain("late", ReadToEnd(socket));
    }
}
