/*
 * Drives effects that keep a player unit alive or stronger (resurrection, invulnerability,
 * healing, a low-health damage bonus) and checks the owner's health, state flags and stats. Most
 * tests build an EffectRig, tune a named effect record, attach it to the owner with rig.Make, and
 * then pass time with rig.Seconds or change the owner's health. Making the same record twice on
 * one owner tests renewal, and RemoveEffect tests what is handed back. The second-heart test
 * builds a StartupRig and an arena instead, because its result is also read from the saved run.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class SurvivalEffectTests
{
    [Fact]
    public void AutoResurrection_RefillsHealthAtEveryDeath_UntilItIsRemoved()
    {
        using var rig = new EffectRig();
        var data = rig.Combat.Effect<BattleSceneEffectPlayerAutoResurrection>("probe_resurrection");
        var owner = rig.Player(health: 80f);
        var effect = rig.Make<BattleSceneEffect>(owner, data);

        owner.TakeDamage(500, false);
        // A second lethal hit is needed to show that the effect outlives its first refill. The 80
        // checked next is the health the owner was made with, not what a partial heal would leave.
        owner.TakeDamage(500, false);
        Assert.Equal((80, false), (owner.CurHealth, owner.GetState(UnitStateType.IsDead)));

        owner.RemoveEffect(effect);
        owner.TakeDamage(500, false);
        Assert.True(owner.GetState(UnitStateType.IsDead));
    }

    [Fact]
    public void Invulnerable_AgainWithTimeLeft_RunsItsFullCountAgain_AndClearsOnceAtTheEnd()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_invulnerable_1", (AttributeType.Duration, 3f));
        var owner = rig.Player();
        // Recording starts before the first effect is made, so the switch to invincible is caught
        // too.
        var changes = Changes(owner, UnitStateType.IsInvincible);

        rig.Make<BattleSceneEffect>(owner, data);
        rig.Seconds(1.2f);
        rig.Make<BattleSceneEffect>(owner, data);
        // Unrenewed it would have ended at about 3 s.
        rig.Seconds(2.6f);
        // The clock is near 3.8 s and the renewed count runs to about 1.2 + 3 = 4.2 s. A lone true
        // also shows that renewing did not switch the state off and on again.
        Assert.Equal([true], changes);
        rig.Seconds(0.8f);

        Assert.Equal([true, false], changes);
        Assert.Empty(owner.Effects);
    }

    [Fact]
    public void Extended_GoesFromInvincibleToArmour_AndLeavesTheStatWhereItStarted()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_invulnerable_3", (AttributeType.Duration, 2f), (AttributeType.Duration1, 3f));
        var owner = rig.Player();
        // A start above zero separates taking back the armour's share from simply resetting the
        // stat to zero.
        owner.SetStat(StatType.DamageDecreasePercent, 0.1f);

        var effect = rig.Make<BattleSceneEffectPlayerInvulnerableExtended>(owner, data);
        rig.Seconds(1.5f);
        Assert.Equal((true, 0.1f), (owner.GetState(UnitStateType.IsInvincible), owner.GetStat(StatType.DamageDecreasePercent)));
        rig.Seconds(1f);
        // At 2.5 s the 2 s invincible phase is over and the 3 s armour phase runs: 0.1 + 0.5 =
        // 0.6.
        Assert.Equal((false, 0.6f), (owner.GetState(UnitStateType.IsInvincible), owner.GetStat(StatType.DamageDecreasePercent)));
        Assert.True(effect.Armor!.ActiveSelf);
        Assert.False(effect.Shield!.ActiveSelf);
        rig.Seconds(3.4f);

        Assert.True(effect.IsDestroyed);
        // The clock is at 5.9 s, past 2 + 3. Adding and subtracting floats may miss 0.1 by a hair,
        // hence the five decimals.
        Assert.Equal(0.1f, owner.GetStat(StatType.DamageDecreasePercent), 5);
    }

    /// <summary>
    /// With phases of 2 s and 3 s, 0.5 s falls in the invincible phase and 2.6 s in the armour
    /// phase.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.6f)]
    public void Extended_ReplacedInEitherPhase_GivesBackOnlyWhatItGave(float replacedAt)
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_invulnerable_3", (AttributeType.Duration, 2f), (AttributeType.Duration1, 3f));
        var owner = rig.Player();

        var first = rig.Make<BattleSceneEffect>(owner, data);
        rig.Seconds(replacedAt);
        var second = rig.Make<BattleSceneEffect>(owner, data);

        Assert.True(first.IsDestroyed);
        Assert.Same(second, Assert.Single(owner.Effects));
        // The replacement starts in its invincible phase, so the stat must read 0. Armour left
        // over from the first effect would show here as 0.5.
        Assert.Equal((true, 0f), (owner.GetState(UnitStateType.IsInvincible), owner.GetStat(StatType.DamageDecreasePercent)));
        owner.RemoveEffect(second);
        Assert.Equal((false, 0f), (owner.GetState(UnitStateType.IsInvincible), owner.GetStat(StatType.DamageDecreasePercent)));
    }

    [Fact]
    public void LastChance_AddsItsBonusOnceAtOrBelowItsShare_AndTakesItBackAbove()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_last_chance", (AttributeType.Health, 0.3f), (AttributeType.Damage, 0.5f));
        var owner = rig.Player();
        var bonus = new List<float>();
        // The handler goes on before the effect is made, so a bonus granted at that moment would
        // be recorded as well.
        owner.OnStatChangeEvent += (type, value) =>
        {
            if (type == StatType.DamagePercent)
                bonus.Add(value);
        };
        rig.Make<BattleSceneEffect>(owner, data);

        // The limit is 30: 40 does nothing, 30 adds 0.5, 20 and 10 change nothing more, 31 takes
        // it back to 0, and 25 adds it again.
        foreach (var health in new[] { 40f, 30f, 20f, 10f, 31f, 25f })
            owner.SetStat(StatType.Health, health);

        Assert.Equal([0.5f, 0f, 0.5f], bonus);
    }

    [Fact]
    public void SecondHeart_HealsItsShareTruncated_ShowsItsText_AndMarksTheAbilityUsedForTheRun()
    {
        using var rig = new StartupRig().Started();
        var arena = CombatArena.Build(rig.Runtime, 100f);
        var run = new Dto.GameData("stage_0", 0, 10);
        // The run is saved before the heart exists, so that Get at the end finds a run whose
        // AbilitiesEnd can hold the id.
        run.Save();
        var player = (BattleSceneUnit)arena.Controller.UnitsFactory!.InstantUnit("unit_player_1", new Vector3(-3f, CombatArena.LowerLane - 1f, 0f), null)!;
        Assert.IsAssignableFrom<BattleSceneUnitPlayer>(player);
        player.SetStat(StatType.HealthMax, 101f);
        player.SetStat(StatType.Health, 1f);

        var heart = arena.Controller.EffectsFactory!.InstantEffect(player, EffectRig.Tune("effect_unit_player_second_heart", (AttributeType.ExtraHealth, 0.5f)))!;

        // Half of 101 is 50.5 and the fraction is dropped, so 1 becomes 51. No time is stepped:
        // the heal happens while the effect is being created.
        Assert.Equal(51, player.CurHealth);
        Assert.True(heart.IsDestroyed);
        Assert.Contains(BattleSceneEffectPlayerSecondHeart.AbilityId, Dto.GameData.Get()!.AbilitiesEnd);
    }

    [Fact]
    public void LevelUp_HealsAtEveryRunLevelUp_AndNoMoreOnceRemoved()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        owner.SetStat(StatType.Health, 10f);
        owner.SetStat(StatType.LevelHealing, 20f);
        var effect = rig.Make<BattleSceneEffect>(owner, EffectRig.Tune("effect_unit_player_level_up", (AttributeType.Health, 0.5f)));

        EventManager.Instance!.Publish(new BattleSceneLevelUpEvent(0, 0));
        owner.RemoveEffect(effect);
        EventManager.Instance!.Publish(new BattleSceneLevelUpEvent(0, 0));

        // The one event heard heals 0.5 of the 20 in LevelHealing, taking 10 to 20. A heal after
        // removal would give 30.
        Assert.Equal(20, owner.CurHealth);
    }

    /// <summary>
    /// Returns a list that goes on filling after the call, since the handler holds on to it. Each
    /// raise for the given state is added, even one repeating the last value, so a needless second
    /// switch would show up in the comparison.
    /// </summary>
    private static List<bool> Changes(BattleSceneEntity unit, UnitStateType state)
    {
        var changes = new List<bool>();
        unit.OnStateChangeEvent += (type, on) =>
        {
            if (type == state)
                changes.Add(on);
        };
        return changes;
    }
}
