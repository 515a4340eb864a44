namespace Glimmerkin.Platform.Engine;

/// <summary>How a request ended.</summary>
public enum FetchResult
{
    InProgress,
    Success,
    /// <summary>No connection: refused, unreachable host, missing file.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be read.</summary>
    DataProcessingError,
}
