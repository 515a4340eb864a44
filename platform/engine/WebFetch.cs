namespace Glimmerkin.Platform.Engine;

/// <summary>
/// One GET request. It runs in the background; its outcome becomes visible on the main
/// thread, in the frame that picks it up from the main-thread queue. A timed sequence waits
/// for it with <c>yield return Wait.For(request)</c>.
/// </summary>
public sealed class WebFetch : IAwaitable, IDisposable
{
    internal WebFetch(string url) { Url = url; }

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
    internal volatile bool Posted;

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
    }
}
