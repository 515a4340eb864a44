namespace Glimmerkin.Platform.Engine;

/// <summary>The form a settings property's value takes.</summary>
public enum SettingKind
{
    /// <summary>A text of at most <see cref="BuildSettings.MaxTextLength"/> characters.</summary>
    Text,
    /// <summary>A text that is empty or an absolute http:// or https:// address.</summary>
    Address,
    /// <summary>A short list (at most 64) of texts.</summary>
    Texts,
}
