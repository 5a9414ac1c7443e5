/*
 * Stands in for a drawing backend where nothing is drawn: Render only counts calls, a screenshot
 * request logs an error and returns false, and ReadPixels builds a texture from the target's name
 * and size.
 */
namespace Duskwater.Engine;

/// <summary>Headless rendering: every component works, nothing is drawn.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool IsVisible => false;

    public int FramesRendered { get; private set; }

    public void Render(GameRuntime runtime) => FramesRendered++;

    public bool RequestScreenshot(string path)
    {
        Log.Error($"No screenshot written to \"{path}\": nothing is drawn without a window.");
        return false;
    }

    public Texture2D ReadPixels(RenderTexture target) => new(target.Name, target.Width, target.Height);
}
