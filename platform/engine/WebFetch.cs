namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One GET request. It runs in the background; its outcome becomes visible on the main
/// thread, in the frame that picks it up from the main-thread queue. A timed sequence waits
/// for it with <c>yield return Wait.For(request)</c>.
/// </summary>
public sealed class WebFetch : IAwaitable, IDisposable
{
    private readonly CancellationTokenSource _cancel = new();

    internal WebFetch(string url, double startedAt, string? lookupHost = null)
    {
        Url = url;
        StartedAt = startedAt;
        LookupHost = lookupHost;
    }

    /// <summary>The host name the request must look up before it connects; null for an address, a file or a path.</summary>
    internal string? LookupHost { get; }

    /// <summary>App time the request started at: its time limits count from here.</summary>
    public double StartedAt { get; }

    public string Url { get; }
    public FetchResult Result { get; private set; } = FetchResult.InProgress;
    public bool IsDone => Result != FetchResult.InProgress;
    public bool Succeeded => Result == FetchResult.Success;
    /// <summary>The HTTP status, or 0 when there was none.</summary>
    public int StatusCode { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public string Text { get; private set; } = "";
    public string Error { get; private set; } = "";
    public bool Released { get; private set; }

    /// <summary>The background part has handed its outcome to the main-thread queue.</summary>
    /// <summary>When the fetcher took the request, on the steady clock (<see cref="System.Diagnostics.Stopwatch"/> ticks): how long a frame still waits for it.</summary>
    internal long TakenAt;

    internal volatile bool Posted;
    /// <summary>A socket is open for it (or a pooled one was reused): the connect time no longer counts.</summary>
    internal volatile bool Connected;
    /// <summary>Its host name's lookup has found addresses (or there was none to make).</summary>
    internal volatile bool LookedUp;
    /// <summary>Its host name's lookup failed: the request ends as a connection error.</summary>
    internal volatile bool LookupFailed;

    /// <summary>A failed lookup's outcome, kept on the main thread until the app time it is handed over at (headless runs).</summary>
    internal HttpFetcher.Outcome? Held;

    /// <summary>Still waiting on its host name's lookup.</summary>
    internal bool InLookup => LookupHost is not null && !LookedUp && !LookupFailed;

    internal CancellationToken CancelToken => _cancel.Token;
    internal bool IsCancelled => _cancel.IsCancellationRequested;

    /// <summary>Stops the background part, closing its socket; the request's outcome, if any, stays.</summary>
    internal void Cancel()
    {
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal void Complete(FetchResult result, int status, byte[] bytes, string text, string error)
    {
        StatusCode = status;
        Bytes = bytes;
        Text = text;
        Error = error;
        Result = result;
    }

    /// <summary>Lets go of the request; its body is dropped.</summary>
    public void Dispose()
    {
        Released = true;
        // A request let go of before its answer is cancelled at once; nothing will read it.
        if (!IsDone) Cancel();
    }
}
