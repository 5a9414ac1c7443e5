namespace Duskwater.Ironvale;

/// <summary>
/// Why a rewarded video or interstitial is asked for. It travels into the request and comes back
/// unchanged with the answer; the ad service reports it to analytics as a placement name.
/// </summary>
public enum AdSource
{
    None = 0,
    GetEnergy = 1,
    GetChestUsual = 2,
    GetChestRare = 3,
    GetResurrect = 4,
    GetDailyRewardExtra = 5,
    GetEndGameExtraLoot = 6,
    GetEndGameExtraLootRegret = 7,
    GetBooster = 8,
    GetTimeRewardDouble = 9,
    GetFreeSpin = 10,
    GetSpecialPack = 11,
}
