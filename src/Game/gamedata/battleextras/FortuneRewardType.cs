namespace Duskwater.Ironvale;

/// <summary>What a roulette sector gives.</summary>
public enum FortuneRewardType
{
    Gold = 0,
    Crystals = 1,
    Ability = 2,
}
