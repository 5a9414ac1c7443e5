namespace Duskwater.Ironvale.Static;

/// <summary>The result of one chest roll.</summary>
public sealed class ChestRewardContainer
{
    public List<CurrencyContainer> Currency = [];
    public List<ItemContainer> ItemContainer = [];
}
