namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private RenderRegistry? _rendering;

    public RenderRegistry Rendering
    {
        get
        {
            if (_rendering is null)
            {
                _rendering = new RenderRegistry();
                AddSystem(FramePhase.BeforeRender, () => _rendering.BeforeRender(this), runsWhilePaused: true);
            }
            return _rendering;
        }
    }

    /// <summary>Asks the backend to write the next drawn frame to a PNG file.</summary>
    public bool RequestScreenshot(string path) => Renderer.RequestScreenshot(path);

    /// <summary>A copy of what the render texture holds now (blank when nothing is drawn, as headless).</summary>
    public Texture2D ReadPixels(RenderTexture target) => Renderer.ReadPixels(target);
}
