using System.Numerics;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Ui;

/// <summary>
/// A row of page dots: which page of how many is on show. The row draws one dot a page, centred
/// in its box, in the look of two laid-out dots: <see cref="Dot"/> for the other pages and
/// <see cref="CurrentDot"/> for the page on show (their pictures, tints, corners, sizes and the
/// contrast they keep against what lies behind them; the
/// two are patterns and stay hidden). The dots are nodes named "Dot1", "Dot2", ... under the row.
/// </summary>
public sealed class PageDots : NodeBehavior
{
    public UiImage? Dot;
    public UiImage? CurrentDot;
    /// <summary>Canvas pixels between two dots.</summary>
    public float Gap = 20f;

    private readonly List<SceneNode> _dots = new();

    /// <summary>Pages shown, and the 0-based page on show (-1 until <see cref="Show"/>).</summary>
    public int Count { get; private set; }
    public int Current { get; private set; } = -1;

    /// <summary>The name of the dot of 0-based page <paramref name="page"/>.</summary>
    public static string DotName(int page) => "Dot" + (page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lays the row out for page <paramref name="current"/> of <paramref name="count"/> (0-based), replacing any dots shown before.</summary>
    public void Show(int current, int count)
    {
        count = Math.Max(0, count);
        foreach (var old in _dots) old.Destroy();
        _dots.Clear();
        Hide(Dot);
        Hide(CurrentDot);
        Count = count;
        Current = current;
        if (!IsSet(Dot) || !IsSet(CurrentDot) || count == 0) return;

        var sizes = new Vector2[count];
        var total = Gap * (count - 1);
        for (var i = 0; i < count; i++)
        {
            sizes[i] = SizeOf(i == current ? CurrentDot! : Dot!);
            total += sizes[i].X;
        }
        // Many pages: the row shrinks to its box rather than run off it.
        var room = UiLayout.CanvasRectOf(Node).Width;
        var scale = room > 0 && total > room ? room / total : 1f;
        var gap = Gap * scale;
        for (var i = 0; i < count; i++) sizes[i] *= scale;
        var x = -total * scale / 2;
        for (var i = 0; i < count; i++)
        {
            var pattern = i == current ? CurrentDot! : Dot!;
            var node = new SceneNode(DotName(i));
            var box = new RectBox { AnchorMin = new(0.5f, 0.5f), AnchorMax = new(0.5f, 0.5f) };
            box.OffsetMin = new Vector2(x, -sizes[i].Y / 2);
            box.OffsetMax = new Vector2(x + sizes[i].X, sizes[i].Y / 2);
            node.Add(box);
            node.Add(new UiImage { Tint = pattern.Tint, Picture = pattern.Picture, CornerRadius = pattern.CornerRadius, MinContrast = pattern.MinContrast, CatchesPointer = false });
            Node.AddChild(node);
            _dots.Add(node);
            x += sizes[i].X + gap;
        }
    }

    private static Vector2 SizeOf(UiImage pattern) => pattern.Node.Find<RectBox>()?.SizeDelta is { X: > 0, Y: > 0 } size ? size : new Vector2(24, 24);

    private static void Hide(UiImage? pattern)
    {
        if (IsSet(pattern)) pattern!.Node.SetActive(false);
    }
}
