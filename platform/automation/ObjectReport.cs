using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Automation;

/// <summary>One object as a failure's folder shows it: its rectangle on the canvas (top left, y down), its text and, for a button, whether it takes a press.</summary>
public sealed record ObjectReport(RectF? Rect, string? Text, bool? Interactable);
