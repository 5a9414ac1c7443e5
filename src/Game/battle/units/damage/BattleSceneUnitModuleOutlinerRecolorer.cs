using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Recolours a unit's outline (and its weapon's, when the weapon has one) for as long as an effect
/// wants, and puts back the values each outline had: the unit's as found at initialisation, the
/// weapon's as found when the unit took it up.
/// </summary>
public class BattleSceneUnitModuleOutlinerRecolorer : BattleSceneUnitModule
{
    private Color _unitNormalColor;
    private float _unitNormalWidth;
    private Color _weaponNormalColor;
    private float _weaponNormalWidth;
    private BattleSceneUnit? _ownerUnit;
    private MeshOutline? _weaponOutline;
    private bool _stored;
    private Action<BattleSceneWeapon>? _onChangeWeapon;
    private readonly SubscriptionScope _hooks = new();

    protected override void OnSetOwner() => _ownerUnit = Owner as BattleSceneUnit;

    protected override void Subscribe()
    {
        if (_ownerUnit is null)
            return;
        _onChangeWeapon ??= CheckWeapon;
        _ownerUnit.OnChangeWeapon += _onChangeWeapon;
        _hooks.Add(_ownerUnit, this, static (u, m) => u.OnChangeWeapon -= m._onChangeWeapon);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnInitialize() => Store(true);

    protected override void OnLateInitialize()
    {
        if (_ownerUnit?.Weapon is { } weapon)
            CheckWeapon(weapon);
    }

    protected override void OnDeath() => SetNormal();

    /// <summary>The colour and width on the unit's outline and, when it has one, its weapon's.</summary>
    public void SetColors(Color color, float width)
    {
        Store(false);
        if (UnitOutline() is { } unit)
        {
            unit.Color = color;
            unit.Width = width;
        }
        if (WeaponOutline() is { } gun)
        {
            gun.Color = color;
            gun.Width = width;
        }
    }

    /// <summary>The stored colours and widths back on both outlines.</summary>
    public void SetNormal()
    {
        if (_stored && UnitOutline() is { } unit)
        {
            unit.Color = _unitNormalColor;
            unit.Width = _unitNormalWidth;
        }
        if (WeaponOutline() is { } gun)
        {
            gun.Color = _weaponNormalColor;
            gun.Width = _weaponNormalWidth;
        }
    }

    /// <summary>Finds the outline of the unit's current weapon and keeps its values as the weapon's normal ones (the argument is not read).</summary>
    public void CheckWeapon(BattleSceneWeapon weapon)
    {
        _ = weapon;
        _weaponOutline = _ownerUnit?.Weapon is { } held && IsAlive(held) ? held.GetComponentInChildren<MeshOutline>(true) : null;
        if (_weaponOutline is null)
            return;
        _weaponNormalColor = _weaponOutline.Color;
        _weaponNormalWidth = _weaponOutline.Width;
    }

    private void Store(bool again)
    {
        if ((_stored && !again) || UnitOutline() is not { } outline)
            return;
        _unitNormalColor = outline.Color;
        _unitNormalWidth = outline.Width;
        _stored = true;
    }

    private MeshOutline? UnitOutline() =>
        _ownerUnit is { Outline: { } own } && IsAlive(own) ? own : Owner?.GetComponentInChildren<MeshOutline>(true);

    private MeshOutline? WeaponOutline() => _weaponOutline is not null && IsAlive(_weaponOutline) ? _weaponOutline : null;
}
