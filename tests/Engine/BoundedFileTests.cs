/*
 * Checks BoundedFile by writing files of known size into a temporary folder and reading them back
 * under one shared limit. The last test reads a kernel file instead, whose reported size cannot be
 * relied on.
 */
using Glimmerkin.Platform.Engine;
using Glimmerkin.Tests.Support;

namespace Glimmerkin.Tests.Engine;

/// <summary>Files read whole within a size limit: every byte up to the limit, nothing past it.</summary>
public sealed class BoundedFileTests
{
    private const long Limit = 10_000;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4097)]
    [InlineData(Limit)]
    public void AFileUpToTheLimitIsReadWhole(long size)
    {
        using var temp = new TempFolder("glimmerkin-bounded-");
        // The cast keeps the low byte, so index 37 gives 259 and is stored as 3. The varied
        // pattern makes lost or shifted bytes show.
        var bytes = Enumerable.Range(0, (int)size).Select(i => (byte)(i * 7)).ToArray();
        var file = temp.Write("data.bin", bytes);
        Assert.Equal(bytes, BoundedFile.ReadAllBytes(file, Limit));
    }

    [Fact]
    public void AFileOverTheLimitIsRefusedNamingBothSizes()
    {
        using var temp = new TempFolder("glimmerkin-bounded-");
        // One byte past the limit, where the theory above still accepts exactly 10000.
        var file = temp.Write("data.bin", new byte[Limit + 1]);
        var e = Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllBytes(file, Limit));
        Assert.Equal("it is 10001 bytes, more than the 10000 bytes such a file can be", e.Message);
    }

    [Fact]
    public void TextLosesItsByteOrderMarkOnly()
    {
        using var temp = new TempFolder("glimmerkin-bounded-");
        // The first three bytes are the UTF-8 mark; C3 A9 is é and must survive.
        var file = temp.Write("text.json", [0xEF, 0xBB, 0xBF, (byte)'{', 0xC3, 0xA9, (byte)'}']);
        Assert.Equal("{é}", BoundedFile.ReadAllText(file, Limit));
    }

    [Fact]
    public void AFileThatGivesNoSizeIsStillReadWhole()
    {
        // The kernel's own files say they are empty and are not.
        if (!OperatingSystem.IsLinux()) return;
        var text = BoundedFile.ReadAllText("/proc/self/status", BoundedFile.SmallFileLimit);
        Assert.StartsWith("Name:", text, StringComparison.Ordinal);
        Assert.Contains("VmHWM:", text, StringComparison.Ordinal);
    }
}
