/*
 * Holds four mutable side amounts, zero by default, and adds opposite sides on each read, so the
 * totals follow later changes.
 */
namespace Duskwater.Engine.UI;

/// <summary>Padding inside a layout group's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }
    /// <summary>
    /// Sides are not clamped, so a negative one lowers the sum: 8 and -3 give 5.
    /// </summary>
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
