/*
 * Checks the player's burn and poison: how much each tick takes, how many ticks a duration holds,
 * and what is undone when the effect ends. The effect is either made directly on an enemy with
 * tuned numbers or left there by a hit of the poison ammo. Time moves only through rig.Seconds, so
 * the expected health can be counted in whole ticks.
 */
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class DamageOverTimeTests
{
    /// <summary>
    /// One hundredth of 1000 is 10 a tick, halved to 5 for special enemies and bosses by their
    /// multipliers of 0.5.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Normal, 10)]
    [InlineData(UnitType.Special, 5)]
    [InlineData(UnitType.Boss, 5)]
    public void Burn_TakesItsShareByKind_AtEveryTickAndOnceMore(UnitType type, int perTick)
    {
        using var rig = new AbilityRig();
        var enemy = rig.Enemy(health: 1000f, type: type);
        var data = EffectRig.Tune("effect_unit_player_burn_hot_1", (AttributeType.Damage, 0.01f), (AttributeType.Duration, 3f),
            (AttributeType.DamageSpecialMultiplier, 0.5f), (AttributeType.DamageBossMultiplier, 0.5f));

        var burn = rig.Effects.Make<BattleSceneEffectPlayerBurnHot>(rig.Player, data, enemy);
        // Just past one second only one tick has landed, so the burn, unlike the poison below,
        // takes nothing at the moment it starts.
        rig.Seconds(1.1f);
        Assert.Equal(1000 - perTick, enemy.CurHealth);
        rig.Seconds(4f);

        // The duration of 3 gives three ticks and the end adds a fourth: 960 is left for a normal
        // enemy, 980 for the other two kinds.
        Assert.Equal(1000 - 4 * perTick, enemy.CurHealth);
        Assert.True(burn.IsDestroyed);
        Assert.DoesNotContain(burn, enemy.Effects);
    }

    /// <summary>
    /// The damage cut is 25 * 0.3 = 7.5, truncated to 7, which leaves 18.
    /// </summary>
    [Fact]
    public void Poison_TakesSevenOf25Damage_HitsAtOnce_IsRenewedNotDoubled_AndGivesTheDamageBackOnce()
    {
        using var rig = new AbilityRig();
        var enemy = rig.Enemy(health: 1000f);
        enemy.SetStat(StatType.Damage, 25f);
        var data = EffectRig.Tune("effect_unit_player_poison_ammo_hot_2", (AttributeType.Damage, 0.01f), (AttributeType.Duration, 3f),
            (AttributeType.DamageDecrease, 0.3f));

        var poison = rig.Effects.Make<BattleSceneEffectPlayerPoisonAmmoHot>(rig.Player, data, enemy);
        Assert.Equal(990, enemy.CurHealth);
        Assert.Equal(18f, enemy.GetStat(StatType.Damage));
        rig.Seconds(2.5f);
        // Making the same effect again on a poisoned enemy must only extend it: no second
        // immediate hit, so health stays at 970, and no second cut, so damage stays at 18.
        rig.Effects.Make<BattleSceneEffect>(rig.Player, data, enemy);
        Assert.Equal(970, enemy.CurHealth);
        Assert.Equal(18f, enemy.GetStat(StatType.Damage));
        rig.Seconds(5f);

        // One at once, two before the renewal, three and the last after it.
        Assert.Equal(930, enemy.CurHealth);
        Assert.True(poison.IsDestroyed);
        // Exactly 25 shows that the 7 came back a single time; returning it for the renewal as
        // well would give 32.
        Assert.Equal(25f, enemy.GetStat(StatType.Damage));
        Assert.DoesNotContain(enemy.Effects, e => e is BattleSceneEffectPlayerPoisonAmmoHot);
    }

    /// <summary>
    /// The second hit both kills and would normally apply poison, so it covers two rules: the
    /// running poison ends and gives the damage back, and no new one is started on the dead enemy.
    /// </summary>
    [Fact]
    public void Poison_EndsWithItsEnemysDeath_AndTheKillingHitLeavesNoPoisonOnTheCorpse()
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerPoisonAmmo>("effect_unit_player_poison_ammo_1");
        var enemy = rig.Enemy(health: 100f);
        enemy.SetStat(StatType.Damage, 25f);

        rig.Hit(enemy);
        var poison = enemy.GetEffect("effect_unit_player_poison_ammo_hot_1");
        Assert.NotNull(poison);
        Assert.Equal(20f, enemy.GetStat(StatType.Damage));
        rig.Hit(enemy, 200);
        rig.Seconds(0.1f);

        Assert.DoesNotContain(enemy.Effects, e => e is BattleSceneEffectPlayerPoisonAmmoHot);
        Assert.Equal(25f, enemy.GetStat(StatType.Damage));
    }

    [Fact]
    public void Burn_StartedOnNothing_IsLogged_AndEnds()
    {
        using var rig = new AbilityRig();
        // The expected error has to be announced before the call that logs it, or the test log
        // would treat it as unexpected.
        rig.Effects.Test.Log.ExpectError(BattleSceneEffectPlayerBurnHot.NullTargetLog);

        var burn = (BattleSceneEffectPlayerBurnHot?)rig.Effects.Effects.InstantEffect(rig.Player, EffectRig.Row("effect_unit_player_burn_hot_1"), rig.Player.Position);

        // Either outcome is accepted, no effect at all or one already destroyed. The position
        // passed is the player's own, so the next check makes sure the burn did not settle on the
        // player instead.
        Assert.True(burn is null || burn.IsDestroyed);
        Assert.DoesNotContain(rig.Player.Effects, e => e is BattleSceneEffectPlayerBurnHot);
    }
}
