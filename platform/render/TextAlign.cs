/*
 * Names nine text alignments, row by row; the default value is TopLeft.
 */
namespace Glimmerkin.Platform.Render;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
