namespace Duskwater.Ironvale.Static;

/// <summary>The currency granted when the player reaches an account level.</summary>
public sealed class RewardLevelUp
{
    public int Level;
    public List<CurrencyContainer> Currency = [];
}
