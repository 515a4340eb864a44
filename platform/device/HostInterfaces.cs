namespace Glimmerkin.Platform.Device;

/// <summary>
/// The host's network interfaces as Linux lists them in /sys/class/net: one folder per
/// interface, with its operational state ("up", "down", "unknown", ...) in <c>operstate</c> and
/// its hardware kind (772 for a loopback) in <c>type</c>. Two small files per interface answer
/// what the runtime's interface list answers with a dozen or more, read for every interface.
/// </summary>
internal static class HostInterfaces
{
    /// <summary>Where Linux lists the interfaces of this process's network.</summary>
    public const string ListFolder = "/sys/class/net";

    /// <summary>Interfaces looked at, at most; a host lists a handful.</summary>
    public const int MostInterfaces = 4096;

    /// <summary>The hardware kind of a loopback interface.</summary>
    private const int LoopbackKind = 772;

    /// <summary>Bytes read of one of an interface's files: each holds one short word.</summary>
    private const int MostBytes = 32;

    /// <summary>
    /// True when some interface in <paramref name="folder"/> other than a loopback is up, false
    /// when none is; null when the folder cannot be read (no such list here), for the caller to
    /// ask another way. An interface whose files cannot be read counts as not up.
    /// </summary>
    public static bool? AnyUpBesidesLoopback(string folder = ListFolder)
    {
        try
        {
            var seen = 0;
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                if (++seen > MostInterfaces) break;
                if (IsUp(entry) && Kind(entry) is int kind && kind != LoopbackKind) return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsUp(string entry)
    {
        Span<byte> word = stackalloc byte[MostBytes];
        return Read(Path.Combine(entry, "operstate"), word) is int length && word[..WithoutLineEnds(word, length)].SequenceEqual("up"u8);
    }

    private static int? Kind(string entry)
    {
        Span<byte> word = stackalloc byte[MostBytes];
        if (Read(Path.Combine(entry, "type"), word) is not int length) return null;
        var digits = word[..WithoutLineEnds(word, length)];
        if (digits.IsEmpty || digits.Length > 9) return null;
        var kind = 0;
        foreach (var b in digits)
        {
            if (b is < (byte)'0' or > (byte)'9') return null;
            kind = kind * 10 + (b - '0');
        }
        return kind;
    }

    /// <summary>
    /// How many of the first <paramref name="length"/> bytes are left once the line ends at their
    /// end are taken off: a plain loop, where the span trim would be compiled afresh at each start.
    /// </summary>
    private static int WithoutLineEnds(Span<byte> word, int length)
    {
        while (length > 0 && word[length - 1] == (byte)'\n') length--;
        return length;
    }

    /// <summary>The first bytes of the file at <paramref name="path"/> into <paramref name="into"/>: how many, or null when it cannot be read.</summary>
    private static int? Read(string path, Span<byte> into)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return RandomAccess.Read(handle, into, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
