using System.Reflection;
using Glimmerkin.Platform.Automation;

namespace Glimmerkin.Platform.Host;

/// <summary>What a program hands the host: its platform layers, where its behaviours live, and how to open a window.</summary>
/// <param name="Modules">The platform layers, attached in this order before the first scene loads.</param>
/// <param name="BehaviorAssemblies">Assemblies whose behaviour classes scene files may name.</param>
/// <param name="WindowFactory">Opens the window backend; a function, so headless runs never load it.</param>
public sealed record HostSetup(
    IReadOnlyList<IHostModule> Modules,
    IReadOnlyList<Assembly> BehaviorAssemblies,
    Func<IWindowBackend>? WindowFactory);
