/*
 * Holds the four edge paddings that LayoutGroup subtracts from its rectangle before placing
 * children, with per-axis sums; left 4 and right 6 give a Horizontal of 10.
 */
namespace SunnyParcels.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    [Content]
    public float Left { get; set; }
    [Content]
    public float Right { get; set; }
    [Content]
    public float Top { get; set; }
    [Content]
    public float Bottom { get; set; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
