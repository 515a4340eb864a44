using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Host;

/// <summary>
/// Most of a start's time is the runtime meeting code for the first time: loading types,
/// preparing precompiled code and compiling the rest. The main thread reads its options,
/// settings and scenes one after another; meanwhile these workers take the first use of the
/// parts it will need later (the network interfaces, addresses, the HTTP client's request
/// path, a name lookup) on spare cores, with throwaway work that touches nothing of
/// the run and sends nothing off the machine. Nobody waits for them; a fault in one is
/// ignored, as it only means that part starts cold.
/// The native build has nothing to warm: all of it was compiled ahead into the one program.
/// There the workers would only race the main thread through the runtime's first type set-ups,
/// which that runtime can deadlock on, so it starts none.
/// </summary>
public static class StartWarmUp
{
    /// <summary>Starts the workers; the program's entry point calls it once, first.</summary>
    public static void Begin()
    {
        if (CompiledAhead) return;
        // Even the thread pool's first use costs the main thread a few milliseconds; a thread of its own starts the rest.
        new Thread(QueueAll) { IsBackground = true, Name = "start warm-up" }.Start();
    }

    /// <summary>
    /// Whether this code was compiled ahead into a single program (the native build): its
    /// assemblies are then no files of their own.
    /// </summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An empty location is the answer sought here.")]
    internal static bool CompiledAhead => typeof(StartWarmUp).Assembly.Location.Length == 0;

    private static void QueueAll()
    {
        // The host's first act is to take these; it finds them made.
        _ = Console.Out;
        _ = Console.Error;
        Run(static () =>
        {
            NetworkInterface.GetIsNetworkAvailable();
            NetworkChange.NetworkAddressChanged += Ignore;
            NetworkChange.NetworkAddressChanged -= Ignore;
        });
        Run(static () => Uri.TryCreate("https://warm-up.invalid/a?b=c", UriKind.Absolute, out _));
        Run(static () => HttpPathAsync().GetAwaiter().GetResult());
        Run(static () => NamePathAsync().GetAwaiter().GetResult());
    }

    private static void Ignore(object? sender, EventArgs e) { }

    private static void Run(Action work) =>
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            try { w(); }
            catch (Exception) { /* only a cold start of that part */ }
        }, work, preferLocal: false);

    /// <summary>A request whose connect step refuses at once, before any name lookup or socket.</summary>
    private static async Task HttpPathAsync()
    {
        using var client = new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = static (_, _) => throw new HttpRequestException(HttpRequestError.ConnectionError, "warm-up only"),
        });
        try
        {
            using var response = await client.GetAsync("http://warm-up.invalid/");
        }
        catch (HttpRequestException) { }
    }

    /// <summary>A lookup of this machine's own name (answered from the hosts file), and a socket made and closed.</summary>
    private static async Task NamePathAsync()
    {
        await Dns.GetHostAddressesAsync("localhost");
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
    }
}
