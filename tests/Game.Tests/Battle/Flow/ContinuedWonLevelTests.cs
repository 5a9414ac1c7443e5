/*
 * Checks that a level already won pays its gold once, however often the process dies before the
 * exit. A kill is played by disposing a rig and starting another on the same data folder, so what
 * was saved there is all that passes from one start to the next. Start launches straight into a
 * level or, with null, the ordinary way; Continue builds on it, accepts the saved run and returns
 * with the level finished. One test writes the unpaid win into the preferences by hand, the other
 * wins the level in play.
 */
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>A run whose level was won, continued after the process was killed before the exit.</summary>
public sealed class ContinuedWonLevelTests : IDisposable
{
    /// <summary>
    /// Shared by the rigs of one test and deleted after it; a new folder per start would lose the
    /// run and the wallet.
    /// </summary>
    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    private StartupRig Start(BattleLaunch? launch)
    {
        // The launch is set while the rig is built, before Started runs the app, so that the app
        // finds it at its start.
        var rig = new StartupRig(_data, runtime => GameContext.Of(runtime).BattleLaunch = launch);
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        return rig.Started();
    }

    private static BattleSceneController? Controller(StartupRig rig) => rig.Runtime.FindObjectOfType<BattleSceneController>();

    /// <summary>Starts on the folder, answers Yes to the offer to continue, and waits for the level to stand finished.</summary>
    private StartupRig Continue()
    {
        var rig = Start(null);
        // Either window may come first: a folder whose agreement is still unanswered shows that
        // one before the offer.
        rig.T.RunUntil(() => WindowManager.Instance?.IsOpen<WindowConfirm>() == true || WindowManager.Instance?.IsOpen<WindowAgreement>() == true, "the agreement or the offer to continue the run", 600);
        if (WindowManager.Instance!.IsOpen<WindowAgreement>())
        {
            rig.Runtime.Ui.UpdateCanvases();
            rig.AcceptAgreement();
        }
        rig.AtHome();
        // The first wait may have ended at the agreement, so the offer needs a wait of its own.
        rig.T.RunUntil(() => WindowManager.Instance?.IsOpen<WindowConfirm>() == true, "the offer to continue the run", 600);
        rig.Tap(WindowManager.Instance!.Get<WindowConfirm>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok"));
        rig.T.RunUntil(() => Controller(rig) is { State: BattleSceneStateType.Finished }, "the won level standing finished", 600);
        return rig;
    }

    [Fact]
    public void AWinKilledBeforeItsPayout_IsPaidOnceByTheContinuedRun()
    {
        long gold;
        using (var first = Start(new BattleLaunch(StageType.Usual, 0, 1)))
        {
            first.T.RunUntil(() => Controller(first) is { State: BattleSceneStateType.InProgress }, "the fight under way", 600);
            // Read before the win, so the reward is still to be added to this amount.
            gold = first.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        }
        // Killed after the win was saved, while the drops flew to the player: the payout's goal is still pending.
        var path = Path.Combine(_data, "preferences.json");
        var prefs = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
        // The run is a JSON text inside the preferences' JSON, so it is parsed a second time here
        // and goes back as a string.
        var run = Newtonsoft.Json.Linq.JObject.Parse((string)prefs["GameData"]!);
        run["IsLevelCompleted"] = true;
        // Goals are stored as numbers. With the payout as the one goal left, the continued run has
        // nothing else to do.
        run["Goals"] = new Newtonsoft.Json.Linq.JArray((int)Dto.GameData.Goal.GetReward);
        prefs["GameData"] = run.ToString();
        File.WriteAllText(path, prefs.ToString());
        var reward = 0L;

        using (var rig = Continue())
        {
            // Asked while a rig runs, for the same stage and level as the launch. It must be above
            // zero, or a missing payout would pass unnoticed.
            reward = StageProvider.Instance.GetReward("stage_0", 1);
            Assert.True(reward > 0);
            Assert.Equal(gold + reward, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
            Assert.False(Dto.GameData.Get()!.HasGoal(Dto.GameData.Goal.GetReward));
        }
        // The first continuation has dropped the payout goal, so the wallet must show the same sum
        // and not gold + 2 * reward.
        using (var again = Continue())
            Assert.Equal(gold + reward, again.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
    }

    [Fact]
    public void AWonLevel_KilledAndContinuedThreeTimes_PaysOnce_AndStandsWonWithItsExitOpen()
    {
        long gold;
        int waves, target;
        using (var first = Start(new BattleLaunch(StageType.Usual, 0, 1)))
        {
            first.T.RunUntil(() => Controller(first) is { State: BattleSceneStateType.InProgress }, "the fight under way", 600);
            var controller = Controller(first)!;
            // The condition also acts: each time it is checked it kills the units then on the
            // field and closes a level-up choice, so that wave after wave falls. The list is
            // copied because a death may change Units during the loop. Comparing with false, and
            // not negating, keeps a missing run from counting as paid.
            first.T.RunUntil(() =>
            {
                foreach (var unit in controller.Spawner!.Units.OfType<BattleSceneUnit>().ToList())
                    if (!unit.GetState(UnitStateType.IsDead))
                    {
                        unit.SetStat(StatType.Health, 0f);
                        unit.Death(true);
                    }
                WindowManager.Instance!.Get<WindowBattleSceneLevelUp>()?.Close();
                return controller.State == BattleSceneStateType.Finished && Dto.GameData.Get()?.HasGoal(Dto.GameData.Goal.GetReward) == false;
            }, "the level won and paid", 20_000);
            Assert.True(Dto.GameData.Get()!.IsLevelCompleted);
            // Taken after the payout, unlike in the test above, so later starts must show exactly
            // this amount.
            gold = first.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
            waves = controller.Waves.Count;
            target = controller.Spawner!.TargetWaveEnemyCount;
            // The process is killed here, before the exit: everything it saved stays as it was.
        }

        // Each round starts from what the round before left in the folder, so a payout repeated by
        // any of them would show.
        for (var i = 0; i < 3; i++)
        {
            using var rig = Continue();
            var controller = Controller(rig)!;
            var door = rig.Runtime.FindObjectsOfType<BattleSceneExitDoorFrame>();
            rig.T.RunUntil(() => door.Any(d => d.IsTouchable), "the exit open", 300);

            Assert.Equal(gold, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
            Assert.DoesNotContain(rig.T.Log.Infos, l => l.StartsWith("Analytics progression event:", StringComparison.Ordinal));
            // The continued level must look fully fought: the wave index equals the number of
            // waves, and the kills equal the last wave's target although no enemy was spawned for
            // them.
            Assert.Equal((waves, target, target), (controller.CurrentWaveIndex, controller.Spawner!.CurrentWaveEnemyKilled, controller.Spawner.TargetWaveEnemyCount));
            Assert.Empty(controller.Spawner.Units);
            var ui = controller.Ui!;
            Assert.Contains(target + "/" + target, ui.EnemyCounter!.Text, StringComparison.Ordinal);
            Assert.Equal($"Wave {waves}/{waves}", ui.WaveCounter!.Text);
        }
    }
}
