namespace Glimmerkin.Platform.Engine;

/// <summary>What a type that reads its own scene values (<see cref="ISceneValue{TSelf}"/>) may use while reading one.</summary>
public sealed record SceneValueContext(string AssetsFolder, string FileLabel);
