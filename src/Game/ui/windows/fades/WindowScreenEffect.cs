/*
 * Tweens a full-screen image to the flash colour on show and closes the window when the chain
 * ends. BuildLayout must run first, since showing and closing both use its image.
 */
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A colour flash over the screen on game time: in over 0.3 s, held 0.3 s, then the window closes itself.</summary>
public sealed class WindowScreenEffect : WindowBase
{
    public const float StepSeconds = 0.3f;

    private Image _fader = null!;
    private Color _color = new(0.9f, 0.14f, 0.1f, 0.45f);

    public Image Fader => _fader;

    public Color FlashColor => _color;

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        Runtime.Tweens.Kill(_fader);
        // The second tween targets the colour already reached, so it only holds it; Close runs
        // after 0.3 + 0.3 = 0.6 s.
        _fader.TweenColor(_color, StepSeconds).SetEase(Ease.Linear).OnComplete(() =>
            _fader.TweenColor(_color, StepSeconds).SetEase(Ease.Linear).OnComplete(Close));
    }

    protected override void OnClose()
    {
        Runtime.Tweens.Kill(_fader);
        // The hidden window is reused, so the next flash must start transparent.
        _fader.Color = Color.White with { A = 0f };
    }

    internal void BuildLayout()
    {
        _fader = WindowLook.Stretched(Transform, "Fader").GameObject.AddComponent<Image>();
        _fader.Color = Color.White with { A = 0f };
        _fader.RaycastTarget = false;
    }
}
