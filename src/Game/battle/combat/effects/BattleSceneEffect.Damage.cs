namespace Duskwater.Ironvale;

public partial class BattleSceneEffect
{
    /// <summary>
    /// The damage modifier of damage effects: 1 when the parameters are read, then the owner's
    /// <c>DamageMultiplier</c> stat or the wave's, as the effect chooses at its start.
    /// </summary>
    protected float _modificator = 1f;

    /// <summary>The three by-kind multipliers of a damage effect, read from its record; each missing one counts as 1.</summary>
    protected UnitTypeDamage ReadUnitTypeDamage() => UnitTypeDamage.Read(_data);

    /// <summary>The modifier becomes the owner's <c>DamageMultiplier</c> stat (1 without an owner).</summary>
    protected void UseOwnerModificator() => _modificator = _owner is null ? 1f : _owner.GetStat(StatType.DamageMultiplier);

    /// <summary>
    /// The modifier becomes the wave's <c>DamageMultiplier</c>: the wave the owner was spawned in, 1
    /// when it has none.
    /// </summary>
    protected void UseWaveModificator() => _modificator = _owner?.StageLevel?.DamageMultiplier ?? 1f;

    /// <summary>The record's number of that type; 0 when missing.</summary>
    protected float FloatAttribute(AttributeType type) => _data is null ? 0f : AttributeHelper.GetAttributeFloatValue(_data, type);

    /// <summary>The record's text of that type; empty when missing.</summary>
    protected string StringAttribute(AttributeType type) => _data is null ? "" : AttributeHelper.GetAttributeStringValue(_data, type);
}
