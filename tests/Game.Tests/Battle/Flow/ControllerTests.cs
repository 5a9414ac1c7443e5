/*
 * Drives the level's controller in a real running level and checks the state, the saved run and
 * the wallet after each turn of events. Most tests build a BattleFlowRig for a tutorial or usual
 * level, wait in UntilFighting for the fight, then call the controller or publish an event
 * directly instead of playing the level out. Results that come within the call are checked at
 * once, while removals, drops and scene loads need the rig to step first. Time matters too: an
 * open resurrection offer pauses the game, so waits there count frames or real seconds.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The level's controller in a running level of the shipped content: level end, drops, payout, death, the door and the run's end.</summary>
public sealed class ControllerTests
{
    /// <summary>
    /// Fetched at each use and taken to exist. Once the run has ended Get returns null, so tests of
    /// the end call Get themselves.
    /// </summary>
    private static Dto.GameData Run => Dto.GameData.Get()!;

    private static Static.Drop Coin(string id = "drop_gold_coin") => DropProvider.Instance.GetDrop(id)!;

    /// <summary>Kills the player and waits for the offer (or the end) that follows its removal.</summary>
    private static void KillPlayer(BattleFlowRig rig, BattleSceneController controller)
    {
        var player = controller.Player!;
        // Health goes to zero before Death, so that the saved run shows a dead player, as
        // TheFirstDeath test checks.
        player.SetStat(StatType.Health, 0f);
        player.Death(true);
        // The offer pauses the game, so waiting on game time would run out its real-time clock.
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneResurrect>() || controller.State == BattleSceneStateType.EndGame, "the offer or the end of the run", 600);
    }

    [Fact]
    public void GameFinished_OnAnEmptyField_PaysTheLevelAtOnce_AndRunsOnce()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Counts the end events: the second GameFinished must neither publish another nor pay the
        // 50 gold again.
        var ends = 0;
        controller.Subscribe<BattleSceneEndEvent>(_ => ends++);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

        controller.GameFinished();
        controller.GameFinished();

        Assert.Equal(1, ends);
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
        Assert.True(Run.IsLevelCompleted);
        // The payout goal is gone as soon as the call returns, because no drop is on the field to
        // wait for.
        Assert.DoesNotContain(Dto.GameData.Goal.GetReward, Run.Goals);
        Assert.DoesNotContain(Dto.GameData.Goal.KillAll, Run.Goals);
        Assert.Equal(gold + 50, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.True(controller.Player!.GetState(UnitStateType.IsInvincible) || controller.State == BattleSceneStateType.Finished);
    }

    /// <summary>
    /// The level's reward here is 50, and the sum is (50 + bonus) * (1 + extraCoins): (50 + 20) *
    /// 1.5 = 105 and (50 + 7) * 2 = 114. The bonus is thus multiplied as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0u, 50u)]
    [InlineData(0.5f, 20u, 105u)]
    [InlineData(1f, 7u, 114u)]
    public void GoldPayout_IsExtraCoinsTimesRewardAndBonus(float extraCoins, uint bonus, uint paid)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        controller.Player!.SetStat(StatType.ExtraCoins, extraCoins);
        // Must come before GameFinished, which works out the sum. Afterwards GoldDrop holds the
        // whole payout and no longer just the bonus.
        controller.AddGoldDrop(bonus);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

        controller.GameFinished();

        Assert.Equal(paid, controller.GoldDrop);
        Assert.Equal(gold + paid, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(paid, Run.GoldDrop);
    }

    [Fact]
    public void AWonLevelWithDrops_PaysOnceEveryDropHasLeftTheField_ADestroyedOneIncluded()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Three units from the player, so the drops are still on their way when the gold is
        // checked one step later.
        var at = controller.Player!.Position + new Vector3(3f, 0f, 0f);
        var drops = Enumerable.Range(0, 3).Select(_ => controller.CreateFieldItem(Coin(), 1, at)!).ToList();
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

        controller.GameFinished();
        // This drop never reaches the player. If the controller counted arrivals alone, the payout
        // would wait for it forever.
        drops[0].GameObject.Destroy();
        rig.T.Step();
        Assert.Equal(gold, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        // The pending goal is what lets a run killed at this moment still be paid when it is
        // continued.
        Assert.Contains(Dto.GameData.Goal.GetReward, Run.Goals);

        rig.T.RunUntil(() => drops.All(d => !EngineObject.IsAlive(d)), "the drops at the player", 300);
        // The wait ends as soon as the drops are gone; one more step lets the controller notice it
        // and pay.
        rig.T.Step();

        Assert.Equal(gold + 50, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.DoesNotContain(Dto.GameData.Goal.GetReward, Run.Goals);
        Assert.Empty(controller.Drop);
    }

    [Fact]
    public void ANewCoin_IsHiddenOnceTheFieldHoldsTheMost_ButOtherDropsShow()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Set low so that the third coin passes the limit. It is still created and returned, but
        // its Root is switched off; the weapon card is no coin and shows in spite of the full
        // field.
        SettingsProvider.Instance.Settings.MaxCoinsOnField = 2;
        var far = new Vector3(-30f, -30f, 0f);

        var coins = Enumerable.Range(0, 3).Select(_ => controller.CreateFieldItem(Coin(), 1, far)!).ToList();
        var card = controller.CreateFieldItem(DropProvider.Instance.GetDrop("item_weapon_pistol")!, 1, far)!;

        Assert.Equal([true, true, false], coins.Select(c => c.Root!.ActiveSelf));
        Assert.True(card.Root!.ActiveSelf);
    }

    /// <summary>
    /// Without Reward nothing falls, even at a certain chance. With it, a MaxAmount of 1 and one of
    /// 2 both give a single drop of amount 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 1)]
    public void AnEnemyAboutToDie_DropsWhatTheRollReaches_OneOfEachWhenTheMostIsOneOrTwo(bool reward, int maxAmount, int dropped)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // A chance of 100 as the sole entry in the list takes the luck out of the roll.
        var sure = new Static.Drop { Id = "drop_gold_coin", Model = "drop_gold", Type = DropType.Gold, Chance = 100f, MaxAmount = maxAmount };
        DropProvider.Instance.DropList = [sure];
        DropProvider.Instance.DropDictionary = [];
        var enemy = controller.UnitsFactory!.InstantUnit("unit_zombie_walker_1", new Vector3(-30f, -30f, 0f), null)!;
        // A new data object carries the changed Reward, so the content's own row for this unit
        // stays as it is.
        enemy.Data = new Static.Unit { Id = enemy.Data!.Id, Model = enemy.Data.Model, Type = UnitType.Normal, Reward = reward };

        // The event is published by itself, without killing the enemy, and the drops are there
        // when Publish returns.
        EventManager.Instance!.Publish(new BattleSceneUnitPreDeathEvent(enemy));

        Assert.Equal(dropped, controller.Drop.Count);
        Assert.All(controller.Drop, d => Assert.Equal(1, d.Amount));
    }

    [Fact]
    public void TwoRunLevelsAtOnce_ShowTheChoiceInTurn_AndBothCloseActionsRun()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        // The first level's experience is worth two run levels, counted as the second level starts.
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneLevelUp>(), "the run-level choice", 600);
        var ups = new List<(int, int)>();
        // Subscribed while the first choice is open, so the list holds just what closing it sets
        // off. The run's level already reads 2 by then.
        rig.Controller!.Subscribe<BattleSceneLevelUpEvent>(e => ups.Add((e.PreLevel, e.CurrentLevel)));
        Assert.Equal(2, Run.Level);
        Assert.Contains(Dto.GameData.Goal.LevelUp, Run.Goals);

        // One Close has to bring both events, (0, 1) and then (1, 2), and clear the goal; a close
        // action lost between the two choices would leave the list short.
        rig.Windows.Get<WindowBattleSceneLevelUp>()!.Close();

        Assert.Equal([(0, 1), (1, 2)], ups);
        Assert.DoesNotContain(Dto.GameData.Goal.LevelUp, Run.Goals);
    }

    [Fact]
    public void TheFirstDeath_OffersTheResurrection_AndGettingUpMakesANewPlayerWithFullHealth()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var first = controller.Player!;

        KillPlayer(rig, controller);
        // Taken after the death and before the purchase, since the new player must stand where the
        // old one fell.
        var place = first.Transform.Position;
        var window = rig.Windows.Get<WindowBattleSceneResurrect>();
        Assert.NotNull(window);
        // The flag is set when the offer is made, not when it is bought, so a run has one offer
        // even if it is turned down.
        Assert.True(Run.Resurrected);
        Assert.Equal(0, Run.Health);

        // Adds the price itself, which makes the purchase affordable whatever the wallet held.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, SettingsProvider.Instance.Settings.ResurrectCoast);
        rig.T.Tap(window!.BuyButton);
        // Read before the next step, so that the new player has had no time to move from the
        // place.
        var second = controller.Player!;
        Assert.Equal(place, second.Transform.Position);
        rig.T.Step();

        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(second.MaxHealth, second.CurHealth);
        Assert.Equal(BattleSceneStateType.InProgress, controller.State);
    }

    [Fact]
    public void TheSecondDeath_EndsTheRunAtOnce_WithoutAnOffer()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Marks the offer as used without playing a first death. KillPlayer's wait then ends
        // through its EndGame condition, as no window opens.
        Run.SetResurrected(true);
        Run.Save();

        KillPlayer(rig, controller);

        Assert.Null(rig.Windows.Get<WindowBattleSceneResurrect>());
        Assert.Equal(BattleSceneStateType.EndGame, controller.State);
        Assert.True(controller.IsLoose);
        Assert.Null(Dto.GameData.Get());
    }

    [Fact]
    public void TheResurrectionOffer_LapsesAfterTenRealSeconds_AsADecline()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        KillPlayer(rig, controller);
        Assert.NotNull(rig.Windows.Get<WindowBattleSceneResurrect>());

        // Real time is needed because the offer stops the game's clock. The offer still stands at
        // 9.5 seconds and is gone at 10.5, which brackets the ten.
        rig.T.Advance(9.5, realTime: true);
        Assert.NotNull(rig.Windows.Get<WindowBattleSceneResurrect>());
        rig.T.Advance(1.0, realTime: true);

        Assert.Null(rig.Windows.Get<WindowBattleSceneResurrect>());
        Assert.Equal(BattleSceneStateType.EndGame, controller.State);
        rig.T.RunUntil(() => rig.Rig.CurrentScene == App.HomeSceneName || rig.Rig.CurrentScene == App.InitializeSceneName, "the way home", 600);
    }

    [Fact]
    public void TheDoor_IsTakenOnce_AndNotByTheDead()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Sets the state alone, without Death, so neither the offer nor the player's removal
        // follows and the state can be taken back below.
        controller.Player!.SetState(UnitStateType.IsDead, true, true);
        controller.EnteredDoor();
        Assert.False(controller.IsLoadNextLevel);
        controller.Player.SetState(UnitStateType.IsDead, false, true);

        controller.EnteredDoor();
        controller.EnteredDoor();

        Assert.True(controller.IsLoadNextLevel);
        rig.T.RunUntil(() => rig.Rig.CurrentScene == "tutorial_0_1", "the next level", 300);
        // Two calls at the door, one load: IsLoadNextLevel is set by the first and holds off the
        // second.
        Assert.Single(rig.T.Log.Infos, i => i == "Load scene tutorial_0_1");
        Assert.Equal(1, Run.StageLevel);
    }

    [Fact]
    public void AFailedNextLevelLoad_LeavesTheLevelPlayable_AndTheDoorOpenForAnotherTry()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var controller = rig.UntilFighting();
        // A run that believes in a third level the stage does not have.
        var run = Run;
        // The tutorial has levels 0 and 1. With a total of 3 the door leads on to level 2 instead
        // of ending the run, and loading that scene fails.
        typeof(Dto.GameData).GetProperty(nameof(Dto.GameData.TotalStages))!.SetValue(run, 3);
        rig.T.Log.ExpectError("load error");
        rig.T.Log.ExpectError("has no scene for level 2");
        // Paused beforehand so that the time scale of 1 checked below proves that the door's
        // handling set the time running again.
        TimeManager.Instance!.SetPause(true);

        controller.EnteredDoor();

        Assert.False(controller.IsLoadNextLevel);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        // The run must still name the level being played; had it stayed at 2, a continued run
        // would ask for a scene that does not exist.
        Assert.Equal(1, run.StageLevel);
        Assert.DoesNotContain(rig.T.Log.Infos, i => i == "load ok");
        Assert.Equal(BattleSceneStateType.InProgress, controller.State);
    }

    [Fact]
    public void LeavingTheLastLevelByTheDoor_EndsTheRun_AndGoesHome()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var controller = rig.UntilFighting();
        var completed = new List<int>();
        // Levels count from zero, so leaving the tutorial's second level reports 1.
        controller.Subscribe<BattleSceneCompleteStageLevelEvent>(e => completed.Add(e.LevelNumber));
        controller.GameFinished();

        controller.EnteredDoor();

        Assert.Equal(BattleSceneStateType.EndGame, controller.State);
        // The run ends here as won, in contrast to the death tests, though both end by removing
        // the saved run.
        Assert.False(controller.IsLoose);
        Assert.Equal([1], completed);
        Assert.True(rig.Player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
        Assert.Null(Dto.GameData.Get());
        rig.T.RunUntil(() => rig.Rig.CurrentScene == App.HomeSceneName || rig.Rig.CurrentScene == App.InitializeSceneName, "the way home", 600);
    }

    [Fact]
    public void ALevelZeroOfAUsualStage_OffersTheBoosters_BeforeTheFight()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0));
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        Assert.Equal(BattleSceneStateType.UnStarted, rig.Controller!.State);
        // It lies over the dimmed field, as other pop-ups do, not over the level's black cover.
        rig.T.Advance(1.0);
        Assert.True(rig.Windows.IsClosed<WindowBattleSceneFade>());
        Assert.Equal(WindowLook.Backdrop.A, rig.Windows.Get<WindowBattleSceneBooster>()!.Fade.Color.A, 0.01f);

        // Refusing the boosters must let the fight start just as closing the window does
        // elsewhere.
        rig.Windows.Get<WindowBattleSceneBooster>()!.NoThanks.OnClick.Invoke();

        rig.UntilFighting();
        Assert.True(rig.Windows.IsOpen<WindowBattleSceneTransforms>());
    }

    [Fact]
    public void ACheckpointStart_ShowsItsWindow_KeepsOnlyTheCheckpointGoal_AndFinishesAtOnce()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0), runtime => { });
        // Waits for whichever comes first, the fight or the booster offer, and closes the offer if
        // it is there; the fight does not begin while it is open.
        rig.T.RunUntil(() => rig.Controller is { State: BattleSceneStateType.InProgress } || rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the first level", 300);
        rig.Windows.Get<WindowBattleSceneBooster>()?.Close();
        rig.UntilFighting();
        rig.T.Log.ExpectError("no template");

        // The checkpoint is entered from a running battle, with its goal handed in as the new
        // run's goals.
        rig.Rig.App.StartBattleScene(null, null, "stage_0", 3, [Dto.GameData.Goal.CheckPoint]);
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the checkpoint's booster offer", 600);
        rig.Windows.Get<WindowBattleSceneBooster>()!.Close();
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneCheckpointStart>(), "the checkpoint window", 300);

        // Only a level-up choice the run's experience brings may stand beside the checkpoint.
        Assert.Contains(Dto.GameData.Goal.CheckPoint, Run.Goals);
        // Removing the two permitted goals must leave nothing, so a leftover such as KillAll or
        // GetReward fails here.
        Assert.Empty(Run.Goals.Except([Dto.GameData.Goal.CheckPoint, Dto.GameData.Goal.LevelUp]));
        Assert.Equal(BattleSceneStateType.Finished, rig.Controller!.State);
    }
}
