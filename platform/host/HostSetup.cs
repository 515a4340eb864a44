using Glimmerkin.Platform.Automation;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;
using Glimmerkin.Platform.Wiring;

namespace Glimmerkin.Platform.Host;

/// <summary>What a program hands the host: its platform layers, where its behaviours live, and how to open a window.</summary>
/// <param name="Modules">The platform layers, attached in this order before the first scene loads.</param>
/// <param name="BehaviorCatalogs">The catalogs of the program's behaviour classes scene files may name (each assembly's build writes one); the host adds the platform's own.</param>
/// <param name="WindowFactory">Opens the window backend; a function, so headless runs never load it.</param>
/// <param name="PictureFactory">Makes the canvas headless pictures are painted on; called only when a step asks for a picture.</param>
public sealed record HostSetup(
    IReadOnlyList<IHostModule> Modules,
    IReadOnlyList<BehaviorCatalog> BehaviorCatalogs,
    Func<IWindowBackend>? WindowFactory,
    Func<PictureSpec, IPictureCanvas>? PictureFactory = null)
{
    /// <summary>The program's name, its line for --help and its data folder's name.</summary>
    public required ProgramInfo Program { get; init; }

    /// <summary>
    /// Every settings property the program's layers and its own code read, in the order they are
    /// checked; the host adds its own (<see cref="HostSettings"/>). A property the files give
    /// that none declares stops the start.
    /// </summary>
    public required IReadOnlyList<SettingDeclaration> Settings { get; init; }
}
