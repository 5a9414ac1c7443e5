using System.Numerics;

namespace Duskwater.Engine;

/// <summary>Draws a sprite facing the camera's plane (x-y), after opaque geometry, sorted by layer and order.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Whether sprite masks cut this sprite (see <see cref="SpriteMask"/>).</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>
    /// The drawn size in the object's local units: the sprite's own size until one is set; a set size
    /// stretches the sprite over it (pieces that grow with a length keep one sprite).
    /// </summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.WorldSize ?? Vector2.Zero;
        set => _size = value;
    }

    /// <summary>The world-space box (x-y) around the drawn sprite; empty at the object's position without a sprite.</summary>
    public Rect WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (Sprite is not { } sprite)
            {
                var p = Vector3.Transform(Vector3.Zero, m);
                return new Rect(p.X, p.Y, 0f, 0f);
            }
            var size = Size;
            var x0 = -sprite.Pivot.X * size.X;
            var y0 = -sprite.Pivot.Y * size.Y;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(x0, y0), new(x0 + size.X, y0), new(x0, y0 + size.Y), new(x0 + size.X, y0 + size.Y)])
            {
                var w = Vector3.Transform(new Vector3(corner, 0f), m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return Rect.MinMax(min, max);
        }
    }
}
