namespace Duskwater.Ironvale.Static;

/// <summary>Row k: the tier of a time-reward talent at level k.</summary>
public sealed class TalentTimeReward
{
    /// <summary>Gold per gold period.</summary>
    public int Gold;

    /// <summary>Cards per card period.</summary>
    public int Cards;

    /// <summary>The chance (0 to 1) that a card is of each rarity, Usual to Legendary.</summary>
    public List<RarityChanceContainer> Rarity = [];
}
