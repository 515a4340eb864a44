using System.Runtime.InteropServices;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// What a path names (a link at its end followed or not), and for a file its size and last-write
/// time. On Linux one system call answers it (no file-information objects are made, nor their code
/// met at start); elsewhere the runtime's file information does.
/// </summary>
public static partial class FileStamp
{
    /// <summary>What <see cref="Read"/> found at a path.</summary>
    public enum Kind
    {
        /// <summary>Nothing is there (or it cannot be looked at).</summary>
        Missing,
        File,
        Folder,
        Link,
        /// <summary>A pipe, a device or a socket.</summary>
        Other,
    }

    /// <summary>
    /// What <paramref name="path"/> is; for a <see cref="Kind.File"/> also its size in bytes and
    /// its last-write time in ticks (UTC, as <see cref="DateTime.Ticks"/>), else both 0.
    /// </summary>
    /// <param name="followLink">True to tell of what a link at the end of the path leads to; false to tell of the link (<see cref="Kind.Link"/>).</param>
    public static Kind Read(string path, bool followLink, out long size, out long lastWriteTicks)
    {
        size = 0;
        lastWriteTicks = 0;
        if (!OperatingSystem.IsLinux()) return ReadPortably(path, followLink, ref size, ref lastWriteTicks);
        var buffer = new byte[StatxSize];
        if (Statx(CurrentFolder, path, followLink ? 0 : NoFollow, TypeMask | SizeMask | WriteTimeMask, buffer) != 0) return Kind.Missing;
        var kind = TypeOf(buffer) switch
        {
            RegularKind => Kind.File,
            FolderKind => Kind.Folder,
            LinkKind => Kind.Link,
            _ => Kind.Other,
        };
        if (kind != Kind.File) return kind;
        size = BitConverter.ToInt64(buffer, SizeOffset);
        var seconds = BitConverter.ToInt64(buffer, WriteTimeOffset);
        var nanoseconds = BitConverter.ToUInt32(buffer, WriteTimeOffset + 8);
        lastWriteTicks = DateTime.UnixEpoch.Ticks + seconds * TimeSpan.TicksPerSecond + nanoseconds / 100;
        return kind;
    }

    private static Kind ReadPortably(string path, bool followLink, ref long size, ref long lastWriteTicks)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLink) return Kind.Link;
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        }
        if (!info.Exists) return Kind.Missing;
        if (info is DirectoryInfo) return Kind.Folder;
        size = ((FileInfo)info).Length;
        lastWriteTicks = info.LastWriteTimeUtc.Ticks;
        return Kind.File;
    }

    private const int CurrentFolder = -100;
    private const int NoFollow = 0x100;
    private const uint WriteTimeMask = 0x40;
    private const uint SizeMask = 0x200;
    private const int LinkKind = 0xA000;
    private const int SizeOffset = 40;
    private const int WriteTimeOffset = 112;

    // The C library's file-information call, shared with RegularFile. Its layout is the same on
    // every Linux architecture.
    internal const int StatxSize = 256;
    internal const uint TypeMask = 0x1;
    internal const int RegularKind = 0x8000;
    internal const int FolderKind = 0x4000;
    private const int ModeOffset = 28;
    private const int TypeBits = 0xF000;

    /// <summary>The type bits of the mode in a buffer <see cref="Statx"/> filled.</summary>
    internal static int TypeOf(byte[] buffer) => BitConverter.ToUInt16(buffer, ModeOffset) & TypeBits;

    // Marshalled by generated code around a plain call, which the build compiles ahead: a
    // runtime-made marshalling stub would be compiled at the first call of every start.
    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
