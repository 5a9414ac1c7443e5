using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class Extensions
{
    public const float SpritePixelsPerUnit = 87f;

    /// <summary>
    /// A new RGBA texture of the render texture's size holding the image last drawn into it (read back
    /// through the runtime's renderer; the headless renderer gives a blank image).
    /// </summary>
    public static Texture2D RenderTextureToTexture2D(this RenderTexture renderTexture, GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        ArgumentNullException.ThrowIfNull(runtime);
        var read = runtime.Renderer.ReadPixels(renderTexture);
        var texture = new Texture2D(renderTexture.Name, renderTexture.Width, renderTexture.Height);
        Array.Copy(read.Pixels, texture.Pixels, Math.Min(read.Pixels.Length, texture.Pixels.Length));
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A sprite over the whole texture, pivot at its centre, 87 pixels per unit.</summary>
    public static Sprite Texture2DToSprite(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), SpritePixelsPerUnit);
    }
}
