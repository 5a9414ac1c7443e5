namespace Duskwater.Ironvale.Static;

/// <summary>The chances and amounts of the extra loot at a level's exit, per stage.</summary>
public sealed class GameEndExtraLoot
{
    public string StageId = "";
    public float GoldChance;
    public float UsualChance;
    public float EpicChance;
    public float DoubleUsualChance;
    public float RareChance;
    public int GoldAmountMin;
    public int GoldAmountMax;
    public int UsualAmount;
    public int EpicAmount;
    public int DoubleUsualAmount;
    public int RareAmount;
}
