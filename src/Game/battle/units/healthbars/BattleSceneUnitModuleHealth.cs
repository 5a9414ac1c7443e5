using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Shows the owner's health bar on the battle canvas: made once from the plain bar template and kept
/// for every life of the unit, refreshed on each health change, placed above the unit after each
/// frame's updates and held at the screen's edge as a pointing triangle while the unit is off screen.
/// The bar goes with the module when the unit is destroyed.
/// </summary>
public class BattleSceneUnitModuleHealth : BattleSceneUnitModule
{
    /// <summary>How far in from the edge an off-screen unit's triangle sits.</summary>
    public const float EdgeInset = 100f;

    /// <summary>How far down from the top an off-screen unit's triangle sits: under the HUD's top bar and experience bar.</summary>
    public const float TopInset = 340f;

    /// <summary>Room kept between a bar and the screen's side.</summary>
    public const float SideMargin = 8f;

    private Vector3 _offsets = new(0f, 2f, 0f);
    private float _maxSize = 250f;
    private BattleSceneUnitHealth? _healthBar;
    private IBattleHealthCanvas? _transforms;
    private Camera? _camera;
    private Action? _onInitialize;
    private Action? _onHealthChange;
    private readonly SubscriptionScope _hooks = new();

    /// <summary>World offset from the owner's centre to the bar.</summary>
    public Vector3 Offsets { get => _offsets; set => _offsets = value; }

    /// <summary>The bar's width on the canvas.</summary>
    public float MaxSize { get => _maxSize; set => _maxSize = value; }

    public BattleSceneUnitHealth? HealthBar => _healthBar;

    protected IBattleHealthCanvas? Transforms => _transforms;

    /// <summary>The widget template this module makes its bar from.</summary>
    protected virtual Prefab? BarTemplate => GameContext.Of(Runtime).References.BattleSceneData.Health;

    /// <summary>Shows or hides the whole bar, when there is one.</summary>
    public void SetEnable(bool on) => _healthBar?.GameObject.SetActive(on);

    /// <summary>The owner's health on the bar; a maximum of 0 or less counts as 1.</summary>
    public void Refresh(bool initialize)
    {
        _ = initialize;
        if (_healthBar is null || Owner is not { } owner)
            return;
        var max = owner.MaxHealth <= 0 ? 1 : owner.MaxHealth;
        _healthBar.Refresh(owner.CurHealth, max, false);
    }

    protected override void Subscribe()
    {
        if (Owner is not { } owner)
            return;
        _onInitialize ??= OnInitialize;
        _onHealthChange ??= () => Refresh(false);
        owner.OnInitializeEvent += _onInitialize;
        _hooks.Add(owner, this, static (o, m) => o.OnInitializeEvent -= m._onInitialize);
        owner.OnHealthChangeEvent += _onHealthChange;
        _hooks.Add(owner, this, static (o, m) => o.OnHealthChangeEvent -= m._onHealthChange);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnInitialize()
    {
        if (Owner is not { } owner || owner.GetState(UnitStateType.IsDead))
            return;
        ShowBar();
    }

    /// <summary>Makes the bar on first use (or shows it again), sizes it, and fills it from the owner.</summary>
    protected void ShowBar()
    {
        if (!EnsureBar())
            return;
        // The window outlives scenes, so its camera may be an old scene's.
        _camera = _transforms?.Camera3d is { } own && IsAlive(own) ? own : Camera.Main(Runtime);
        _healthBar!.Initialize(_maxSize);
        UnSubscribe();
        Subscribe();
        Refresh(true);
    }

    protected override void OnDeath() => Deactivate();

    protected override void OnDisable() => Deactivate();

    protected override void OnDestroyUnit()
    {
        if (IsAlive(_healthBar))
            _healthBar!.GameObject.Destroy();
        _healthBar = null;
    }

    protected override void LateUpdate()
    {
        if (_healthBar is not null && _healthBar.IsInitialized)
            Place();
    }

    /// <summary>Puts the bar over the owner; off screen, the triangle at the nearest edge instead.</summary>
    protected virtual void Place()
    {
        if (!TryCanvasPoint(out var point, out var size))
            return;
        var (x, y) = (point.X, point.Y);
        if (x >= 0f && x <= size.X && y >= 0f && y <= size.Y)
        {
            _healthBar!.ShowTriangle(false);
            Move(KeepOnScreen(point, size));
            return;
        }
        _healthBar!.ShowTriangle(true);
        float angle;
        if (y > size.Y)
            (y, angle) = (size.Y - TopInset, 0f);
        else if (y < 0f)
            (y, angle) = (EdgeInset, 180f);
        else if (x > size.X)
            (x, angle) = (size.X - EdgeInset, -90f);
        else
            (x, angle) = (EdgeInset, 90f);
        // A unit past a corner still has its triangle on the screen, and none lies over the HUD's top bar.
        x = Math.Clamp(x, EdgeInset, MathF.Max(EdgeInset, size.X - EdgeInset));
        y = Math.Clamp(y, EdgeInset, MathF.Max(EdgeInset, size.Y - TopInset));
        Move(new Vector2(x, y));
        _healthBar.RotateTriangle(angle);
    }

    /// <summary>
    /// The point moved just enough for the whole bar to stay on the screen (a unit at a wall) and under
    /// the HUD's top bar (a unit on a top floor).
    /// </summary>
    protected Vector2 KeepOnScreen(Vector2 point, Vector2 size)
    {
        var half = (_healthBar?.Bar?.SizeDelta.X ?? _maxSize) / 2f + SideMargin;
        if (size.X > 2f * half)
            point.X = Math.Clamp(point.X, half, size.X - half);
        if (size.Y > TopInset)
            point.Y = MathF.Min(point.Y, size.Y - TopInset);
        return point;
    }

    /// <summary>The point above the owner on the battle canvas, from its lower-left corner, and the canvas size.</summary>
    protected bool TryCanvasPoint(out Vector2 point, out Vector2 size)
    {
        point = default;
        size = default;
        if (Owner is not { } owner || _transforms?.CanvasRectTransform is not { } canvas || !IsAlive(_camera))
            return false;
        var camera = _camera!;
        point = canvas.WorldToCanvasPosition(camera, owner.Position + _offsets);
        size = canvas.Rect.Size;
        return float.IsFinite(point.X) && float.IsFinite(point.Y);
    }

    protected void Move(Vector2 point)
    {
        if (_healthBar is null)
            return;
        if (_healthBar.GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = point;
        else
            _healthBar.Transform.LocalPosition = new Vector3(point, 0f);
    }

    private void Deactivate()
    {
        if (IsAlive(_healthBar))
            _healthBar!.Deactivate();
    }

    private bool EnsureBar()
    {
        if (_healthBar is not null && IsAlive(_healthBar))
        {
            _healthBar.Bar?.GameObject.SetActive(true);
            return true;
        }
        _healthBar = null;
        if (_transforms is null || _transforms.IsDestroyed)
            _transforms = FindWindow();
        if (_transforms is null || BarTemplate is not { } template)
            return false;
        var go = Runtime.Instantiate(template, _transforms.HealthTransform.Transform);
        _healthBar = go.GetComponent<BattleSceneUnitHealth>();
        if (_healthBar is null)
        {
            Log.Error($"Health bar template \"{template.Name}\" has no BattleSceneUnitHealth.");
            go.Destroy();
            return false;
        }
        return true;
    }

    // A unit made outside a battle (a tool, a bare test scene) has no bar.
    private IBattleHealthCanvas? FindWindow() => Owner?.Controller is { } controller && IsAlive(controller) ? controller.Windows.HealthCanvas() : null;
}
