using System.Numerics;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile the trigger fires gets a parallel twin: the original is lifted by <c>Offset</c>,
/// a silent copy flies below it, and both lose <c>Multiplier</c> of their damage. Only on projectile
/// weapons that do not ignore the ability.
/// </summary>
public class BattleSceneEffectPlayerDoubleShot : BattleSceneEffect
{
    private float _multiplier;
    private bool _isShot;
    private float _offset;
    private bool _isActivate;
    private BattleSceneWeaponRange? _weapon;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public bool IsActivate => _isActivate;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon,
        w => w.OnUseEvent += _onShot ??= OnShot, w => w.OnUseEvent -= _onShot);

    protected override void OnSetAttribute()
    {
        _multiplier = FloatAttribute(AttributeType.Multiplier);
        _offset = FloatAttribute(AttributeType.Offset);
    }

    public override bool Refresh() => true;

    protected override void OnInitialize()
    {
        _isActivate = false;
        _isShot = false;
        Owner?.AddEffect(this, true);
        if (IsDestroyed)
            return;
        TakeWeapon(Owner?.Weapon);
        UnSubscribe();
        Subscribe();
    }

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        TakeWeapon(weapon);
        UnSubscribe();
        Subscribe();
    }

    private void TakeWeapon(BattleSceneWeapon? weapon)
    {
        if (weapon is BattleSceneWeaponRange range && IsAlive(range))
        {
            _weapon = range;
            _isActivate = range.Data is not { } data || !data.AbilityIgnore.Contains(Data?.AbilityId ?? "");
        }
        else
        {
            _weapon = null;
        }
    }

    protected override void Subscribe()
    {
        if (!IsDestroyed)
            Hook.Subscribe(Owner, _isActivate);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (use.Ammo is not { } ammo)
            return;
        if (!ammo.HasEffect(AmmoEffectedType.Mirror))
            Execute(use);
        else if (_isShot)
        {
            ammo.AddEffect(AmmoEffectedType.Double);
            ammo.SetExtraPercent(ammo.ExtraDamagePercent - _multiplier);
        }
    }

    public void Execute(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (_weapon is null || !IsAlive(_weapon) || use.Ammo is not { } ammo)
            return;
        ammo.Transform.Position += new Vector3(0f, _offset, 0f);
        ammo.SetExtraPercent(ammo.ExtraDamagePercent - _multiplier);
        _isShot = true;
        try
        {
            _weapon.UseCopyDirection(ammo.ModuleMove?.Direction ?? Vector3.UnitX);
        }
        finally
        {
            _isShot = false;
        }
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
