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

    void PushClip(Rect rect);

    void PopClip();
}
