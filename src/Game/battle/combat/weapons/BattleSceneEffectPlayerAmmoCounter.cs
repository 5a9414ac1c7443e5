using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// What the weapon effects that follow each projectile share: every shot of the owner's weapon is
/// marked and followed with a count of <c>Amount</c>, until the projectile is destroyed or the effect
/// ends; a changed weapon is followed at once. The kinds say which hits spend the count.
/// </summary>
public abstract class BattleSceneEffectPlayerAmmoCounter : BattleSceneEffect
{
    public override WeaponStages ActsThrough => WeaponStages.Shot;

    private int _amount;
    private readonly Dictionary<BattleSceneAmmo, int> _ammoDic = [];
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;
    private Action<BattleSceneAmmo>? _onDestroyAmmo;

    /// <summary>The projectiles followed and the count each has left.</summary>
    public IReadOnlyDictionary<BattleSceneAmmo, int> Tracked => _ammoDic;

    /// <summary>The count a new projectile starts with.</summary>
    protected int Amount => _amount;

    /// <summary>The mark a followed projectile carries.</summary>
    protected abstract AmmoEffectedType Mark { get; }

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon, Attach, Detach);

    protected override void OnSetAttribute() => _amount = (int)FloatAttribute(AttributeType.Amount);

    public override bool Refresh() => true;

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    protected override void Subscribe()
    {
        if (!IsDestroyed)
            Hook.Subscribe(Owner);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
    }

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (use.Ammo is not { } ammo)
            return;
        ammo.AddEffect(Mark);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        ammo.OnDestroyEvent += _onDestroyAmmo ??= OnDestroyAmmo;
        _ammoDic[ammo] = _amount;
    }

    public void OnDestroyAmmo(BattleSceneAmmo ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        _ammoDic.Remove(ammo);
    }

    /// <summary>The count the projectile has left; false for one not followed.</summary>
    protected bool TryGetLeft(BattleSceneAmmo ammo, out int left) => _ammoDic.TryGetValue(ammo, out left);

    protected void SetLeft(BattleSceneAmmo ammo, int left) => _ammoDic[ammo] = left;

    /// <summary>Hooks the kind's hit events on the weapon, after the shot event.</summary>
    protected abstract void AttachHits(BattleSceneWeapon weapon);

    protected abstract void DetachHits(BattleSceneWeapon weapon);

    protected override void OnRemove()
    {
        UnSubscribe();
        foreach (var ammo in _ammoDic.Keys.ToArray())
            if (IsAlive(ammo))
                ammo.OnDestroyEvent -= _onDestroyAmmo;
        _ammoDic.Clear();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    private void Attach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent += _onShot ??= OnShot;
        AttachHits(weapon);
    }

    private void Detach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent -= _onShot;
        DetachHits(weapon);
    }
}
