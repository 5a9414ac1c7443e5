using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Shared by the double and triple shot: follows the owner's projectile weapon, and for every
/// projectile the trigger fires, fires silent copies; copies are marked and lose <c>Multiplier</c> of
/// their damage. Only on projectile weapons that do not ignore the ability.
/// </summary>
public abstract class BattleSceneEffectPlayerExtraShot : BattleSceneEffect
{
    public override WeaponStages ActsThrough => WeaponStages.Shot;

    private float _multiplier;
    private bool _isShot;
    private float _offset;
    private bool _isActivate;
    private BattleSceneWeaponRange? _weapon;
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public bool IsActivate => _isActivate;

    /// <summary>The mark the copies carry.</summary>
    protected abstract AmmoEffectedType CopyMark { get; }

    /// <summary>The damage share a marked projectile loses.</summary>
    protected float Multiplier => _multiplier;

    /// <summary>The <c>Offset</c> attribute: a lift for the double shot, degrees for the triple.</summary>
    protected float Offset => _offset;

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
            ammo.AddEffect(CopyMark);
            ammo.SetExtraPercent(ammo.ExtraDamagePercent - _multiplier);
        }
    }

    public void Execute(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (_weapon is null || !IsAlive(_weapon) || use.Ammo is not { } ammo)
            return;
        PrepareOriginal(ammo);
        _isShot = true;
        try
        {
            FireCopies(_weapon, ammo);
        }
        finally
        {
            _isShot = false;
        }
    }

    /// <summary>What happens to the trigger's own projectile before the copies fly.</summary>
    protected virtual void PrepareOriginal(BattleSceneAmmo ammo)
    {
    }

    /// <summary>Fires the copies of <paramref name="ammo"/> through the weapon.</summary>
    protected abstract void FireCopies(BattleSceneWeaponRange weapon, BattleSceneAmmo ammo);

    protected override void OnRemove()
    {
        UnSubscribe();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
