namespace Duskwater.Engine;

/// <summary>Copies one image into another during a camera's drawing (see <see cref="ICameraImageEffect"/>).</summary>
public interface IImageBlit
{
    /// <summary>
    /// Replaces <paramref name="destination"/> (null: the screen area the camera draws to) with
    /// <paramref name="source"/> stretched over it, drawn through the material's shader when it has one
    /// (texture0 is the source), with the material's values; alpha is copied, not blended.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture? destination, Material? material = null);
}
