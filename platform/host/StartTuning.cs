using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// What a start does only to be quicker; none of it changes what the run does. Most of a start's
/// time is the runtime meeting code for the first time: loading types, preparing precompiled code
/// and compiling the rest (the async methods of the HTTP client above all, which no precompiled
/// image holds). The first frame waits for the run's first request to end, so two warm-up
/// workers take the first use of that path while the main thread reads its options, settings
/// and scenes: one the client's request path up to its connect step, the other a connect refused
/// on this machine (the name lookup and the socket), then the network interfaces and the console.
/// They use throwaway work that touches nothing of the run and sends nothing off the machine.
/// Nobody waits for them; a fault in one is ignored, as it only means that part starts cold.
/// Every thread more also costs the start CPU time, as threads that meet the runtime's first
/// type set-ups together wait on each other: the two halves of the request path are the ones
/// the start row shows to pay. (Handing the first scene's parse or the templates to workers of
/// their own gained nothing measurable either, so the main thread does both. The one other
/// piece kept is in the engine, whose scene reader it is: <c>JsonArrays</c> copies JSON arrays by
/// plain loops, which a start compiles once, where sequence helpers over a struct would be
/// compiled afresh.)
/// The native build has nothing to warm: all of it was compiled ahead into the one program.
/// There the warm-up workers would only race the main thread through the runtime's first type
/// set-ups, which that runtime can deadlock on, so it starts none.
/// </summary>
public static class StartTuning
{
    /// <summary>Starts the warm-up workers; the program's entry point calls it once, first.</summary>
    public static void WarmUp()
    {
        if (CompiledAhead) return;
        // Threads of their own (the thread pool's own start would make them wait their turn).
        Start(static () => RequestPathAsync().GetAwaiter().GetResult());
        Start(static () =>
        {
            Attempt(static () => RefusedConnectAsync().GetAwaiter().GetResult());
            // The emulated phone reads them as the run is wired; the host's log echoes to the console.
            Attempt(static () => NetworkInterface.GetIsNetworkAvailable());
            Attempt(static () =>
            {
                _ = Console.Out;
                _ = Console.Error;
            });
        });
    }

    private static void Start(Action work) =>
        new Thread(static w => Attempt((Action)w!)) { IsBackground = true, Name = "start warm-up" }.Start(work);

    private static void Attempt(Action work)
    {
        try { work(); }
        catch (Exception) { /* only a cold start of that part */ }
    }

    /// <summary>
    /// Whether this code was compiled ahead into a single program (the native build). The JIT
    /// build's host (the app's own launcher, <c>dotnet</c>, the test host) always hands the runtime
    /// the list of assemblies it may load; the native program has no such list. Asking for it
    /// costs a look-up, where asking an assembly for its file would wake the reflection machinery.
    /// </summary>
    internal static bool CompiledAhead => AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is null;

    /// <summary>A request through a client of its own whose connect step refuses at once, before any name lookup or socket.</summary>
    private static async Task RequestPathAsync()
    {
        using var client = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = static (_, _) => throw new HttpRequestException(HttpRequestError.ConnectionError, "warm-up only"),
        });
        try
        {
            using var response = await client.GetAsync("http://warm-up.invalid/", HttpCompletionOption.ResponseHeadersRead);
        }
        catch (HttpRequestException) { }
    }

    /// <summary>
    /// A connect that fails as one to an unreachable server does: to "localhost" (the hosts file
    /// answers) on a port this process holds without listening, so it is refused at once.
    /// </summary>
    private static async Task RefusedConnectAsync()
    {
        using var held = HoldPort();
        var port = ((IPEndPoint)held.LocalEndPoint!).Port;
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(new DnsEndPoint("localhost", port));
        }
        catch (SocketException) { }
    }

    /// <summary>A port bound on every address of both families and never listened on: connects to it are refused.</summary>
    private static Socket HoldPort()
    {
        Socket? both = null;
        try
        {
            both = new Socket(AddressFamily.InterNetworkV6, SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
            both.Bind(new IPEndPoint(IPAddress.IPv6Any, 0));
            return both;
        }
        catch (SocketException)
        {
            // No IPv6 here: the IPv4 loopback is all "localhost" can be.
            both?.Dispose();
            var four = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            four.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return four;
        }
    }
}
