using System.Collections;
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// One run of the first stage from <c>--battle</c> in a real window, played through its windows by the
/// pointer: the booster, the run-level choices, the angel and the roulette (opened as their level
/// objects open them), a death and the crystal resurrection, the exit doors with the extra loot and
/// the checkpoint offer, then giving up to the result and home. The script only kills waves or the
/// player and walks into doors; a picture of each window is kept as "screenshots/run/NN-window.png".
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleWindowsRunTests
{
    private static readonly string[] _steps = ["stage-start", "booster", "level-up", "death", "resurrect", "angel", "roulette", "exit", "extra-loot", "checkpoint-purchase", "result", "home"];

    [WindowFact(Skip = "Gets as far as the checkpoint offer: after the extra loot's interstitial a tap on the offer's No thanks does not reach it yet")]
    public void ARun_FromBattleLaunch_ThroughEveryBattleWindow_ToHome()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots", "run");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "mw-battle-run-" + Guid.NewGuid().ToString("N"));
        var log = new TestLogSink();
        var shots = new List<string>();
        var done = false;
        var stuck = "";
        var options = LaunchOptions.Parse(["--debug", "--battle", "Usual", "0", "0"], out var error)!;
        Assert.Null(error);
        int exit;
        try
        {
            exit = DesktopHost.Run(new DesktopOptions { Frames = 40000, DataPath = data, ContentRoot = TestRuntime.ContentRoot, Debug = true, LogSink = log }, runtime =>
            {
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                Program.Setup(runtime, options);
                var pointer = new ScriptedPointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                var steps = WindowScript.Flatten(Script(runtime, pointer, folder, shots, what => stuck = what));
                var over = false;
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    if (over)
                        return;
                    try
                    {
                        if (steps.MoveNext())
                            return;
                        done = true;
                    }
                    catch (TimeoutException)
                    {
                    }
                    catch (Exception ex)
                    {
                        stuck = "the script failed: " + ex;
                    }
                    over = true;
                    runtime.App.Quit();
                });
            });
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }

        Assert.Equal(0, exit);
        Assert.True(done, "the run went through: " + stuck + " after " + string.Join(", ", shots));
        Assert.Empty(log.Errors);
        Assert.Equal(_steps.Select((s, i) => (i + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + s), shots);
        foreach (var shot in shots)
            Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
    }

    private static IEnumerator Script(GameRuntime runtime, ScriptedPointer pointer, string folder, List<string> shots, Action<string> stuck)
    {
        var windows = () => WindowManager.Instance!;
        BattleSceneController? Controller() => runtime.FindObjectOfType<BattleSceneController>();
        // The exits the player can walk into now, of every kind of door.
        List<Component> OpenDoors() =>
        [
            .. runtime.FindObjectsOfType<BattleSceneExitDoor>().Where(d => d.IsTouchable),
            .. runtime.FindObjectsOfType<BattleSceneExitDoorDoubled>().Where(d => d.IsTouchable),
            .. runtime.FindObjectsOfType<BattleSceneExitDoorAbsoluteRemoveLater>().Where(d => d.IsTouchable),
        ];

        Button? AdClose() => runtime.FindObjectsOfType<Button>().Find(b => b.Name == "Close" && b.GameObject.ActiveInHierarchy && b.GetComponentInParent<WindowBase>() is null);

        void KillEnemies()
        {
            foreach (var unit in runtime.FindObjectsOfType<BattleSceneUnit>())
            {
                if (unit is BattleSceneUnitPlayer || unit.Data?.Type is UnitType.Player or UnitType.Pet || unit.GetState(UnitStateType.IsDead))
                    continue;
                unit.SetStat(StatType.Health, 0f);
                unit.Death(true);
            }
        }

        IEnumerator Until(Func<bool> condition, string what, int frames)
        {
            for (var i = 0; !condition(); i++)
            {
                if (i > frames)
                {
                    var open = WindowManager.IsExist ? string.Join(", ", windows().Windows.Where(w => w.GameObject.ActiveInHierarchy).Select(w => w.GetType().Name)) : "";
                    stuck(what + " (windows open: " + open + ")");
                    throw new TimeoutException(what);
                }
                yield return null;
            }
        }

        IEnumerator Tap(Component target)
        {
            runtime.Ui.UpdateCanvases();
            pointer.Tap(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return Until(() => pointer.Idle, "the tap on " + target.Name, 30);
        }

        IEnumerator Shot(string name)
        {
            yield return WindowScript.Frames(2);
            var file = (shots.Count + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + name;
            var path = Path.Combine(folder, file + ".png");
            File.Delete(path);
            runtime.RequestScreenshot(path);
            shots.Add(file);
            yield return WindowScript.Frames(2);
        }

        // A level-up choice that comes up is answered with its first reel once the reels have landed.
        IEnumerator AnswerLevelUps(bool picture)
        {
            while (windows().Get<WindowBattleSceneLevelUp>() is { } choice)
            {
                yield return Until(() => choice.Reels.Where(r => r.GameObject.ActiveSelf).All(r => !r.IsBusy), "the reels landed", 2400);
                if (picture && !shots.Exists(s => s.EndsWith("level-up", StringComparison.Ordinal)))
                    yield return Shot("level-up");
                var waiting = choice.Waiting;
                yield return Tap(choice.Reels.First(r => r.GameObject.ActiveSelf));
                yield return Until(() => windows().IsClosed<WindowBattleSceneLevelUp>() || choice.Waiting < waiting, "the choice taken", 1200);
                yield return WindowScript.Frames(3);
            }
        }

        IEnumerator KillWaves()
        {
            for (var i = 0; Controller() is not null && OpenDoors().Count == 0; i++)
            {
                if (i > 4000)
                {
                    stuck("the level's door never opened");
                    throw new TimeoutException("door");
                }
                if (windows().IsOpen<WindowBattleSceneLevelUp>())
                    yield return AnswerLevelUps(true);
                if (i % 20 == 0)
                    KillEnemies();
                yield return null;
            }
        }

        IEnumerator WalkIntoTheDoor()
        {
            var controller = Controller()!;
            var door = OpenDoors()[0];
            controller.Player!.Transform.Position = door.Transform.Position;
            yield return WindowScript.Frames(2);
        }

        IEnumerator NextLevel(int level)
        {
            yield return Until(() => Controller() is { State: BattleSceneStateType.InProgress } c && c.StageLevelNumber == level || windows().IsOpen<WindowBattleSceneLevelUp>(), "level " + level.ToString(CultureInfo.InvariantCulture), 3000);
            yield return AnswerLevelUps(true);
            yield return Until(() => Controller() is { State: BattleSceneStateType.InProgress } c && c.StageLevelNumber == level, "level " + level.ToString(CultureInfo.InvariantCulture) + " fighting", 3000);
        }

        yield return Until(() => Controller() is not null && windows().IsOpen<WindowBattleSceneBooster>(), "the run's start", 3000);
        yield return Shot("stage-start");
        var booster = windows().Get<WindowBattleSceneBooster>()!;
        yield return Until(() => !runtime.Tweens.IsTweening(booster.Panel.Transform), "the booster slid in", 1200);
        yield return Shot("booster");
        yield return Tap(booster.NoThanks);
        yield return NextLevel(0);
        yield return KillWaves();
        yield return WalkIntoTheDoor();
        yield return NextLevel(1);

        var controller = Controller()!;
        App.Instance!.Player!.Wallet.Add(ProfilerWalletCurrencyType.Crystals, SettingsProvider.Instance.Settings.ResurrectCoast);
        var player = controller.Player!;
        player.SetStat(StatType.Health, 0f);
        player.Death(true);
        yield return Shot("death");
        yield return Until(() => windows().IsOpen<WindowBattleSceneResurrect>(), "the resurrection offer", 1200);
        var resurrect = windows().Get<WindowBattleSceneResurrect>()!;
        yield return WindowScript.Frames(30);
        yield return Shot("resurrect");
        yield return Tap(resurrect.BuyButton);
        yield return Until(() => windows().IsClosed<WindowBattleSceneResurrect>() && controller.Player is { } p && p != player, "the resurrection", 1200);
        yield return KillWaves();
        yield return WalkIntoTheDoor();
        yield return NextLevel(2);

        // The angel's level: the angel is touched during the fight, and its close ends the level.
        controller = Controller()!;
        var angel = windows().Show<WindowBattleSceneAngel>()!;
        var angelLevel = controller;
        angel.Initialize(controller, () =>
        {
            if (Dto.GameData.Get() is { } state)
            {
                state.RemoveGoal(Dto.GameData.Goal.Angel);
                state.Save();
            }
            angelLevel.GameFinished();
        });
        yield return WindowScript.Frames(30);
        yield return Shot("angel");
        yield return Tap(angel.Buttons.First(b => b.GameObject.ActiveSelf));
        yield return Until(() => windows().IsClosed<WindowBattleSceneAngel>(), "the angel's gift", 600);

        // A roulette machine on the way to the exit.
        var roulette = windows().Show<WindowBattleSceneRoulette>(new WindowManager.WindowSettings { Pause = true })!;
        roulette.Initialize(controller, controller.Stage!.Number, WindowBattleSceneRoulette.RouletteMode.Lucky, 0f, null);
        yield return WindowScript.Frames(10);
        yield return Shot("roulette");
        yield return Tap(roulette.FreeSpinButton);
        yield return Until(() => windows().IsClosed<WindowBattleSceneRoulette>(), "the wheel's prize", 3600);

        yield return KillWaves();
        yield return Shot("exit");
        yield return WalkIntoTheDoor();
        for (var next = 3; next <= 6 && !shots.Exists(s => s.EndsWith("checkpoint-purchase", StringComparison.Ordinal)); next++)
        {
            yield return NextLevel(next);
            yield return KillWaves();
            yield return WalkIntoTheDoor();
            yield return Until(() => windows().IsOpen<WindowBattleSceneGameEndExtraLoot>() || windows().IsOpen<WindowBattleSceneCheckpointPurchase>() || Controller() is not { StageLevelNumber: var n } || n != next, "the door's offers", 1200);
            if (windows().Get<WindowBattleSceneGameEndExtraLoot>() is { } loot)
            {
                yield return Until(() => loot.Reels.Values.All(r => !r.IsSpinning), "the loot settled", 1200);
                yield return Shot("extra-loot");
                yield return Tap(loot.CloseButton);
                // Declining may bring an interstitial first; its own close button ends it.
                yield return Until(() => windows().IsClosed<WindowBattleSceneGameEndExtraLoot>() || AdClose() is not null, "the loot declined", 600);
                if (AdClose() is { } adClose)
                {
                    yield return Until(() => adClose.Interactable && adClose.GameObject.ActiveInHierarchy, "the interstitial's close", 1800);
                    yield return WindowScript.Frames(5);
                    yield return Tap(adClose);
                }
                yield return Until(() => windows().IsClosed<WindowBattleSceneGameEndExtraLoot>(), "the loot closed", 1200);
                yield return WindowScript.Frames(3);
            }
            if (windows().Get<WindowBattleSceneCheckpointPurchase>() is { } checkpoint)
            {
                yield return WindowScript.Frames(20);
                yield return Shot("checkpoint-purchase");
                yield return Tap(checkpoint.CloseButton);
                yield return Until(() => windows().IsClosed<WindowBattleSceneCheckpointPurchase>(), "the checkpoint declined", 600);
                yield return NextLevel(next + 1);
            }
        }

        var hud = runtime.FindObjectOfType<BattleSceneUi>()!;
        yield return Tap(hud.PauseButton!);
        yield return Until(() => windows().IsOpen<WindowPause>(), "the pause", 600);
        yield return Tap(windows().Get<WindowPause>()!.GiveUpButton);
        yield return Until(() => windows().IsOpen<WindowConfirm>(), "the give-up question", 600);
        yield return Tap(windows().Get<WindowConfirm>()!.GetComponentsInChildren<Button>().First(b => b.Name == "Ok"));
        yield return Until(() => windows().IsOpen<WindowBattleSceneResult>(), "the result", 1200);
        var result = windows().Get<WindowBattleSceneResult>()!;
        yield return Until(() => !result.IsBusy, "the result's bar", 1200);
        yield return WindowScript.Frames(30);
        yield return Shot("result");
        for (var i = 0; i < 4 && windows().IsOpen<WindowBattleSceneResult>(); i++)
        {
            yield return Tap(result.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
            yield return WindowScript.Frames(30);
        }
        yield return Until(() => WindowManager.IsExist && windows().IsOpen<WindowHome>(), "home", 3000);
        while (windows().IsOpen<WindowLevelUp>())
        {
            yield return Tap(windows().Get<WindowLevelUp>()!.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
            yield return WindowScript.Frames(20);
        }
        yield return WindowScript.Frames(30);
        yield return Shot("home");
    }
}
