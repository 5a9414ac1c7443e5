namespace Duskwater.Engine;

/// <summary>
/// Takes a camera's image each time the camera draws (set it as <see cref="Camera.ImageEffect"/>):
/// the camera draws into <c>source</c>, and the effect puts what should be seen into
/// <c>destination</c> (the camera's target texture, or null for the screen) through
/// <see cref="IImageBlit.Blit"/>. Called on the main thread while the frame is drawn; the blitter is
/// valid only during the call. A destination the effect leaves alone keeps what it held.
/// </summary>
public interface ICameraImageEffect
{
    /// <summary>False: the camera draws as if it had no effect.</summary>
    bool IsActiveAndEnabled { get; }

    void OnRenderImage(RenderTexture source, RenderTexture? destination, IImageBlit blit);
}
