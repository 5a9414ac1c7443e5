using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Just before a hit of its owner's weapon lands, by a chance (<c>Chance</c>, then the owner's
/// CriticalChance whenever that changes) marks a badly wounded ordinary zombie (health share at
/// most <c>Health</c>) as a living rocket, the effect named by <c>Effect</c>.
/// </summary>
public class BattleSceneEffectLivingRocket : BattleSceneEffectPlayerHitChance
{
    private float _minimumHealth;
    private Static.Effect? _effect;

    protected override void OnSetAttribute()
    {
        SetChance(FloatAttribute(AttributeType.Chance));
        _minimumHealth = FloatAttribute(AttributeType.Health);
        _effect = EffectAttribute(AttributeType.Effect);
        if (_effect is null)
            Duskwater.Engine.Log.Error(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + (Data?.Id ?? "?") + " Effect \"" + StringAttribute(AttributeType.Effect) + "\"");
    }

    protected override void PreHit(BattleSceneWeaponHitInfo hit) => OnPreHitTarget(hit);

    public void OnPreHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is null || !BattleSceneWeaponHook.Roll(RuleRandom, Chance))
            return;
        if (hit.Target is not { } box || !IsAlive(box) || box.Owner is not BattleSceneUnit unit || unit.Data is not { } data)
            return;
        if (data.Type != UnitType.Normal || data.Category != UnitCategoryType.Zombie || data.Class != UnitClassType.Humanoid)
            return;
        var max = unit.GetStat(StatType.HealthMax);
        if (max <= 0f || unit.GetStat(StatType.Health) / max > _minimumHealth || unit.GetEffect(_effect.Id) is not null)
            return;
        Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is not null && Owner is { } owner)
            EffectsFactory?.InstantEffect(owner, _effect, hit.Position, hit.Position, hit.Target);
    }
}
