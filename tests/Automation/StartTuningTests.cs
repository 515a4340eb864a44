using Glimmerkin.Platform.Host;

namespace Glimmerkin.Tests.Automation;

/// <summary>The start's warm-up workers: only a JIT-compiled program starts them.</summary>
public sealed class StartTuningTests
{
    [Fact]
    public void AJitCompiledProgramIsNotTakenForTheNativeBuild()
    {
        // The native build, whose assemblies have no files of their own, starts no workers.
        Assert.False(StartTuning.CompiledAhead);
    }
}
