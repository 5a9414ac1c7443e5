using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// An off-screen image a camera draws into. Its <see cref="Texture"/> can be drawn like any texture
/// (by sprites, materials and the UI) and shows the camera's last image the right way up. The GPU side
/// is made by the backend on first use and freed after <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Texture = new Texture2D(name, width, height) { RenderTarget = this };
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>The image as a texture. Its CPU pixels stay empty; read the image with <see cref="IRenderBackend.ReadPixels"/>.</summary>
    public Texture2D Texture { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Frees the GPU image at the backend's next frame; a released texture is no longer drawn into.</summary>
    public void Release() => IsReleased = true;
}
