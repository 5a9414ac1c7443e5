namespace Duskwater.Ironvale.Static;

/// <summary>
/// An ability row: one level of an ability family. The import leaves <see cref="Item.Rarity"/> and
/// <see cref="Item.Type"/> at their defaults.
/// </summary>
public sealed class Ability : Item
{
    public string Parent = "";
    public AbilitiesFilterType Filter;
    public AbilitiesRequirementsType[] Requirements = [];
    public int Priority;
    public int Level;
    public string Animation = "";
    public float CastTime;
    public float UseTime;

    /// <summary>Seconds.</summary>
    public int CoolDown;

    public List<Stat> Stats = [];
    public List<Attribute> Attributes = [];
    public AbilityApplyType ApplyType;
    public string UseEffect = "";
    public string LearnEffect = "";
}
