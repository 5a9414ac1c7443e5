using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle canvas that holds the parent of the units' health bars, and gives units the canvas's
/// rectangle and the camera that draws the field for placing them.
/// </summary>
public sealed class WindowBattleSceneTransforms : WindowBase, IBattleHealthCanvas
{
    private RectTransform _healthTransform = null!;

    /// <summary>The parent of the health bar widgets.</summary>
    public RectTransform HealthTransform => _healthTransform;

    /// <summary>The rectangle of the window's canvas (its size is the canvas size).</summary>
    public RectTransform? CanvasRectTransform { get; private set; }

    /// <summary>The scene's main camera when the window was made.</summary>
    public Camera? Camera3d { get; private set; }

    protected override void OnCreate()
    {
        Camera3d = Camera.Main(Runtime);
        CanvasRectTransform = Canvas.RectTransform;
    }

    internal void BuildLayout() => _healthTransform = WindowLook.Stretched(Transform, "Health");
}
