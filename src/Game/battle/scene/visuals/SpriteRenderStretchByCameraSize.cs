/*
 * Sets its object's scale each frame from the main camera's orthographic size and the screen's
 * aspect ratio.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Scales a backdrop sprite with the battle camera's view so it always fills the screen's width.</summary>
public sealed class SpriteRenderStretchByCameraSize : Component
{
    private Camera? _camera;
    private SpriteRenderer? _render;

    public Camera? Camera { get => _camera; set => _camera = value; }

    public SpriteRenderer? Render { get => _render; set => _render = value; }

    protected override void Awake()
    {
        // The camera held here only decides whether the component stays enabled; Update looks up
        // the main one afresh.
        _camera ??= Camera.Main(Runtime);
        if (_camera is null)
            Enabled = false;
    }

    protected override void Update()
    {
        var main = Camera.Main(Runtime);
        var screen = Runtime.Screen;
        if (main is null || screen.Height <= 0)
            return;
        // The view's width in world units: size 5 at 1920 x 1080 gives about 17.78.
        var scale = (float)((double)main.OrthographicSize * 2.0 * screen.Width / screen.Height);
        Transform.LocalScale = new System.Numerics.Vector3(scale);
    }
}
