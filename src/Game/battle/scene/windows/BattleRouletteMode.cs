namespace Duskwater.Ironvale;

/// <summary>How the level's roulette is spun: the same values as the roulette window's own modes.</summary>
public enum BattleRouletteMode
{
    Lucky = 0,
    Ads = 1,
    Random = 2,
}
