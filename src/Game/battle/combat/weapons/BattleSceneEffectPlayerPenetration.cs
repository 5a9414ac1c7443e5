using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile of the owner's weapon passes through up to <c>Amount</c> enemies: the first takes
/// full damage and a double push, each later one a further 1/<c>Amount</c> less; the projectile ends
/// at the last. Side copies of the triple shot end at their first enemy.
/// </summary>
public class BattleSceneEffectPlayerPenetration : BattleSceneEffect
{
    private int _amount;
    private readonly Dictionary<BattleSceneAmmo, int> _ammoDic = [];
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;
    private Action<BattleSceneWeaponHitInfo>? _onHitTarget;
    private Action<BattleSceneWeaponHitInfo>? _onAfterHitTarget;
    private Action<BattleSceneAmmo>? _onDestroyAmmo;

    /// <summary>The projectiles followed and the hits each has left.</summary>
    public IReadOnlyDictionary<BattleSceneAmmo, int> Tracked => _ammoDic;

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

    private void Attach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent += _onShot ??= OnShot;
        weapon.OnPreHitTargetEvent += _onHitTarget ??= OnHitTarget;
        weapon.OnAfterHitTargetEvent += _onAfterHitTarget ??= OnAfterHitTarget;
    }

    private void Detach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent -= _onShot;
        weapon.OnPreHitTargetEvent -= _onHitTarget;
        weapon.OnAfterHitTargetEvent -= _onAfterHitTarget;
    }

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (use.Ammo is not { } ammo)
            return;
        ammo.AddEffect(AmmoEffectedType.Penetration);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        ammo.OnDestroyEvent += _onDestroyAmmo ??= OnDestroyAmmo;
        _ammoDic[ammo] = _amount;
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !_ammoDic.TryGetValue(ammo, out var left))
            return;
        if (ammo.HasEffect(AmmoEffectedType.Triple))
        {
            ammo.RemoveEffect(AmmoEffectedType.Penetration);
            OnDestroyAmmo(ammo);
            return;
        }
        var first = left == _amount;
        ammo.SetExtraPercent(ammo.ExtraDamagePercent - (first ? 0f : 1f / _amount));
        ammo.SetPushPowerPercent(first ? 1f : 0f);
        _ammoDic[ammo] = left - 1;
    }

    public void OnAfterHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !_ammoDic.TryGetValue(ammo, out var left) || left > 0)
            return;
        OnDestroyAmmo(ammo);
        ammo.DestroyAmmo();
    }

    public void OnDestroyAmmo(BattleSceneAmmo ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        _ammoDic.Remove(ammo);
    }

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
}
