namespace Duskwater.Engine.UI;

/// <summary>
/// One glyph, in fractions of the font size: the pen advance, and the box of its bitmap relative to
/// the pen position on the baseline (left edge, bottom edge measured upwards, width, height).
/// <see cref="Codepoint"/> is the codepoint actually drawn, which differs from the one asked for
/// when the font lacks it.
/// </summary>
public readonly record struct GlyphMetrics(int Codepoint, float Advance, float Left, float Bottom, float Width, float Height)
{
    public bool IsBlank => Width <= 0f || Height <= 0f;
}
