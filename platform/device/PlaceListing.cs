using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>A place the client knows: the game mode's title, who made it and its picture (null: none).</summary>
public sealed record PlaceListing(string Place, string Title, string Creator, Picture? Picture);
