namespace Duskwater.Ironvale.Core;

/// <summary>
/// The profile's register of abilities by id. It starts empty for a new and a loaded profile alike:
/// a stored register is never read back. Main thread only.
/// </summary>
public sealed class Abilities
{
    public Dictionary<string, Ability> AbilitiesList { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds an entry for the record under its id, unless the id is present.</summary>
    public void Add(Static.Ability ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (!AbilitiesList.ContainsKey(ability.Id))
            AbilitiesList.Add(ability.Id, new Ability(ability));
    }

    public bool Has(string id) => AbilitiesList.ContainsKey(id);

    /// <summary>Clears every entry, which stops its cooldown, then empties the register.</summary>
    public void Clear()
    {
        foreach (var ability in AbilitiesList.Values)
            ability.Clear();
        AbilitiesList.Clear();
    }
}
