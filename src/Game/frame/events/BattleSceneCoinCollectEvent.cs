/*
 * Carries four integers fixed at construction and not checked; they share one type, so swapped
 * arguments still compile and show up only as wrong numbers.
 */
namespace Duskwater.Ironvale;

/// <summary>Coins were collected in battle.</summary>
public readonly struct BattleSceneCoinCollectEvent
{
    public readonly int CurrentExp;
    public readonly int NextExp;
    public readonly int CurrentCoins;
    public readonly int TotalCoins;

    public BattleSceneCoinCollectEvent(int currentExp, int nextExp, int currentCoins, int totalCoins)
    {
        CurrentExp = currentExp;
        NextExp = nextExp;
        CurrentCoins = currentCoins;
        TotalCoins = totalCoins;
    }
}
