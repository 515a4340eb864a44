using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Glimmerkin.Platform.Engine;

/// <summary>
/// Opens a file for reading only when it is a plain file. A pipe, a device or a folder put where
/// a data file belongs is refused at once: on Linux the file is opened without blocking (a pipe
/// with no writer would otherwise hold the open for ever) and its type read from the open handle,
/// so what is checked is what is read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// A read-only stream on <paramref name="path"/>. Throws <see cref="NotAPlainFileException"/> (an
    /// <see cref="IOException"/>) when it is not a plain file, and the usual IO exceptions when it cannot be opened.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw NotPlain("a folder");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        var fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = Kind(fd);
            if (kind != RegularKind) throw NotPlain(Describe(kind));
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Why <paramref name="path"/> is not a plain file ("it is a pipe, not a plain file"), or null when it is one or is missing.</summary>
    public static string? NotPlainKind(string path) =>
        KindOf(path) is int kind && kind != RegularKind ? NotPlain(Describe(kind)).Message : null;

    /// <summary>
    /// Why <paramref name="path"/> is no place to stream lines to: a pipe (opening one that
    /// nobody reads waits for ever), a socket, a folder or a block device (a disk, which a
    /// write would overwrite). Null for a plain file, a character device (the null device, a
    /// terminal, the full device) or a path that is missing.
    /// </summary>
    public static string? NotWritableKind(string path) =>
        KindOf(path) is int kind && kind is not (RegularKind or CharacterDeviceKind) ? NotPlain(Describe(kind)).Message : null;

    /// <summary>The type bits of what <paramref name="path"/> names (links followed), or null when it is missing.</summary>
    private static int? KindOf(string path)
    {
        if (Directory.Exists(path)) return FolderKind;
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsLinux()) return RegularKind;
        var fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) return null;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return Kind(fd);
    }

    private static NotAPlainFileException NotPlain(string what) => new($"it is {what}, not a plain file");

    private static Exception OpenError(string path, int errno) => errno switch
    {
        NoSuchEntry => new FileNotFoundException($"Could not find file '{path}'.", path),
        NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
    };

    /// <summary>The type bits of the open file's mode.</summary>
    private static int Kind(int fd)
    {
        var buffer = new byte[FileStamp.StatxSize];
        if (FileStamp.Statx(fd, "", EmptyPath, FileStamp.TypeMask, buffer) != 0)
            throw new IOException($"the file's type cannot be read ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        return FileStamp.TypeOf(buffer);
    }

    private static string Describe(int kind) => kind switch
    {
        0x1000 => "a pipe",
        CharacterDeviceKind => "a character device",
        0x6000 => "a block device",
        FolderKind => "a folder",
        0xC000 => "a socket",
        _ => "not a plain file",
    };

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const int RegularKind = FileStamp.RegularKind;
    private const int CharacterDeviceKind = 0x2000;
    private const int FolderKind = FileStamp.FolderKind;
    private const int NotPermitted = 1;
    private const int NoSuchEntry = 2;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;

    // Marshalled by generated code around a plain call, which the build compiles ahead: a
    // runtime-made marshalling stub would be compiled at the first file read of every start.
    [LibraryImport("libc.so.6", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
