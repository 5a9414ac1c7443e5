using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Freezing shots: by a weapon-scaled chance (<c>Chance</c>) a hit slows its enemy with the mark
/// named by <c>Effect</c> (never a boss), a hit on a slowed enemy renews its slow, and a hit that
/// kills an unslowed enemy may set off the frost burst named by <c>Effect2</c>.
/// </summary>
public class BattleSceneEffectPlayerCryoAmmo : BattleSceneEffectPlayerWeaponHit
{
    private Static.Effect? _effectSlow;
    private Static.Effect? _effectExplosion;
    private BattleSceneEntity? _slowedBeforeHit;

    // A killing hit's damage clears the dying enemy's slow before the hit event: the slow it
    // carried when the hit landed is remembered, so its own death roll alone decides the burst.
    protected override bool WatchesPreHit => true;

    protected override void OnSetAttribute()
    {
        _effectSlow = RequiredEffect(AttributeType.Effect);
        _effectExplosion = OptionalEffect(AttributeType.Effect2);
        BaseChance = FloatAttribute(AttributeType.Chance);
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effectSlow is null || hit.Target is not { } box || !IsAlive(box) || box.Owner is not BattleSceneUnit unit)
            return;
        if (unit.GetEffect(_effectSlow.Id) is { } slow)
        {
            slow.Refresh();
            return;
        }
        var wasSlowed = ReferenceEquals(_slowedBeforeHit, unit);
        _slowedBeforeHit = null;
        if (wasSlowed)
            return;
        if (unit.CurHealth <= 0 && _effectExplosion is not null && Roll())
        {
            ExecuteExplosion(hit);
            return;
        }
        // Copies may still burst and renew, but they lay no slow of their own.
        if (BattleSceneWeaponHook.IsMirror(hit))
            return;
        if (Roll())
            ExecuteSlow(hit, unit);
    }

    protected override void OnWeaponPreHit(BattleSceneWeaponHitInfo hit)
    {
        _slowedBeforeHit = _effectSlow is not null && hit.Target is { } box && IsAlive(box) && box.Owner is { } owner
            && owner.GetEffect(_effectSlow.Id) is not null ? owner : null;
    }

    public void ExecuteExplosion(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effectExplosion is not null && Owner is { } owner)
            EffectsFactory?.InstantEffect(owner, _effectExplosion, hit.Position);
    }

    public void ExecuteSlow(BattleSceneWeaponHitInfo hit, BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        ArgumentNullException.ThrowIfNull(unit);
        if (_effectSlow is null || Owner is not { } owner || unit.Data?.Type == UnitType.Boss)
            return;
        EffectsFactory?.InstantEffect(owner, _effectSlow, hit.Position, hit.Position, (BattleSceneEntity)unit);
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
