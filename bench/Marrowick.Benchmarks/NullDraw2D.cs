/*
 * Takes the drawing calls of IDraw2D and only adds one to Calls for them, clip pushes and pops
 * included; the counter is not reset, so a caller wanting one frame's calls must take a
 * difference.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Benchmarks;

/// <summary>A 2D target that draws nothing, so a UI frame's own cost is what is measured.</summary>
internal sealed class NullDraw2D(int width, int height) : IDraw2D
{
    public int Width => width;

    public int Height => height;

    public int Calls { get; private set; }

    public void FillRect(Rect rect, Color color) => Calls++;

    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls++;

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) => Calls++;

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) => Calls++;

    /// <summary>
    /// Not counted in Calls. Width is estimated from length alone, bold ignored: four characters at
    /// size 20 give 40 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

    public void DrawQuad(Texture2D? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color) => Calls++;

    public void DrawGlyph(int codepoint, bool bold, ReadOnlySpan<Vector2> corners, Color color) => Calls++;

    public void PushClip(Rect rect) => Calls++;

    public void PopClip() => Calls++;
}
