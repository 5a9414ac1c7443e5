namespace Duskwater.Engine;

/// <summary>Draws a sprite facing the camera's plane (x-y), after opaque geometry, sorted by layer and order.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Whether sprite masks cut this sprite (see <see cref="SpriteMask"/>).</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }
}
