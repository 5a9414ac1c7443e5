using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// 2D drawing in screen pixels (origin bottom-left, y up) for overlays and the UI.
/// Valid only inside an overlay callback.
/// </summary>
public interface IDraw2D
{
    int Width { get; }
    int Height { get; }

    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint);

    /// <summary>Draws one line of text with its baseline box's bottom-left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold = false);

    Vector2 MeasureText(string text, float size, bool bold = false);

    /// <summary>
    /// Draws a quad given by four corners in order around it (any winding), plain when
    /// <paramref name="texture"/> is null, else textured with one coordinate per corner in 0..1
    /// (u to the right, v down from the texture's top row). Degenerate quads draw triangles.
    /// </summary>
    void DrawQuad(Texture2D? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color);

    /// <summary>
    /// Draws the bitmap of one glyph of the game's font into the quad of its box: corners
    /// bottom-left, bottom-right, top-right, top-left, as <see cref="UI.ITextMetrics"/> measures the box.
    /// </summary>
    void DrawGlyph(int codepoint, bool bold, ReadOnlySpan<Vector2> corners, Color color);

    /// <summary>Clips later drawing to a screen rectangle, intersected with the clip already in force.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
