/*
 * Start builds the bar as a child of the unit's transform, made of a back, a fill and a number,
 * and keeps the fill and number for later. LateUpdate then places the bar, matches its visibility
 * to the unit's dead state, and redraws only when current or maximum health differs from the last
 * pair shown.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A boss's own health bar, floating over its body: a red fill on a dark back and the health left as
/// a number. Read each frame and redrawn only when the health changed; hidden once the boss is dead.
/// </summary>
public class BattleSceneUnitBossHealth : Component
{
    public const float Width = 1.8f;
    public const float Thickness = 0.22f;

    private static readonly Color _back = new(0.1f, 0.08f, 0.09f);
    private static readonly Color _fill = new(0.86f, 0.16f, 0.14f);

    private BattleSceneUnit? _unit;
    private GameObject? _bar;
    private Transform? _fillTransform;
    private WorldText? _number;
    /// <summary>
    /// Starting both at -1 makes the first pass of a living unit with ordinary health count as a
    /// change, so the number gets its text.
    /// </summary>
    private int _shown = -1;
    private int _shownMax = -1;
    private Vector3 _offset;

    public GameObject? Bar => _bar;

    public string Number => _number?.Text ?? "";

    /// <summary>The share of health the fill shows, 0 to 1.</summary>
    public float Fill => _fillTransform is null ? 0f : _fillTransform.LocalScale.X / Width;

    protected override void Start()
    {
        _unit = GetComponent<BattleSceneUnit>();
        // Only a capsule collider gives a height; any other shape, or no unit, falls back to 2,
        // which puts the bar 2.45 above the transform.
        var height = _unit?.ColliderSolid is CapsuleCollider capsule ? capsule.Height : 2f;
        _bar = new GameObject(Runtime, "boss_health_bar", Transform);
        _offset = new Vector3(0f, height + 0.45f, -1.2f);
        _bar.Transform.Position = Transform.Position + _offset;
        var back = new GameObject(Runtime, "back", _bar.Transform);
        back.Transform.LocalScale = new Vector3(Width + 0.08f, Thickness + 0.08f, 0.02f);
        MeshRenderer.Create(back, PrimitiveType.Cube, _back, ShadingMode.Unlit);
        var fill = new GameObject(Runtime, "fill", _bar.Transform);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        fill.Transform.LocalScale = new Vector3(Width, Thickness, 0.02f);
        MeshRenderer.Create(fill, PrimitiveType.Cube, _fill, ShadingMode.Unlit);
        _fillTransform = fill.Transform;
        var label = new GameObject(Runtime, "number", _bar.Transform);
        label.Transform.LocalPosition = new Vector3(0f, Thickness + 0.12f, -0.04f);
        _number = label.AddComponent<WorldText>();
        _number.Height = 0.32f;
        _number.Bold = true;
        _number.Color = Color.White;
    }

    protected override void LateUpdate()
    {
        if (_unit is null || _bar is null)
            return;
        var dead = _unit.GetState(UnitStateType.IsDead);
        // True only when visibility disagrees with the dead state, so SetActive runs on a change;
        // a unit that stops being dead gets its bar back.
        if (_bar.ActiveSelf == dead)
            _bar.SetActive(!dead);
        // Level and in front, whichever way the body turns.
        _bar.Transform.Rotation = Quaternion.Identity;
        // Set in world space each frame, because as a child the bar would otherwise swing round
        // with the body.
        _bar.Transform.Position = Transform.Position + _offset;
        if (dead || (_unit.CurHealth == _shown && _unit.MaxHealth == _shownMax))
            return;
        _shown = _unit.CurHealth;
        _shownMax = _unit.MaxHealth;
        // A maximum of zero gives an empty bar instead of a division by zero, and health above the
        // maximum fills it without overflowing, though the number still shows the real value.
        var share = _shownMax > 0 ? Math.Clamp((float)_shown / _shownMax, 0f, 1f) : 0f;
        _fillTransform!.LocalScale = new Vector3(Width * share, Thickness, 0.02f);
        // The fill scales about its centre, so it shifts left by half the missing width: at share
        // 0.5 it is 0.9 wide and centred at -0.45, leaving its left edge at -0.9 as when full.
        _fillTransform.LocalPosition = new Vector3(-Width * (1f - share) / 2f, 0f, -0.02f);
        _number!.Text = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
