namespace Glimmerkin.Platform.Device;

/// <summary>A mod the maker's plugin installed: the file's name and its size in bytes.</summary>
public sealed record ModRecord(string Name, long Bytes)
{
    /// <summary>The size as a person reads it: "512 bytes", "12.3 KB", "4.0 MB".</summary>
    public string Size => Bytes switch
    {
        1 => "1 byte",
        < 1024 => $"{Bytes} bytes",
        < 1024 * 1024 => $"{Bytes / 1024.0:0.0} KB",
        _ => $"{Bytes / (1024.0 * 1024.0):0.0} MB",
    };
}
