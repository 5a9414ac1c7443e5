/*
 * Plays rewarded videos over a running game and checks what stands still while the ad's overlay is
 * up. Both tests reach an offer, tap its video button, get the overlay from WatchAd, let AdSeconds
 * of real time pass, assert that nothing changed, and only then call CloseAd and wait for the
 * reward to take effect. The mediation's Overlay is the signal they share: set while an ad shows,
 * null once it is closed.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>A video in a run stops the battle and the windows' real-time countdowns behind it until it is closed.</summary>
public sealed class AdPauseFlowTests
{
    /// <summary>
    /// Real seconds an ad is left up; it has to outlast the overlay's own countdown, or the
    /// CanClose check in CloseAd fails.
    /// </summary>
    private const double AdSeconds = 12;

    private static SimulatedAdMediation Mediation(BattleFlowRig rig) => rig.Runtime.FindObjectOfType<SimulatedAdMediation>()!;

    /// <summary>Waits for the overlay, then keeps it up well past its countdown, as a player looking away would.</summary>
    private static AdOverlay WatchAd(BattleFlowRig rig)
    {
        var mediation = Mediation(rig);
        rig.T.RunUntil(() => mediation.Overlay is not null, "the ad's overlay", 1200);
        return mediation.Overlay!;
    }

    /// <summary>
    /// Needs real time to have passed since the overlay came up, which the tests do with Advance
    /// between WatchAd and this call. The overlay must be gone right after the tap, without a
    /// further step.
    /// </summary>
    private static void CloseAd(BattleFlowRig rig, AdOverlay overlay)
    {
        Assert.True(overlay.CanClose);
        rig.Rig.Tap(overlay.CloseButton);
        Assert.Null(Mediation(rig).Overlay);
    }

    [Fact]
    public void BoosterVideo_HoldsTheRunsStart_AndALevelUpChoiceKeepsItsSecondsAcrossAVideo()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0));
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        // The first level's choice of Glory comes right after the booster.
        rig.Player.Talents.AddTalent(TalentsProvider.Instance.GetItem(TalentsType.Glory));
        rig.T.Step(30);

        rig.Rig.Tap(rig.Windows.Get<WindowBattleSceneBooster>()!.Ads1);
        var overlay = WatchAd(rig);
        rig.T.Advance(AdSeconds, realTime: true);
        // The booster window still open, the battle unstarted and no level-up window: the Glory
        // talent added above must wait its turn behind the booster.
        Assert.True(rig.Windows.IsOpen<WindowBattleSceneBooster>());
        Assert.Equal(BattleSceneStateType.UnStarted, rig.Controller!.State);
        Assert.False(rig.Windows.IsOpen<WindowBattleSceneLevelUp>());
        CloseAd(rig, overlay);

        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneLevelUp>(), "the Glory choice", 600);
        var choice = rig.Windows.Get<WindowBattleSceneLevelUp>()!;
        Assert.InRange(choice.TimerValue, WindowBattleSceneLevelUp.Seconds - 1f, WindowBattleSceneLevelUp.Seconds);

        // A video over the open choice: its seconds stand still for as long as the ad is on screen.
        rig.T.Advance(3, realTime: true);
        var ads = (AdvertisementServiceAdapter)rig.Rig.App.Services!.AdvertisementService;
        var answers = new List<bool>();
        ads.RequestRewardedVideo(AdSource.GetBooster, "", answers.Add);
        rig.T.RunUntil(() => Mediation(rig).Overlay is not null, "the second overlay", 1200);
        // Read only once the overlay is up, because the countdown may still run between the
        // request and the ad appearing.
        var seconds = choice.TimerValue;
        overlay = Mediation(rig).Overlay!;
        rig.T.Advance(AdSeconds, realTime: true);
        Assert.Equal(seconds, choice.TimerValue);
        Assert.Empty(answers);
        CloseAd(rig, overlay);
        rig.T.RunUntil(() => answers.Count > 0, "the video's answer", 600);
        Assert.Equal([true], answers);
        Assert.True(rig.Windows.IsOpen<WindowBattleSceneLevelUp>());
        // The countdown may resume between the close and the answer, so up to three seconds may
        // go: from 20 under the ad, 17 to 20 passes.
        Assert.InRange(choice.TimerValue, seconds - 3f, seconds);
    }

    [Fact]
    public void ResurrectionByVideo_LeavesThePlayersHealthAndTheEnemiesWhereTheOverlayFoundThem()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0));
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        rig.T.Step(30);
        rig.Rig.Tap(rig.Windows.Get<WindowBattleSceneBooster>()!.NoThanks);
        var controller = rig.UntilFighting();
        rig.T.RunUntil(() => controller.Spawner!.Units.OfType<BattleSceneUnit>().Any(u => !u.GetState(UnitStateType.IsDead)), "enemies on the field", 1200);
        var dead = controller.Player!;
        // Death(true) in the condition is the attempt itself. While it returns false, health is
        // zeroed again and 30 frames pass, for at most 40 rounds or 1200 frames.
        for (var i = 0; !dead.Death(true); i++)
        {
            // A level's first moments of invincibility save the first blow.
            Assert.True(i < 40, "the player died");
            dead.SetStat(StatType.Health, 0f);
            rig.T.Step(30);
        }
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneResurrect>(), "the resurrection offer", 1200);
        var resurrect = rig.Windows.Get<WindowBattleSceneResurrect>()!;
        rig.T.Step(30);
        Assert.True(resurrect.AdsShown);

        rig.Rig.Tap(resurrect.AdsButton);
        var overlay = WatchAd(rig);
        var enemies = Positions(controller);
        Assert.NotEmpty(enemies);
        rig.T.Advance(AdSeconds, realTime: true);
        Assert.Equal(enemies, Positions(controller));
        Assert.Same(dead, controller.Player);
        CloseAd(rig, overlay);

        // Resurrection puts a new unit in the controller's Player, so the wait ends on a different
        // reference, not on restored health.
        rig.T.RunUntil(() => controller.Player is { } p && p != dead, "the resurrection", 1200);
        var player = controller.Player!;
        Assert.Equal(player.GetStat(StatType.HealthMax), player.GetStat(StatType.Health));
        Assert.Equal(enemies, Positions(controller));
    }

    /// <summary>
    /// Keyed by the unit itself, so comparing two snapshots also fails when a live enemy appeared,
    /// died or was replaced, not just when one moved.
    /// </summary>
    private static Dictionary<BattleSceneUnit, Vector3> Positions(BattleSceneController controller) =>
        controller.Spawner!.Units.OfType<BattleSceneUnit>().Where(u => !u.GetState(UnitStateType.IsDead)).ToDictionary(u => u, u => u.Transform.Position);
}
