using System.Globalization;
using Glimmerkin.Platform.Device;

namespace Glimmerkin.Tests.Device;

/// <summary>Both ways of keeping the app's descriptors from the programs it starts mark a descriptor that had no close-on-exec flag.</summary>
public sealed class InheritedDescriptorsTests
{
    // O_CLOEXEC as the kernel shows it in /proc/self/fdinfo (octal).
    private const int CloseOnExecFlag = 0x80000;

    private static bool ClosesOnExec(int fd)
    {
        var flags = File.ReadLines($"/proc/self/fdinfo/{fd}").First(l => l.StartsWith("flags:", StringComparison.Ordinal));
        return (Convert.ToInt32(flags["flags:".Length..].Trim(), 8) & CloseOnExecFlag) != 0;
    }

    [Theory]
    [InlineData("at once")]
    [InlineData("one by one")]
    public void ADescriptorWithoutTheFlagGetsIt(string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var file = File.OpenRead("/proc/self/status");
        var copy = Descriptors.Dup((int)file.SafeFileHandle.DangerousGetHandle());
        int[] standard = [0, 1, 2];
        var standardBefore = standard.Select(ClosesOnExec).ToArray();
        try
        {
            Assert.False(ClosesOnExec(copy), $"descriptor {copy.ToString(CultureInfo.InvariantCulture)} already closes on exec");
            if (how == "at once") Assert.True(InheritedDescriptors.MarkAllAtOnce(), "this machine has close_range");
            else InheritedDescriptors.MarkOneByOne();
            Assert.True(ClosesOnExec(copy));
            // Standard input, output and error stay as they were: the started program gets them.
            Assert.Equal(standardBefore, standard.Select(ClosesOnExec));
        }
        finally
        {
            Descriptors.Close(copy);
        }
    }
}
