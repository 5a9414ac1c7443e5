namespace Duskwater.Engine;

/// <summary>Copies one image into another during a camera's drawing (see <see cref="ICameraImageEffect"/>).</summary>
public interface IImageBlit
{
    /// <summary>
    /// Draws <paramref name="source"/> stretched over <paramref name="destination"/> through the
    /// material's shader when it has one (texture0 is the source), with the material's values. A
    /// destination image is replaced, alpha included; the screen (null) gets the source laid over what
    /// earlier cameras drew there.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? destination, Material? material = null);
}
