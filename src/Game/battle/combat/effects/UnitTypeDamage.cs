namespace Duskwater.Ironvale;

/// <summary>
/// The multipliers a damage effect applies by the kind of unit it hits: normal, special and boss,
/// each read from the effect's record, a missing (0) one counting as 1.
/// </summary>
public readonly record struct UnitTypeDamage(float Normal, float Special, float Boss)
{
    public static UnitTypeDamage Read(Static.Effect? data)
    {
        if (data is null)
            return new UnitTypeDamage(1f, 1f, 1f);
        return new UnitTypeDamage(
            OneWhenZero(AttributeHelper.GetAttributeFloatValue(data, AttributeType.DamageNormalMultiplier)),
            OneWhenZero(AttributeHelper.GetAttributeFloatValue(data, AttributeType.DamageSpecialMultiplier)),
            OneWhenZero(AttributeHelper.GetAttributeFloatValue(data, AttributeType.DamageBossMultiplier)));
    }

    /// <summary>The multiplier for a kind; null for the kinds each effect decides itself (player, pet, none).</summary>
    public float? For(UnitType type) => type switch
    {
        UnitType.Normal => Normal,
        UnitType.Special => Special,
        UnitType.Boss => Boss,
        _ => null,
    };

    /// <summary>The multiplier for a unit's kind, from its record; null when it has none or is of another kind.</summary>
    public float? For(BattleSceneEntity? entity) => entity is BattleSceneUnit { Data: { } data } ? For(data.Type) : null;

    private static float OneWhenZero(float value) => value == 0f ? 1f : value;
}
