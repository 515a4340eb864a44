using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Render;

/// <summary>
/// One line of text as a frame drew it: the element it belongs to (an object's path, or the text
/// itself in quotes for what an overlay draws), its box on the canvas, its ink, the colour behind
/// it where it reads worst and that contrast ratio. <paramref name="Dimmed"/>: the text of a
/// control that cannot be used now, drawn faded on purpose. <paramref name="Room"/>: the box an
/// overlay drew the line in (see <see cref="TextInBox"/>), which it must not leave; null for others.
/// </summary>
public readonly record struct DrawnText(string Element, string Text, RectF Box, float Size, Rgba Ink, Rgba Background, double Ratio, bool Dimmed, RectF? Room = null);
