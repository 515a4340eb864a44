using System.Numerics;

namespace Glimmerkin.Platform.Render;

/// <summary>What a picture canvas is made for: the canvas, the safe area whose outside is drawn dark (null: the whole screen is safe), and the font file.</summary>
public sealed record PictureSpec(Vector2 CanvasSize, RectF? SafeArea, string FontPath);
