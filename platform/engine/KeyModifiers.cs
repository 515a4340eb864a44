namespace Glimmerkin.Platform.Engine;

/// <summary>The modifier keys that were down when a key event happened.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
}
