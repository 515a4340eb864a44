namespace Glimmerkin.Platform.Engine;

/// <summary>What opens the URLs the app hands to the platform (the emulated phone, or the host's opener).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> and traces it as kind "url". Never throws: a failure is a log line.</summary>
    void Open(string url);
}
