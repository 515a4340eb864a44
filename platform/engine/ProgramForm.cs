namespace Glimmerkin.Platform.Engine;

/// <summary>How this code was built into the running program.</summary>
internal static class ProgramForm
{
    /// <summary>
    /// Whether this code was compiled ahead into a single program (the native build). The JIT
    /// build's host (the app's own launcher, <c>dotnet</c>, the test host) always hands the runtime
    /// the list of assemblies it may load; the native program has no such list. Asking for it
    /// costs a look-up, where asking an assembly for its file would wake the reflection machinery.
    /// </summary>
    internal static bool CompiledAhead => AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is null;
}
