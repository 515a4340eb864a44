namespace Glimmerkin.Platform.Ui;

/// <summary>When a scroll view shows one of its scrollbars.</summary>
public enum ScrollbarVisibility
{
    /// <summary>Shown as laid out; the view never hides it.</summary>
    Permanent = 0,
    /// <summary>Shown only while the content is larger than the viewport on that axis.</summary>
    AutoHide = 1,
    /// <summary>As <see cref="AutoHide"/>, and the view lays out its viewport to take the bar's room while the bar is hidden.</summary>
    AutoHideAndExpandViewport = 2,
}
