namespace Duskwater.Engine;

/// <summary>
/// Draws a runtime's scene: cameras by depth, each drawing its renderers, then the 2D overlays.
/// The desktop backend draws with the GPU; the null backend draws nothing.
/// </summary>
public interface IRenderBackend
{
    /// <summary>True when something is really drawn (a window exists).</summary>
    bool IsVisible { get; }

    void Render(GameRuntime runtime);

    /// <summary>Asks for the next drawn frame to be written as a PNG; false when nothing can be captured.</summary>
    bool RequestScreenshot(string path);

    /// <summary>A copy of a render texture's current image, rows from the top; blank when it was never drawn.</summary>
    Texture2D ReadPixels(RenderTexture target) => new(target.Name, target.Width, target.Height);
}
