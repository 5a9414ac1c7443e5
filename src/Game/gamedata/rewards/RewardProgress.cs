namespace Duskwater.Ironvale.Static;

/// <summary>A stage-progress reward; its position in the table is its number, from 0.</summary>
public sealed class RewardProgress
{
    public string StageId = "";

    /// <summary>The level of the stage to complete.</summary>
    public int StageLevel;

    public List<CurrencyContainer> Currency = [];
    public List<ItemContainer> Items = [];
    public int Energy;
}
