using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A unit's health bar on the battle canvas: a frame with the health fill over a white fill that
/// catches up shortly after each loss, and a triangle that stands in for the bar while the unit is
/// off screen. The health module places it; it shows 0.2 s after <see cref="Initialize"/>, so a bar
/// never flashes at the spot a pooled unit last stood.
/// </summary>
public class BattleSceneUnitHealth : Component
{
    public const float ShowDelaySeconds = 0.2f;
    public const float CatchUpDelaySeconds = 0.1f;
    public const float CatchUpSeconds = 0.3f;

    private RectTransform? _bar;
    private RectTransform? _fill;
    private RectTransform? _whiteFill;
    private RectTransform? _triangle;
    private float _fillOffset = 10f;
    private float _maxSize;
    private DelayedCall? _show;
    // Made once, so a bar shown again in a new life makes no delegate for its wait.
    private Action? _lateShow;
    // The white fill's catch-up, run here rather than by a tween so a stream of hits allocates nothing.
    private double _catchUpStart = double.NaN;
    private float _catchUpFrom;
    private float _catchUpTo;
    private float _catchUpSeconds;
    // Placed every frame while off screen: an unchanged angle leaves the triangle's transform alone.
    private float _triangleAngle = float.NaN;

    /// <summary>Frame and fills (template data).</summary>
    public RectTransform? Bar { get => _bar; set => _bar = value; }

    /// <summary>The health fill, anchored at its left end (template data).</summary>
    public RectTransform? Fill { get => _fill; set => _fill = value; }

    /// <summary>The trailing fill drawn behind <see cref="Fill"/> (template data).</summary>
    public RectTransform? WhiteFill { get => _whiteFill; set => _whiteFill = value; }

    /// <summary>The off-screen pointer (template data).</summary>
    public RectTransform? Triangle
    {
        get => _triangle;
        set
        {
            _triangle = value;
            _triangleAngle = float.NaN;
        }
    }

    /// <summary>Width of the bar the fills leave free.</summary>
    public float FillOffset { get => _fillOffset; set => _fillOffset = value; }

    public float MaxSize => _maxSize;

    /// <summary>True from the late show after <see cref="Initialize"/> until <see cref="Deactivate"/>.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The width a full fill has.</summary>
    public float FillWidth => MathF.Max(0f, _maxSize - _fillOffset);

    protected override void Start()
    {
        _bar?.GameObject.SetActive(false);
        var settings = SettingsProvider.Instance.ItemList.FirstOrDefault();
        if (settings is { ShowArrows: false } && _triangle is not null)
            (_triangle.GetComponent<CanvasGroup>() ?? _triangle.GameObject.AddComponent<CanvasGroup>()).Alpha = 0f;
    }

    /// <summary>Sizes the bar to <paramref name="maxSize"/> with full fills; hidden now, shown 0.2 s of game time later.</summary>
    public void Initialize(float maxSize)
    {
        _maxSize = maxSize;
        if (_bar is not null)
            _bar.SizeDelta = _bar.SizeDelta with { X = maxSize };
        if (_whiteFill is not null)
        {
            _whiteFill.SizeDelta = new Vector2(FillWidth, _fill?.SizeDelta.Y ?? _whiteFill.SizeDelta.Y);
            if (_fill is not null)
                _fill.SizeDelta = _whiteFill.SizeDelta;
        }
        _bar?.GameObject.SetActive(false);
        _show?.Cancel();
        _show = Invoke(_lateShow ??= LateShow, ShowDelaySeconds);
    }

    /// <summary>The fill at the health's share; the white fill follows after a short wait, or at once when <paramref name="initialize"/>.</summary>
    public virtual void Refresh(float health, float maxHealth, bool initialize)
    {
        var share = Math.Clamp(health / maxHealth, 0f, 1f);
        if (float.IsNaN(share))
            share = 0f;
        if (_fill is null)
            return;
        _fill.SizeDelta = _fill.SizeDelta with { X = share * FillWidth };
        if (_whiteFill is not { } white)
            return;
        white.SizeDelta = white.SizeDelta with { Y = _fill.SizeDelta.Y };
        if (initialize)
        {
            FinishCatchUp();
            white.SizeDelta = _fill.SizeDelta;
            return;
        }
        _catchUpStart = Runtime.Clock.Time + CatchUpDelaySeconds;
        _catchUpFrom = white.SizeDelta.X;
        _catchUpTo = _fill.SizeDelta.X;
        _catchUpSeconds = CatchUpSeconds;
    }

    /// <summary>True while the white fill is still to catch up with the fill.</summary>
    public bool IsCatchingUp => !double.IsNaN(_catchUpStart);

    protected override void Update()
    {
        if (double.IsNaN(_catchUpStart) || _whiteFill is not { } white)
            return;
        var elapsed = (float)(Runtime.Clock.Time - _catchUpStart);
        if (elapsed < 0f)
            return;
        var t = _catchUpSeconds <= 0f ? 1f : Math.Clamp(elapsed / _catchUpSeconds, 0f, 1f);
        // Eases out, fast at first and settling on the fill.
        var eased = 1f - (1f - t) * (1f - t);
        white.SizeDelta = white.SizeDelta with { X = _catchUpFrom + (_catchUpTo - _catchUpFrom) * eased };
        if (t >= 1f)
            _catchUpStart = double.NaN;
    }

    private void FinishCatchUp()
    {
        if (double.IsNaN(_catchUpStart) || _whiteFill is not { } white)
            return;
        _catchUpStart = double.NaN;
        white.SizeDelta = white.SizeDelta with { X = _catchUpTo };
    }

    /// <summary>Hides bar and triangle until the next <see cref="Initialize"/>; nothing while the game shuts down.</summary>
    public void Deactivate()
    {
        if (Runtime.IsShuttingDown)
            return;
        _bar?.GameObject.SetActive(false);
        _triangle?.GameObject.SetActive(false);
        IsInitialized = false;
        _show?.Cancel();
        _show = null;
    }

    /// <summary>The triangle instead of the bar, or the reverse.</summary>
    public void ShowTriangle(bool on)
    {
        _triangle?.GameObject.SetActive(on);
        _bar?.GameObject.SetActive(!on);
    }

    /// <summary>Turns the triangle to <paramref name="angle"/> degrees about the screen axis; 0 points up.</summary>
    public void RotateTriangle(float angle)
    {
        if (_triangle is null || angle == _triangleAngle)
            return;
        _triangleAngle = angle;
        _triangle.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    private void LateShow()
    {
        _show = null;
        IsInitialized = true;
        FinishCatchUp();
        _bar?.GameObject.SetActive(true);
    }
}
