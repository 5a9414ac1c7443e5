namespace Duskwater.Engine;

public sealed partial class GameRuntime
{
    private RenderRegistry? _rendering;

    public RenderRegistry Rendering => _rendering ??= new RenderRegistry();

    /// <summary>Asks the backend to write the next drawn frame to a PNG file.</summary>
    public bool RequestScreenshot(string path) => Renderer.RequestScreenshot(path);
}
