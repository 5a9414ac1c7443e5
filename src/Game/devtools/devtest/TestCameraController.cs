using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A test scene's camera holder; it watches the A key and does nothing with it.</summary>
public sealed class TestCameraController : Component
{
    public Camera? camera;
    public SpriteRenderer? RenderS;

    protected override void Update()
    {
        _ = Runtime.Input.GetKeyUp(Key.A);
    }
}
