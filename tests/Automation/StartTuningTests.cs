using Glimmerkin.Platform.Host;

namespace Glimmerkin.Tests.Automation;

/// <summary>The start's warm-up workers: only a JIT-compiled program starts them.</summary>
public sealed class StartTuningTests
{
    [Fact]
    public void AJitCompiledProgramIsNotTakenForTheNativeBuild()
    {
        // The test host, like every JIT build's host, hands the runtime its list of assemblies;
        // only the native build, which has none, starts no workers.
        Assert.False(Glimmerkin.Platform.Engine.ProgramForm.CompiledAhead);
    }
}
