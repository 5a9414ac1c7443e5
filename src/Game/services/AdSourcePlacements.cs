namespace Duskwater.Ironvale;

/// <summary>The analytics placement name of each <see cref="AdSource"/>.</summary>
public static class AdSourcePlacements
{
    /// <summary>The placement name; the empty text for <see cref="AdSource.None"/> and unknown values.</summary>
    public static string Of(AdSource source) => source switch
    {
        AdSource.GetEnergy => "get_energy_placement",
        AdSource.GetChestUsual => "get_chest_usual_placement",
        AdSource.GetChestRare => "get_chest_rare_placement",
        AdSource.GetResurrect => "get_resurrect_placement",
        AdSource.GetDailyRewardExtra => "get_daily_reward_placement",
        AdSource.GetEndGameExtraLoot => "get_end_game_extra_loot_placement",
        AdSource.GetEndGameExtraLootRegret => "get_extra_loot_regret_placement",
        AdSource.GetBooster => "get_booster_placement",
        AdSource.GetTimeRewardDouble => "get_time_reward_placement",
        AdSource.GetFreeSpin => "get_free_spin_placement",
        AdSource.GetSpecialPack => "get_special_pack_placement",
        _ => "",
    };
}
