using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Ui;

/// <summary>A text element drawn inside its rectangle.</summary>
public sealed class UiText : NodeBehavior
{
    public string Text = "";
    public float FontSize = 48f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.TopLeft;
    /// <summary>Breaks lines at spaces to fit the rectangle's width; explicit line breaks always count.</summary>
    public bool Wrap = true;
    /// <summary>Line distance as a multiple of the font size.</summary>
    public float LineSpacing = 1.25f;
    /// <summary>Inner space on every side, in canvas pixels.</summary>
    public float Margin;
    /// <summary>Cuts off what does not fit inside the rectangle.</summary>
    public bool Clip;
    /// <summary>The node's box grows or shrinks in height to hold all lines (the node needs a <see cref="RectBox"/>).</summary>
    public bool FitHeight;
    public bool CatchesPointer;
    /// <summary>
    /// The ink follows what is drawn behind the text: where <see cref="Color"/> does not stand out
    /// enough from it, the text is drawn in <see cref="DarkInk"/> when that reads better.
    /// </summary>
    public bool AutoInk = true;
    /// <summary>The ink for light backgrounds, taken with <see cref="Color"/>'s alpha.</summary>
    public Rgba DarkInk = new(27 / 255f, 21 / 255f, 48 / 255f, 1f);

    /// <summary>
    /// The size the text is drawn at: <see cref="FontSize"/> times the run's font scale
    /// (<see cref="UiSystem.FontScale"/>), or less where that would not fit its box (<see cref="TextFit"/>).
    /// </summary>
    public float DrawnSize => _fitScale == Scale && _fitFontSize == FontSize && _fitText == Text ? _fittedSize : ScaledSize;

    /// <summary><see cref="FontSize"/> times the run's font scale, before fitting.</summary>
    public float ScaledSize => FontSize * Scale;

    private float Scale => Node?.Runtime is { } runtime && UiSystem.For(runtime) is { } ui ? ui.FontScale : 1f;

    // The size the layout fitted the text to, and for what (text, size, scale and box); plain
    // fields, as a tuple of five would be one more generic type for the first frame to make.
    private string? _fitText;
    private float _fitFontSize, _fitScale, _fitWidth, _fitHeight, _fittedSize;

    internal bool IsFittedFor(string text, float fontSize, float scale, float width, float height) =>
        _fitText == text && _fitFontSize == fontSize && _fitScale == scale && _fitWidth == width && _fitHeight == height;

    internal void SetFitted(string text, float fontSize, float scale, float width, float height, float size)
    {
        _fitText = text;
        _fitFontSize = fontSize;
        _fitScale = scale;
        _fitWidth = width;
        _fitHeight = height;
        _fittedSize = size;
    }

    // The last wrap, kept while text, size and width stay the same.
    internal (string Text, float Size, float Width, bool Wrap, object? Measure) CacheKey;
    internal IReadOnlyList<string>? CachedLines;
}
