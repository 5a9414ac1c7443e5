namespace Duskwater.Ironvale.Static;

/// <summary>
/// A chest of one rarity at one stage: the gold range, the card draws with their rarity chances and
/// card amounts (one container per rarity, its position equal to the rarity's value), and the numbers
/// the chest window shows.
/// </summary>
public sealed class Chest
{
    public string StageId = "";
    public ChestRarity Rarity;

    /// <summary>Card draws per opening.</summary>
    public int CardSlots;

    public int GarantUsual;
    public int GarantRare;
    public int GarantEpic;
    public List<RarityChanceArrayContainer> RarityPercent = [];
    public List<RarityArrayContainer> RarityAmount = [];
    public List<int> RarityAmountDescription = [];
    public int GoldMin;

    /// <summary>Exclusive upper end of the gold roll.</summary>
    public int GoldMax;

    public int CardMaxDescription;
    public int CardMinDescription;
}
