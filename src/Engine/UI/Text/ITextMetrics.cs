namespace Duskwater.Engine.UI;

/// <summary>
/// Measurements of the game's font (regular and bold faces) that text layout needs, available
/// without a window. Every length is a fraction of the font size: multiply by the size in pixels.
/// </summary>
public interface ITextMetrics
{
    /// <summary>Height of the line box above the baseline.</summary>
    float Ascent { get; }

    /// <summary>Depth of the line box below the baseline (positive).</summary>
    float Descent { get; }

    /// <summary>Distance from one baseline to the next at single spacing.</summary>
    float LineHeight { get; }

    /// <summary>The glyph drawn for a codepoint; codepoints the font lacks come back as the glyph of "?".</summary>
    GlyphMetrics GetGlyph(int codepoint, bool bold);
}
