using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A clickable area; on click it calls its bound operations in order. A click is a press and a
/// release on the same interactable button. Hover and press shade the target image as it is
/// drawn (its <see cref="UiImage.Tint"/> stays as set); a non-interactable button is drawn dimmed.
/// </summary>
public sealed class UiButton : NodeBehavior, IPointerTarget
{
    public bool Interactable = true;
    public List<OperationBinding> OnClick = new();
    /// <summary>The image that shows hover and press; the node's own image when unset.</summary>
    public UiImage? TargetImage;
    public Shade HoverShade = new(0.93f, 0.93f, 0.93f, 1f);
    public Shade PressedShade = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Multiplies the colours of the whole button (image and label) while it is not interactable.</summary>
    public Shade DisabledShade = new(0.85f, 0.85f, 0.85f, 0.45f);
    /// <summary>Keys that press this button while the keyboard reaches it (nothing covers it).</summary>
    public Key[] Shortcuts = NoShortcuts;
    // One empty list for every button: the runtime's shared empty array of a key type would be
    // compiled afresh at each start, on the path that builds the first scene.
    private static readonly Key[] NoShortcuts = new Key[0];
    /// <summary>The screen's main action: the keyboard's focus starts here.</summary>
    public bool MainAction;

    /// <summary>The pointer is over the button (and, during a press, it is this button's press).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>Held down from the keyboard (Enter, Space or one of its shortcuts).</summary>
    public bool IsKeyPressed { get; internal set; }
    /// <summary>The keyboard's focus ring is on this button.</summary>
    public bool IsFocused { get; internal set; }
    /// <summary>Clicks so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Raised on every click, after the bound operations.</summary>
    public event Action? Clicked;

    /// <summary>Can take a click now: alive, active, enabled and interactable.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>A click does something: operations are bound or someone listens. A button without is only a pointer shield.</summary>
    internal bool HasAction => OnClick.Count > 0 || Clicked is not null;

    /// <summary>The image drawn with the hover and press shades.</summary>
    public UiImage? ShadedImage => IsSet(TargetImage) ? TargetImage : Sibling<UiImage>();

    /// <summary>The colour multiplier for the target image in the current state.</summary>
    internal Shade StateShade => !Interactable ? Shade.None : IsPressed || IsKeyPressed ? PressedShade : IsHovered ? HoverShade : Shade.None;

    internal void PerformClick()
    {
        Clicks++;
        Runtime.Trace.Emit("click", ("name", Node.Name), ("path", Node.Path));
        foreach (var binding in OnClick.ToArray()) binding.Invoke();
        Clicked?.Invoke();
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        IsKeyPressed = false;
    }
}
