/*
 * Gives the localization keys of the battle windows compile-time names, so that code refers to a
 * constant while the text is looked up by its string. Because they are const, the strings are
 * copied into each assembly that uses them, and a changed value reaches such an assembly only when
 * it is rebuilt.
 */
namespace Duskwater.Ironvale;

/// <summary>The localization keys of the battle's windows.</summary>
public static class BattleWindowKeys
{
    public const string Continue = "window_battle_continue";
    public const string Decline = "window_battle_decline";
    public const string PauseTitle = "window_pause_title";
    public const string PauseResume = "window_pause_resume";
    public const string PauseHome = "window_pause_home";
    /// <summary>
    /// The two sound states have a key each, so a change of wording has to be made in both entries.
    /// </summary>
    public const string PauseSoundOn = "window_pause_sound_on";
    public const string PauseSoundOff = "window_pause_sound_off";
    public const string PauseAbilities = "window_pause_abilities";
    public const string ResurrectTitle = "window_resurrect_title";
    public const string ResurrectDescription = "window_resurrect_description";
    public const string ResurrectOk = "window_resurrect_ok";
    public const string ResultTitle = "window_battle_result_title";
    public const string ResultDescription = "window_battle_result_description";
    public const string LevelUpTitle = "window_battle_level_up_title";
    public const string LevelUpFree = "window_battle_level_up_free";
    public const string RouletteTitle = "window_battle_roulette_title";
    public const string RouletteSpin = "window_battle_roulette_spin";
    public const string AngelTitle = "window_battle_angel_title";
    public const string AngelAccept = "window_battle_angel_accept";
    public const string BoosterTitle = "window_battle_booster_title";
    public const string BoosterTake = "window_battle_booster_take";
    public const string CheckpointStartTitle = "window_battle_checkpoint_start_title";
    public const string CheckpointPurchaseTitle = "window_battle_checkpoint_purchase_title";
    /// <summary>
    /// The prefix is window_battlescene_, unlike the window_battle_ of its neighbours; the lookup
    /// goes by the exact string, so copy it rather than infer it.
    /// </summary>
    public const string CheckpointPurchaseSubtitle = "window_battlescene_checkpoint_purchase_subtitle";
    public const string CheckpointBuy = "window_battle_checkpoint_buy";
    public const string ExtraLootTitle = "window_battle_extra_loot_title";
}
