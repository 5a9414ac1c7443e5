namespace Duskwater.Ironvale.Static;

/// <summary>A talent row; its value per level comes from the item-improvement table by its id.</summary>
public sealed class Talent
{
    public string Id = "";
    public ItemRarity Rarity;

    /// <summary>The stat a stat talent raises.</summary>
    public StatType StatType;

    public TalentsType TalentType;
}
