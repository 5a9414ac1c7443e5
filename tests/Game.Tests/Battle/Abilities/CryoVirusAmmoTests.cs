/*
 * Checks the cryo and virus ammo effects by putting one on the rig's player, hitting dummies
 * through rig.Hit and reading their effects, speed and health afterwards. Rows of the follow-up
 * effects are tuned before the hit or burst that creates those effects, since the numbers are
 * expected to come from the row. A short rig.Seconds after a kill lets the burst out of the body
 * reach its neighbours before anything is asserted.
 */
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class CryoVirusAmmoTests
{
    private const string Cryo = "effect_unit_player_cryo_ammo_1";
    private const string CryoHot = "effect_unit_player_cryo_ammo_hot_1";
    private const string CryoBurst = "effect_unit_player_cryo_ammo_aoe_1";
    private const string Virus = "effect_unit_player_virus_ammo";
    private const string VirusHot = "effect_unit_player_virus_ammo_hot";

    /// <summary>
    /// Sets the speed in the data, the maximum and the current stat alike to 3, so that a slow and
    /// its full return can both be compared with an exact number.
    /// </summary>
    private static CombatDummy Walker(AbilityRig rig, string name, float x, UnitType type = UnitType.Normal, float health = 1000f)
    {
        var unit = rig.Enemy(name, x, health, type);
        unit.Data!.MoveSpeed = 3f;
        unit.SetStat(StatType.MoveSpeedMax, 3f);
        unit.SetStat(StatType.MoveSpeed, 3f);
        return unit;
    }

    /// <summary>
    /// The ammo's Chance of 10 makes the first hit certain to slow, while the tuned 0 or 1 on the
    /// slow itself decides whether the death spreads it to the neighbour one unit away. The hit of
    /// 100 kills the enemy of 50 health, whose speed must be back at 3 afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void SlowedEnemyKilledByAHit_OnlyRenewsItsSlow_AndTheSlowsOwnChanceDecidesTheBurst(float markChance, bool burst)
    {
        using var rig = new AbilityRig();
        EffectRig.Tune(CryoHot, (AttributeType.Chance, markChance));
        rig.Make<BattleSceneEffectPlayerCryoAmmo>(Cryo, (AttributeType.Chance, 10f));
        var slowed = Walker(rig, "slowed", 0f, health: 50f);
        var beside = Walker(rig, "beside", 1f);

        rig.Hit(slowed);
        Assert.NotNull(slowed.GetEffect(CryoHot));
        rig.Hit(slowed, 100);
        rig.Seconds(0.1f);

        Assert.Equal(burst, beside.GetEffect(CryoHot) is not null);
        Assert.Equal(3f, slowed.GetStat(StatType.MoveSpeed));
    }

    [Fact]
    public void Boss_IsNeverSlowedByHits_ButABurstSlowsIt_ByATruncatedShare_GivenBackAtTheEnd()
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerCryoAmmo>(Cryo, (AttributeType.Chance, 10f));
        EffectRig.Tune(CryoHot, (AttributeType.Multiplier, 0.5f), (AttributeType.Duration, 2f));
        var boss = Walker(rig, "boss", 0f, UnitType.Boss);

        rig.Hit(boss);
        Assert.Null(boss.GetEffect(CryoHot));
        // The burst is created directly at the boss's position, because the hit above has just
        // shown that shooting a boss does not slow it.
        rig.Effects.Effects.InstantEffect(rig.Player, EffectRig.Row(CryoBurst), boss.Position);

        // Half of 3 is 1.5, cut to 1, which leaves 3 - 1 = 2; an uncut share would leave 1.5.
        Assert.Equal(2f, boss.GetStat(StatType.MoveSpeed));
        rig.Seconds(3.5f);
        Assert.Null(boss.GetEffect(CryoHot));
        Assert.Equal(3f, boss.GetStat(StatType.MoveSpeed));
    }

    /// <summary>
    /// The burst takes a quarter of the 200 health the infected enemy was made with, so 50,
    /// whatever the size of the killing hit. The enemy at 1.5 lies inside the radius of 3 and drops
    /// to 950; the one at 6 lies outside and keeps its 1000.
    /// </summary>
    [Fact]
    public void Virus_InfectsOnce_AndTheBurstOutOfA200Enemy_Deals50ToEveryEnemyAround()
    {
        using var rig = new AbilityRig();
        EffectRig.Tune(VirusHot, (AttributeType.Chance, 1f));
        EffectRig.Tune("effect_unit_player_virus_ammo_aoe", (AttributeType.Damage, 0.25f), (AttributeType.Radius, 3f));
        rig.Make<BattleSceneEffectPlayerVirusAmmo>(Virus);
        var infected = rig.Enemy("infected", 0f, 200f);
        var near = rig.Enemy("near", 1.5f, 1000f);
        var far = rig.Enemy("far", 6f, 1000f);

        rig.Hit(infected);
        rig.Hit(infected);
        Assert.Single(infected.Effects, e => e is BattleSceneEffectPlayerVirusAmmoHot);
        rig.Hit(infected, 500);
        rig.Seconds(0.1f);

        Assert.Equal(950, near.CurHealth);
        Assert.Equal(1000, far.CurHealth);
        Assert.Contains("50", rig.Texts);
    }

    /// <summary>
    /// Chances of 10 and -1 lie beyond both ends of 0 to 1, so luck plays no part. The victim dies
    /// of its first hit, so the burst must come from the weapon effect and no infection may be left
    /// on the body.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(-1f, false)]
    public void Virus_AKillingHitOnAnUninfectedEnemy_BurstsByTheWeaponChance(float chance, bool burst)
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerVirusAmmo>(Virus, (AttributeType.Chance, chance));
        var victim = rig.Enemy("victim", 0f, 100f);
        var near = rig.Enemy("near", 1.5f, 1000f);

        rig.Hit(victim, 500);
        rig.Seconds(0.1f);

        Assert.Equal(burst, near.CurHealth < 1000);
        Assert.DoesNotContain(victim.Effects, e => e is BattleSceneEffectPlayerVirusAmmoHot);
    }
}
