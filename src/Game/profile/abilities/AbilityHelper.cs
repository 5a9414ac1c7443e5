namespace Duskwater.Ironvale;

/// <summary>The in-run ability choice: who may learn what, the free choice's pool, and the candidates to learn.</summary>
public static class AbilityHelper
{
    /// <summary>The free choice's pool, in this order.</summary>
    public static readonly IReadOnlyList<string> BestAbilityIds =
    [
        "ability_unit_player_triple_shot",
        "ability_unit_player_sparta",
        "ability_unit_player_cryo_ammo_1",
        "ability_unit_player_reflection_1",
        "ability_unit_player_granate",
        "ability_unit_player_granate_cryo",
        "ability_unit_player_aoe",
        "ability_unit_player_mine",
        "ability_unit_player_virus_ammo",
        "ability_unit_player_living_rocket",
        "ability_unit_player_double_shot",
        "ability_unit_player_instant_kill",
    ];

    /// <summary>The first record of each pool id, in the pool's order; ids without a record are skipped.</summary>
    public static List<Static.Ability> GetBestAbilities()
    {
        var provider = AbilityProvider.Instance;
        var list = new List<Static.Ability>();
        foreach (var id in BestAbilityIds)
            if (provider.GetItem(id) is { } ability)
                list.Add(ability);
        return list;
    }

    /// <summary>
    /// False when the unit's weapon refuses the ability, or when the ability needs a pet and the unit
    /// has no pets module or no pet; true otherwise.
    /// </summary>
    public static bool IsCanLearnAbility(IAbilityLearner unit, Static.Ability ability)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(ability);
        if (unit.CurrentWeaponData?.AbilityIgnore.Contains(ability.Id) == true)
            return false;
        if (ability.Requirements.Contains(AbilitiesRequirementsType.Pet) && !(unit.PetCount > 0))
            return false;
        return true;
    }

    /// <summary>The first record, in table order, of the entry's id with a higher level than the entry's record; null at the top.</summary>
    public static Static.Ability? GetNextAbilityLevel(Core.Ability entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var current = entry.StaticAbility;
        return AbilityProvider.Instance.ItemList.Find(a => a.Id == current.Id && a.Level > current.Level);
    }

    /// <summary>
    /// Candidates to learn: the next level of each entry of <paramref name="register"/>, then every
    /// record, in table order, whose id is neither in the list yet nor in the register.
    /// </summary>
    public static List<Static.Ability> GetRandomLearnAbility(Core.Abilities register)
    {
        ArgumentNullException.ThrowIfNull(register);
        var list = new List<Static.Ability>();
        foreach (var entry in register.AbilitiesList.Values)
            if (GetNextAbilityLevel(entry) is { } next)
                list.Add(next);
        var ids = new HashSet<string>(list.Select(a => a.Id), StringComparer.Ordinal);
        foreach (var ability in AbilityProvider.Instance.ItemList)
            if (!register.Has(ability.Id) && ids.Add(ability.Id))
                list.Add(ability);
        return list;
    }
}
