/*
 * Checks the nano bots, which start a countdown when the player's health falls below a share of
 * its maximum and then set the health to another share. The tests move the Health stat directly,
 * let time run, and compare the health, the bots' state and the texts shown.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class NanoBotsTests
{
    /// <summary>
    /// With a maximum of 100, the bots start below 30, wait 2 seconds and set health to 50.
    /// </summary>
    private static (AbilityRig Rig, BattleSceneEffectPlayerNanoBots Bots) Setup()
    {
        var rig = new AbilityRig();
        rig.Player.SetStat(StatType.HealthMax, 100f);
        rig.Player.SetStat(StatType.Health, 100f);
        var bots = rig.Make<BattleSceneEffectPlayerNanoBots>("effect_unit_player_nano_bots",
            (AttributeType.Health, 0.3f), (AttributeType.ExtraHealth, 0.5f), (AttributeType.Duration, 2f));
        return (rig, bots);
    }

    [Fact]
    public void FallingBelowTheShare_StartsTheBots_AndAfterTheCountdownHealthIsSetToItsShare()
    {
        var (rig, bots) = Setup();
        using var _ = rig;

        rig.Player.SetStat(StatType.Health, 29f);
        Assert.True(bots.IsWorking);
        Assert.True(bots.Bot1!.ActiveSelf && bots.Bot2!.ActiveSelf);
        rig.Seconds(1.5f);
        rig.Player.SetStat(StatType.Health, 20f);
        // Past the first countdown's end: the hit started it over.
        rig.Seconds(1.2f);
        Assert.Equal(20, rig.Player.CurHealth);
        // The hit at 1.5 seconds moves the end from 2 to 3.5, so nothing is repaired at 2.7 and
        // the repair is done by 3.7.
        rig.Seconds(1f);

        Assert.Equal(50, rig.Player.CurHealth);
        Assert.False(bots.IsWorking);
        Assert.False(bots.Bot1.ActiveSelf);
        // The restarted countdown is not announced a second time.
        Assert.Equal(["Nano bots at work", "Heal 50"], rig.Texts);
    }

    /// <summary>
    /// The limit itself counts as healthy: 30 does not start the bots, and climbing back from 10 to
    /// 30 stops them. The three seconds outlast the countdown, so a repair still pending would
    /// show.
    /// </summary>
    [Fact]
    public void ExactlyAtTheShare_NothingStarts_AndAHealToItStopsTheBots()
    {
        var (rig, bots) = Setup();
        using var _ = rig;

        rig.Player.SetStat(StatType.Health, 30f);
        Assert.False(bots.IsWorking);
        rig.Player.SetStat(StatType.Health, 10f);
        rig.Player.SetStat(StatType.Health, 30f);
        rig.Seconds(3f);

        Assert.False(bots.IsWorking);
        Assert.Equal(30, rig.Player.CurHealth);
        Assert.Equal(["Nano bots at work", "Nano bots stopped"], rig.Texts);
    }

    /// <summary>
    /// The repair sets health and does not add to it: 25 is below 30 and starts the bots, and 0.2
    /// of 100 then brings it down to 20.
    /// </summary>
    [Fact]
    public void ARepairShareBelowTheHealthThen_SetsHealthDownToIt()
    {
        using var rig = new AbilityRig();
        rig.Player.SetStat(StatType.HealthMax, 100f);
        rig.Make<BattleSceneEffectPlayerNanoBots>("effect_unit_player_nano_bots",
            (AttributeType.Health, 0.3f), (AttributeType.ExtraHealth, 0.2f), (AttributeType.Duration, 1f));

        rig.Player.SetStat(StatType.Health, 25f);
        rig.Seconds(2.5f);

        Assert.Equal(20, rig.Player.CurHealth);
    }
}
