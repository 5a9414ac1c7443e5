using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Base of the controls the pointer works: tracks whether the pointer is down on it and inside it,
/// and shows its state (normal, highlighted, pressed, disabled) by tinting its target graphic or
/// scaling it, fading over real time so paused windows still respond.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private float _fadeTime;
    private float _fadeDuration;
    private Vector3? _baseScale;
    private SelectionState _shown = (SelectionState)(-1);

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    public enum TransitionType
    {
        None,
        ColorTint,
        Scale,
    }

    /// <summary>False: the control ignores input and shows its disabled state.</summary>
    public bool Interactable { get; set; } = true;

    public TransitionType Transition { get; set; } = TransitionType.ColorTint;

    /// <summary>The graphic tinted or scaled; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the target (times its own) while pressed, for the scale transition.</summary>
    public float PressedScale { get; set; } = 0.92f;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Effective(GameObject).Interactable;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ShowState(true);

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ShowState(true);
    }

    protected override void Update() => ShowState(false);

    private void ShowState(bool instant)
    {
        var state = CurrentState;
        if (state != _shown)
        {
            _shown = state;
            var colors = Colors;
            var tint = state switch
            {
                SelectionState.Highlighted => colors.Highlighted,
                SelectionState.Pressed => colors.Pressed,
                SelectionState.Disabled => colors.Disabled,
                _ => colors.Normal,
            } * colors.ColorMultiplier;
            _fadeFrom = TargetGraphic?.Tint ?? Color.White;
            _fadeTo = Transition == TransitionType.ColorTint ? tint : Color.White;
            _scaleFrom = CurrentScale();
            _scaleTo = Transition == TransitionType.Scale && state == SelectionState.Pressed ? PressedScale : 1f;
            _fadeDuration = instant ? 0f : colors.FadeDuration;
            _fadeTime = 0f;
        }
        else if (_fadeTime >= _fadeDuration)
        {
            return;
        }
        // Wall time: a pause's own buttons fade too.
        _fadeTime += instant ? 0f : Runtime.Clock.WallDeltaTime;
        var t = _fadeDuration <= 0f ? 1f : Mathf.Clamp01(_fadeTime / _fadeDuration);
        if (_fadeDuration <= 0f)
            _fadeTime = 0f;
        if (TargetGraphic is { } g && EngineObject.IsAlive(g) && Transition != TransitionType.Scale)
            g.Tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (Transition == TransitionType.Scale)
            ApplyScale(Mathf.Lerp(_scaleFrom, _scaleTo, t));
    }

    private Engine.Transform ScaleTarget => TargetGraphic is { } g && EngineObject.IsAlive(g) ? g.Transform : Transform;

    private float CurrentScale()
    {
        if (_baseScale is not { } b || MathF.Abs(b.X) < Mathf.Epsilon)
            return 1f;
        return ScaleTarget.LocalScale.X / b.X;
    }

    private void ApplyScale(float factor)
    {
        var target = ScaleTarget;
        _baseScale ??= target.LocalScale;
        target.LocalScale = _baseScale.Value * factor;
    }
}
