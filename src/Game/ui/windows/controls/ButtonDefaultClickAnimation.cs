using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The press feedback of a button: on each click it shrinks to 80 % and springs back, 0.2 s each way
/// on game time. Only the x and y scale change: a zero depth scale would make the object's transform
/// singular, and the UI could then no longer hit-test the button.
/// </summary>
public sealed class ButtonDefaultClickAnimation : Component
{
    private const float PressedFactor = 0.8f;
    private const float StepSeconds = 0.2f;

    private Button? _button;
    private Vector2 _originalSize;
    private Tween? _tween;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        var scale = Transform.LocalScale;
        _originalSize = new Vector2(scale.X, scale.Y);
        if (_button is not null)
        {
            _button.OnClick.RemoveListener(OnClick);
            _button.OnClick.AddListener(OnClick);
        }
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(OnClick);
        _tween?.Kill();
    }

    private void OnClick()
    {
        // The button calls its listeners only while interactable; checked again for direct calls.
        if (_button is null || !_button.IsInteractable())
            return;
        _tween?.Kill();
        _tween = ScaleTo(_originalSize * PressedFactor).OnComplete(() => _tween = ScaleTo(_originalSize).OnComplete(() => _tween = null));
    }

    private Tweener<Vector2> ScaleTo(Vector2 size)
    {
        var t = Transform;
        return Runtime.Tweens.To(
            () => new Vector2(t.LocalScale.X, t.LocalScale.Y),
            v => t.LocalScale = new Vector3(v.X, v.Y, t.LocalScale.Z),
            size,
            StepSeconds).SetTarget(t);
    }
}
