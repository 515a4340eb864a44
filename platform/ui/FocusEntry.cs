using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// One stop of the keyboard's focus ring: a button of the app's UI or a control an overlay draws.
/// Two entries are the same stop when they share <see cref="Id"/> (the button, or the control's path).
/// </summary>
public sealed class FocusEntry
{
    private readonly OverlayControl? _control;

    internal FocusEntry(UiButton button, RectF bounds)
    {
        Button = button;
        Id = button;
        Name = button.Node.Name;
        Path = button.Node.Path;
        Bounds = bounds;
        CornerRadius = button.ShadedImage?.CornerRadius ?? 0f;
        IsMain = button.MainAction;
    }

    internal FocusEntry(OverlayControl control)
    {
        _control = control;
        Id = control.Path;
        Name = control.Name;
        Path = control.Path;
        Bounds = control.Bounds;
        CornerRadius = control.CornerRadius;
        IsMain = control.IsMain;
    }

    /// <summary>The button, for a stop in the app's UI; null for an overlay's control.</summary>
    public UiButton? Button { get; }
    public string Name { get; }
    public string Path { get; }
    /// <summary>Where it is drawn, in canvas pixels.</summary>
    public RectF Bounds { get; }
    public float CornerRadius { get; }
    public bool IsMain { get; }
    internal object Id { get; }

    /// <summary>Shows or clears the press look while a key holds it down (an overlay's control gets the ring's own shade).</summary>
    internal void ShowPressed(bool pressed)
    {
        if (Button is not null) Button.IsKeyPressed = pressed;
    }

    /// <summary>Does what a tap does.</summary>
    internal void Press()
    {
        if (Button is not null)
        {
            if (Button.CanClick) Button.PerformClick();
        }
        else _control!.Press();
    }
}
