namespace Glimmerkin.Platform.Engine;

/// <summary>What a converter may use while reading a field value.</summary>
public sealed record SceneValueContext(string AssetsFolder, string FileLabel);
