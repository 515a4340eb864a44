using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// A renderer that draws nothing and writes down what a frame would show: every line of text
/// with the colour actually drawn behind it (see <see cref="Backdrop"/>). Works with or without
/// a window; text is measured as <paramref name="measurer"/> measures it.
/// </summary>
public sealed class DrawingRecorder(IRenderer measurer) : IRenderer
{
    private readonly Backdrop _backdrop = new();
    private readonly List<DrawnText> _texts = new();
    private string? _element;
    private bool _dimmed;
    private RectF? _room;

    public Vector2 CanvasSize => measurer.CanvasSize;

    /// <summary>The lines of text drawn since the frame began, in drawing order.</summary>
    public IReadOnlyList<DrawnText> Texts => _texts;

    /// <summary>Names the element the next lines of text belong to, until <see cref="EndElement"/>.</summary>
    public void BeginElement(string element, bool dimmed)
    {
        _element = element;
        _dimmed = dimmed;
    }

    public void EndElement()
    {
        _element = null;
        _dimmed = false;
    }

    /// <summary>Names the box the next lines of text are drawn in, until <see cref="EndBox"/>.</summary>
    public void BeginBox(RectF box) => _room = box;

    public void EndBox() => _room = null;

    /// <summary>The recorder <paramref name="renderer"/> draws into, seen through a text scaler; null when it is none.</summary>
    public static DrawingRecorder? Under(IRenderer renderer) => renderer switch
    {
        DrawingRecorder recorder => recorder,
        ScaledTextRenderer scaled => Under(scaled.Inner),
        _ => null,
    };

    public void BeginFrame(Rgba background)
    {
        _backdrop.Begin(background);
        _texts.Clear();
        EndElement();
        EndBox();
    }

    public void EndFrame() { }

    public void FillRect(RectF rect, Rgba color, float cornerRadius = 0f) => _backdrop.Fill(rect, color, cornerRadius);

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius = 0f) => _backdrop.Stroke(rect, color, thickness, cornerRadius);

    public void DrawPicture(Picture picture, RectF rect, Rgba tint, float cornerRadius = 0f) => _backdrop.Picture(rect, tint, cornerRadius);

    public void DrawTextLine(string text, Vector2 position, float size, Rgba color)
    {
        if (text.Length == 0 || color.A <= 0f) return;
        var width = MeasureText(text, size).X;
        var box = _backdrop.Visible(new RectF(position.X, position.Y, width, size));
        if (box.Width <= 0f || box.Height <= 0f) return;
        var (ratio, behind) = _backdrop.WorstUnder(box, color);
        _texts.Add(new DrawnText(_element ?? $"\"{text}\"", text, box, size, color, behind, ratio, _dimmed, _room));
    }

    public Vector2 MeasureText(string text, float size) => measurer.MeasureText(text, size);

    public void PushClip(RectF rect) => _backdrop.PushClip(rect);

    public void PopClip() => _backdrop.PopClip();
}
