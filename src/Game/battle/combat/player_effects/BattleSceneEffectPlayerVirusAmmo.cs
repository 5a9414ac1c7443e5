using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Infecting shots: every living enemy hit carries the infection named by <c>Effect</c>; a hit that
/// kills an uninfected enemy sets off the burst named by <c>Effect2</c> by a weapon-scaled chance
/// (<c>Chance</c>).
/// </summary>
public class BattleSceneEffectPlayerVirusAmmo : BattleSceneEffectPlayerWeaponHit
{
    private Static.Effect? _effectHot;
    private Static.Effect? _effectExplosion;

    protected override void OnSetAttribute()
    {
        _effectHot = RequiredEffect(AttributeType.Effect);
        _effectExplosion = OptionalEffect(AttributeType.Effect2);
        BaseChance = FloatAttribute(AttributeType.Chance);
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effectHot is null || BattleSceneWeaponHook.IsMirror(hit) || hit.Target is not { } box || !IsAlive(box)
            || box.Owner is not { } entity || Owner is not { } owner)
            return;
        if (entity.GetEffect(_effectHot.Id) is { } running)
        {
            running.Refresh();
            return;
        }
        if (entity.CurHealth > 0)
            EffectsFactory?.InstantEffect(owner, _effectHot, hit.Position, hit.Position, box);
        else if (_effectExplosion is not null && Roll())
            EffectsFactory?.InstantEffect(owner, _effectExplosion, hit.Position, hit.Position, box);
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
