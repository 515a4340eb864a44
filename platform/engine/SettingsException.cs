namespace Glimmerkin.Platform.Engine;

/// <summary>A settings file that is missing or malformed.</summary>
public sealed class SettingsException(string message) : Exception(message);
