/*
 * Holds string ids as compile-time constants, plus two lists built once when the class's static
 * state is initialised. All reads the public constants by reflection, leaving out Manifest, so a
 * new id enters it without a second edit. Tracks is written out by hand and has to be kept in step
 * with the looping ids. Callers pass the constants around as plain strings, so a misspelt literal
 * elsewhere would compile while a misspelt constant would not.
 */
namespace Duskwater.Ironvale;

/// <summary>
/// The ids of the game's sounds (clips under "Audio/", made by tools/sounds/build_sounds.py, which
/// also lists them in "Audio/sounds.txt"). Play them through <see cref="AudioManager"/>.
/// </summary>
public static class SoundSet
{
    /// <summary>
    /// A path and not a sound id, which is why All leaves it out by name. Any further constant that
    /// is not an id needs the same exclusion, or it would be listed as a sound.
    /// </summary>
    public const string Manifest = "Audio/sounds.txt";

    /// <summary>
    /// From here on each public constant must be a string: All casts the raw value of every one it
    /// takes, so a number would throw while the list is being built.
    /// </summary>
    public const string Click = "click";
    public const string Close = "close";
    public const string Slide = "slide";
    public const string Upgrade = "upgrade";
    public const string AdventureLevel = "adventure_level";
    public const string OpenChest = "open_chest";
    public const string OpenChestAnimation = "open_chest_animation";
    public const string ContentOfChest = "content_of_chest";
    public const string CollectCoins = "collect_coins";
    public const string WearItem = "wear_item";
    public const string LevelUp = "level_up";
    public const string LevelUpShort = "level_up_short";
    public const string WindowShopReward = "window_shop_reward";
    public const string AbilitySelect = "ability_select";
    public const string AbilityLot = "ability_lot";
    public const string TalentLot = "talent_lot";
    public const string SlowMo = "slow_mo";
    public const string ElevatorOpen = "elevator_open";
    public const string PneumaticPlatform = "pneumatic_platform";
    public const string Saw = "saw";
    public const string ItemWeaponFlamethrower = "item_weapon_flamethrower";
    public const string TrapPress = "trap_press";
    public const string TrapSpikes = "trap_spikes";
    public const string PlayerDead = "player_dead";
    public const string FleshExplosion = "flesh_explosion";
    /// <summary>
    /// The variants are separate ids with no list grouping them, so a fourth would have to be named
    /// wherever the code picks among them.
    /// </summary>
    public const string ZombieEasyDead1 = "zombie_easy_dead_1";
    public const string ZombieEasyDead2 = "zombie_easy_dead_2";
    public const string ZombieEasyDead3 = "zombie_easy_dead_3";
    public const string Jump = "jump";
    public const string Explosion = "explosion";
    public const string FreezeExplosion = "freeze_explosion";
    public const string ZombieDamageCritical = "zombie_damage_critical";
    public const string ElectricZap = "electric_zap";
    public const string Heal = "heal";
    public const string EffectUnitPlayerBerserk = "effect_unit_player_berserk";
    public const string Sparta = "sparta";
    public const string PowerFailure = "power_failure";
    public const string EffectUnitPlayerMine = "effect_unit_player_mine";
    public const string EffectUnitPlayerCondencator = "effect_unit_player_condencator";
    public const string Step1 = "step_1";
    public const string Step2 = "step_2";
    public const string StepInStair1 = "step_in_stair_1";
    public const string StepInStair2 = "step_in_stair_2";

    /// <summary>Shots of weapon templates: light, heavy and energy guns.</summary>
    public const string Shot = "shot";
    public const string ShotHeavy = "shot_heavy";
    public const string ShotEnergy = "shot_energy";

    /// <summary>A unit hit by damage, and a projectile meeting a wall.</summary>
    public const string Hit = "hit";
    public const string HitWall = "hit_wall";

    /// <summary>Pain of an enemy and of the player.</summary>
    public const string Hurt = "hurt";
    public const string HurtPlayer = "hurt_player";

    /// <summary>Looping tracks.</summary>
    public const string TrackMenu = "track_menu";
    public const string Ambient = "ambient";
    public const string ZombiePresence = "zombie_presence";
    public const string Drone = "drone";

    /// <summary>Every id above, in declaration order.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(SoundSet)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.Name != nameof(Manifest))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>The looping tracks.</summary>
    public static IReadOnlyList<string> Tracks { get; } = [TrackMenu, Ambient, ZombiePresence, Drone];
}
