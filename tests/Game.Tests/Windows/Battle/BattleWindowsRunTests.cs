using System.Collections;
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// One run of the first stage from <c>--battle</c> in a real window, played through its windows by the
/// pointer: the booster's video, the run-level choices, the angel and the roulette of their levels, a
/// death and the resurrection by video (the field and the player's health kept through each video), the exit doors with their checkpoint and extra-loot offers (the declined
/// loot's interstitial closed by its own button), then giving up to the result and home. The script
/// only kills waves or the player and walks into objects and doors; a picture of each window is kept
/// as "screenshots/run/NN-window.png".
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleWindowsRunTests
{
    // Real and game time a frame; waits that stand for a time are that time in frames of it.
    private const double Step = 1.0 / 20.0;

    // While the fight only waits on its spawn timers, with no window up, a frame is as long as the game
    // lets one be (a third of a second, with all of its physics steps): the waves come in a sixth of
    // the frames, and the kills a third of a second apart come every frame.
    private const double FightStep = 1.0 / 3.0;

    // The run's order, but for one pair the first stage fixes: its doors offer extra loot after levels
    // 3 and 8 and a checkpoint after levels 4 and 7, and its roulette is level 5. After the roulette the
    // checkpoint (7) comes before the loot (8), so those two pictures swap; the pair met before the
    // roulette is answered unpictured.
    private static readonly string[] _steps = ["stage-start", "booster", "level-up", "angel", "roulette", "death", "resurrect", "exit", "checkpoint-purchase", "extra-loot", "result", "home"];

    [WindowFact]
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
        // Ten levels of waves are long: a frame moves real and game time by a 20th, and in the fights
        // between windows by a third of a second, so the run is the same number of frames on any
        // machine, and the interstitial's and the resurrection's countdowns in real seconds take as
        // many frames as the fight around them.
        var time = new FramePacedTime(Step);
        int exit;
        try
        {
            exit = DesktopHost.Run(new DesktopOptions { Frames = 60000, DataPath = data, ContentRoot = TestRuntime.ContentRoot, Debug = true, LogSink = log, TimeSource = time }, runtime =>
            {
                time.Follow(runtime);
                runtime.Clock.MaximumDeltaTime = (float)Step;
                Program.Setup(runtime, options);
                var pointer = new ScriptedPointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                var steps = WindowScript.Flatten(Script(runtime, time, pointer, folder, shots, what => stuck = what));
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
                }, runsWhilePaused: true);
            });
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }

        Assert.Equal(0, exit);
        Assert.True(done, "the run went through: " + stuck + " after " + string.Join(", ", shots));
        // A pet-less player's pets lookup logs this whenever an offer checks a pet ability.
        var errors = log.Errors.Where(e => !e.Contains("Not existed module !! BattleSceneUnitModulePets", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "error lines: " + string.Join("\n", errors));
        Assert.Equal(_steps.Select((s, i) => (i + 1).ToString("00", CultureInfo.InvariantCulture) + "-" + s), shots);
        foreach (var shot in shots)
            Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
    }

    private static int Frames(double seconds) => (int)Math.Round(seconds / Step);

    private static IEnumerator Script(GameRuntime runtime, FramePacedTime time, ScriptedPointer pointer, string folder, List<string> shots, Action<string> stuck)
    {
        var windows = () => WindowManager.Instance!;
        BattleSceneController? Controller() => runtime.FindObjectOfType<BattleSceneController>();
        AdOverlay? Ad() => runtime.FindObjectOfType<SimulatedAdMediation>()?.Overlay;
        bool Expected(string name) => shots.Count < _steps.Length && _steps[shots.Count] == name;
        // The exits the player can walk into now, of every kind of door.
        List<Component> OpenDoors() =>
        [
            .. runtime.FindObjectsOfType<BattleSceneExitDoor>().Where(d => d.IsTouchable),
            .. runtime.FindObjectsOfType<BattleSceneExitDoorDoubled>().Where(d => d.IsTouchable),
            .. runtime.FindObjectsOfType<BattleSceneExitDoorAbsoluteRemoveLater>().Where(d => d.IsTouchable),
        ];

        void KillEnemies()
        {
            foreach (var unit in runtime.FindObjectsOfType<BattleSceneUnit>())
            {
                // A death earlier in the pass (a burst, a spreading effect) may already have taken this one off the field.
                if (unit.IsDestroyed || !unit.GameObject.ActiveInHierarchy || unit is BattleSceneUnitPlayer || unit.Data?.Type is UnitType.Player or UnitType.Pet || unit.GetState(UnitStateType.IsDead))
                    continue;
                unit.SetStat(StatType.Health, 0f);
                unit.Death(true);
            }
        }

        void Check(bool condition, string what)
        {
            if (condition)
                return;
            stuck(what + " failed");
            throw new TimeoutException(what);
        }

        // The live enemies and where they stand, in the field's order.
        List<(BattleSceneUnit, System.Numerics.Vector3)> Enemies() =>
            [.. Controller()!.Spawner!.Units.OfType<BattleSceneUnit>().Where(u => !u.GetState(UnitStateType.IsDead)).Select(u => (u, u.Transform.Position))];

        IEnumerator Until(Func<bool> condition, string what, int frames)
        {
            for (var i = 0; !condition(); i++)
            {
                if (i > frames)
                {
                    var open = WindowManager.IsExist ? string.Join(", ", windows().Windows.Where(w => w.GameObject.ActiveInHierarchy).Select(w => w.GetType().Name)) : "";
                    var hudDiag = runtime.FindObjectOfType<BattleSceneUi>() is { PauseButton: { } pb } ? $" pauseButton active={pb.GameObject.ActiveInHierarchy} interactable={pb.Interactable}" : " no hud";
                    stuck(what + (Ad() is null ? "" : " (an ad on screen)") + $" stagePaused={runtime.IsStagePaused} paused={runtime.IsPaused} scale={runtime.Clock.TimeScale} state={Controller()?.State}" + hudDiag + " (windows open: " + open + ")");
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

        // A window met before its turn in the run is answered without a picture.
        IEnumerator ShotIfExpected(string name)
        {
            if (Expected(name))
                yield return Shot(name);
        }

        // The walker is put where the object's trigger is, as walking there would.
        IEnumerator WalkInto(Component target)
        {
            Controller()!.Player!.Transform.Position = target.Transform.Position;
            yield return WindowScript.Frames(2);
        }

        // Waits up to that many frames without failing: the caller looks at what came of it.
        IEnumerator Within(Func<bool> condition, int frames)
        {
            for (var i = 0; i < frames && !condition(); i++)
                yield return null;
        }

        string Choice(WindowBattleSceneLevelUp choice) =>
            "reels " + string.Join("/", choice.Reels.Where(r => r.GameObject.ActiveSelf).Select(r => (r.IsBusy ? "spinning" : "still") + ":" + r.Title.Text))
            + ", clicked " + choice.IsClicked + ", waiting " + choice.Waiting.ToString(CultureInfo.InvariantCulture)
            + ", timer " + choice.TimerValue.ToString("0.0", CultureInfo.InvariantCulture);

        // A level-up choice that comes up is answered with its first reel once the reels have landed.
        // A reel is not busy in the moment before its spin starts either, and a tap pressed then and
        // let go once it spins is ignored: landed is when every shown reel names its row.
        IEnumerator AnswerLevelUps()
        {
            while (windows().Get<WindowBattleSceneLevelUp>() is { } choice)
            {
                yield return Until(() => choice.Reels.Where(r => r.GameObject.ActiveSelf).All(r => !r.IsBusy && r.Title.Text.Length > 0), "the reels landed", 2400);
                yield return ShotIfExpected("level-up");
                for (var tries = 0; !choice.IsClicked && windows().IsOpen<WindowBattleSceneLevelUp>(); tries++)
                {
                    if (tries > 5)
                    {
                        stuck("the level-up reel never took a tap (" + Choice(choice) + ")");
                        throw new TimeoutException("level-up");
                    }
                    // An angel reached as the level rose sits above the paused choice and takes the tap first.
                    if (windows().Get<WindowBattleSceneAngel>() is { } angel && angel.Canvas.SortingOrder > choice.Canvas.SortingOrder)
                    {
                        yield return AnswerAngel();
                        continue;
                    }
                    yield return Tap(choice.Reels.First(r => r.GameObject.ActiveSelf));
                    yield return Within(() => choice.IsClicked || windows().IsClosed<WindowBattleSceneLevelUp>(), 60);
                }
                // Taken: the window closes, or the next level gained takes it over with a fresh choice.
                yield return Until(() => windows().IsClosed<WindowBattleSceneLevelUp>() || !choice.IsClicked, "the choice taken (" + Choice(choice) + ")", 1200);
                yield return WindowScript.Frames(3);
            }
        }

        // The fight goes on under the angel, so a level gained meanwhile puts its paused choice on top:
        // that is answered first, and a gift tap that did not close the angel is repeated.
        IEnumerator AnswerAngel()
        {
            var angel = windows().Get<WindowBattleSceneAngel>()!;
            yield return WindowScript.Frames(Frames(0.5));
            for (var tries = 0; windows().IsOpen<WindowBattleSceneAngel>(); tries++)
            {
                if (tries > 5)
                {
                    stuck("the angel's gift");
                    throw new TimeoutException("angel");
                }
                if (windows().Get<WindowBattleSceneLevelUp>() is { } choice && choice.Canvas.SortingOrder > angel.Canvas.SortingOrder)
                {
                    yield return AnswerLevelUps();
                    yield return WindowScript.Frames(Frames(0.5));
                    continue;
                }
                yield return ShotIfExpected("angel");
                yield return Tap(angel.Buttons.First(b => b.GameObject.ActiveSelf));
                yield return Within(() => windows().IsClosed<WindowBattleSceneAngel>() || windows().Get<WindowBattleSceneLevelUp>() is { } c && c.Canvas.SortingOrder > angel.Canvas.SortingOrder, 300);
            }
        }

        // The free spin, then the video spin it offers next is declined.
        IEnumerator AnswerRoulette()
        {
            var roulette = windows().Get<WindowBattleSceneRoulette>()!;
            yield return WindowScript.Frames(10);
            yield return ShotIfExpected("roulette");
            if (roulette.FreeSpinButton.GameObject.ActiveInHierarchy)
            {
                yield return Tap(roulette.FreeSpinButton);
                yield return Until(() => windows().IsClosed<WindowBattleSceneRoulette>() || !roulette.IsSpinning && roulette.CloseButton.GameObject.ActiveInHierarchy, "the wheel's prize", 3600);
            }
            if (windows().IsOpen<WindowBattleSceneRoulette>())
            {
                yield return WindowScript.Frames(5);
                yield return Tap(roulette.CloseButton);
            }
            yield return Until(() => windows().IsClosed<WindowBattleSceneRoulette>(), "the roulette closed", 600);
        }

        var physicsSteps = runtime.MaxPhysicsStepsPerFrame;
        void Pace(double step)
        {
            time.Step = step;
            runtime.Clock.MaximumDeltaTime = (float)step;
            runtime.MaxPhysicsStepsPerFrame = Math.Max(physicsSteps, (int)Math.Ceiling(step / runtime.Clock.FixedDeltaTime));
        }

        // Kills the waves and answers what the level brings up, until one of its doors opens.
        IEnumerator Fight(int level)
        {
            var kill = 0.0;
            for (var i = 0; Controller() is not null && OpenDoors().Count == 0; i++)
            {
                if (i > 9000)
                {
                    stuck("the door of level " + level.ToString(CultureInfo.InvariantCulture) + " never opened");
                    throw new TimeoutException("door");
                }
                Pace(Step);
                if (windows().IsOpen<WindowBattleSceneLevelUp>())
                    yield return AnswerLevelUps();
                else if (windows().IsOpen<WindowBattleSceneAngel>())
                    yield return AnswerAngel();
                else if (windows().IsOpen<WindowBattleSceneRoulette>())
                    yield return AnswerRoulette();
                else if (runtime.FindObjectOfType<BattleSceneAngel>() is { IsEnable: true } angel)
                    yield return WalkInto(angel);
                else if (runtime.FindObjectOfType<BattleSceneRouletteCollide>() is { IsEnable: true } machine)
                    yield return WalkInto(machine);
                // A third of a second of game time between kills, so enemies reach the player no more than they ever did.
                if (runtime.Clock.Time >= kill)
                {
                    KillEnemies();
                    kill = runtime.Clock.Time + 1.0 / 3.0 - Step / 2.0;
                }
                if (windows().IsClosed<WindowBattleSceneLevelUp>() && windows().IsClosed<WindowBattleSceneAngel>() && windows().IsClosed<WindowBattleSceneRoulette>() && Ad() is null)
                    Pace(FightStep);
                yield return null;
            }
            Pace(Step);
        }

        IEnumerator NextLevel(int level)
        {
            yield return Until(() => Controller() is { State: BattleSceneStateType.InProgress } c && c.StageLevelNumber == level || windows().IsOpen<WindowBattleSceneLevelUp>(), "level " + level.ToString(CultureInfo.InvariantCulture), 3000);
            yield return AnswerLevelUps();
            yield return Until(() => Controller() is { State: BattleSceneStateType.InProgress } c && c.StageLevelNumber == level, "level " + level.ToString(CultureInfo.InvariantCulture) + " fighting", 3000);
        }

        IEnumerator DieAndResurrect()
        {
            var controller = Controller()!;
            var player = controller.Player!;
            for (var i = 0; ; i++)
            {
                if (i > 40)
                {
                    stuck("the player's death");
                    throw new TimeoutException("death");
                }
                player.SetStat(StatType.Health, 0f);
                if (player.Death(true))
                    break;
                // A second heart, or the invincibility of a level's first moments, saves the first blow.
                yield return WindowScript.Frames(Frames(0.5));
            }
            // The fall, pictured before the offer: half a second of the second the offer waits.
            yield return WindowScript.Frames(Frames(0.5));
            yield return Shot("death");
            yield return Until(() => windows().IsOpen<WindowBattleSceneResurrect>(), "the resurrection offer", 1200);
            var resurrect = windows().Get<WindowBattleSceneResurrect>()!;
            yield return WindowScript.Frames(Frames(0.5));
            yield return Shot("resurrect");
            // Paid by a video: the field stands still behind the ad, and the player comes back whole.
            yield return Tap(resurrect.AdsButton);
            yield return Until(() => Ad() is { CanClose: true }, "the resurrection's video", 3600);
            var enemies = Enemies();
            yield return WindowScript.Frames(Frames(1.0));
            Check(Enemies().SequenceEqual(enemies) && controller.Player == player, "the field stood still behind the resurrection's video");
            yield return Tap(Ad()!.CloseButton);
            yield return Until(() => windows().IsClosed<WindowBattleSceneResurrect>() && controller.Player is { } p && p != player, "the resurrection", 1200);
            var back = controller.Player!;
            Check(back.GetStat(StatType.Health) == back.GetStat(StatType.HealthMax) && Enemies().SequenceEqual(enemies), "the player came back whole to the field the video found");
        }

        // Declining the loot may bring an interstitial, above every window; the run goes on under it
        // once the ad counts as shown, so the ad is closed by its own button before anything else.
        IEnumerator DeclineLoot(WindowBattleSceneGameEndExtraLoot loot)
        {
            yield return Until(() => loot.Reels.Values.All(r => !r.IsSpinning), "the loot settled", 1200);
            yield return ShotIfExpected("extra-loot");
            yield return Tap(loot.CloseButton);
            yield return Until(() => Ad() is not null || windows().IsClosed<WindowBattleSceneGameEndExtraLoot>(), "the loot declined", 1800);
            if (Ad() is { } ad)
            {
                yield return Until(() => ad.CanClose, "the interstitial's close", 3600);
                yield return WindowScript.Frames(5);
                yield return Tap(ad.CloseButton);
                yield return Until(() => Ad() is null, "the interstitial closed", 600);
            }
            yield return Until(() => windows().IsClosed<WindowBattleSceneGameEndExtraLoot>(), "the loot closed", 1200);
        }

        // The offers of the door just walked through, then the next level.
        IEnumerator ThroughTheDoor(int level)
        {
            bool Left() => Controller() is not { StageLevelNumber: var n } || n != level;
            yield return Until(() => windows().IsOpen<WindowBattleSceneGameEndExtraLoot>() || windows().IsOpen<WindowBattleSceneCheckpointPurchase>() || Left(), "the door's offers", 1200);
            if (windows().Get<WindowBattleSceneGameEndExtraLoot>() is { } loot)
            {
                yield return DeclineLoot(loot);
                yield return Until(() => windows().IsOpen<WindowBattleSceneCheckpointPurchase>() || Left(), "the loot's continuation", 1200);
            }
            if (windows().Get<WindowBattleSceneCheckpointPurchase>() is { } checkpoint)
            {
                yield return WindowScript.Frames(Frames(1.0 / 3.0));
                yield return ShotIfExpected("checkpoint-purchase");
                yield return Tap(checkpoint.CloseButton);
                yield return Until(() => windows().IsClosed<WindowBattleSceneCheckpointPurchase>(), "the checkpoint declined", 600);
            }
            yield return NextLevel(level + 1);
        }

        yield return Until(() => App.Instance?.Player is not null && Controller() is not null, "the level's scene", 3000);
        // Past the tutorial, as a player on the first stage is: the pause then offers a way home.
        App.Instance!.Player!.SetTutorialStep(TutorialStepType.TutorialScene);
        yield return Until(() => windows().IsOpen<WindowBattleSceneBooster>(), "the run's start", 3000);
        yield return Shot("stage-start");
        var booster = windows().Get<WindowBattleSceneBooster>()!;
        yield return Until(() => !runtime.Tweens.IsTweening(booster.Panel.Transform), "the booster slid in", 1200);
        yield return Shot("booster");
        // The booster's video: nothing of the run moves behind it.
        yield return Tap(booster.Ads1);
        yield return Until(() => Ad() is { CanClose: true }, "the booster's video", 3600);
        var health = Controller()!.Player?.GetStat(StatType.Health);
        yield return WindowScript.Frames(Frames(1.0));
        Check(Controller()!.State == BattleSceneStateType.UnStarted && !windows().IsOpen<WindowBattleSceneLevelUp>() && Controller()!.Player?.GetStat(StatType.Health) == health, "the run held behind the booster's video");
        yield return Tap(Ad()!.CloseButton);
        yield return Until(() => Ad() is null && windows().IsClosed<WindowBattleSceneBooster>(), "the booster taken", 1200);
        yield return NextLevel(0);
        for (var level = 0; !Expected("result"); level++)
        {
            if (level > 10)
            {
                stuck("the stage ended before " + _steps[shots.Count]);
                throw new TimeoutException("stage");
            }
            if (Expected("death"))
                yield return DieAndResurrect();
            yield return Fight(level);
            yield return ShotIfExpected("exit");
            yield return WalkInto(OpenDoors()[0]);
            yield return ThroughTheDoor(level);
        }

        var hud = runtime.FindObjectOfType<BattleSceneUi>()!;
        // The next level comes in under a fade that takes the pointer; a player taps once it is gone.
        var pause = hud.PauseButton!;
        yield return Until(() => runtime.Ui.RaycastAll(pause.GetComponent<RectTransform>()!.GetScreenRect().Center).Select(h => h.GameObject).FirstOrDefault() == pause.GameObject, "the pause button in reach", 600);
        yield return Tap(pause);
        yield return Until(() => windows().IsOpen<WindowPause>(), "the pause", 600);
        yield return WindowScript.Frames(10);
        yield return Tap(windows().Get<WindowPause>()!.GiveUpButton);
        yield return Until(() => windows().IsOpen<WindowConfirm>(), "the give-up question", 600);
        yield return WindowScript.Frames(10);
        yield return Tap(windows().Get<WindowConfirm>()!.GetComponentsInChildren<Button>().First(b => b.Name == "Ok"));
        yield return Until(() => windows().IsOpen<WindowBattleSceneResult>(), "the result", 1200);
        var result = windows().Get<WindowBattleSceneResult>()!;
        // The bar fills once the window has come in, for a second of real time.
        yield return Until(() => result.IsBusy, "the result's bar filling", 1200);
        yield return Until(() => !result.IsBusy, "the result's bar", 1200);
        yield return WindowScript.Frames(Frames(0.5));
        yield return Shot("result");
        // The way home: the profile's level-up when the run raised it, the agreement, which a level
        // started from start-up skipped, and the offers the home screen brings up, each answered by its
        // own button as it comes, topmost first, until none has come for a while.
        bool Settled() => !windows().IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false;
        WindowBase? Popup() => new WindowBase?[]
        {
            windows().Get<WindowLevelUp>(), windows().Get<WindowAgreement>(), windows().Get<WindowBattleSceneResult>(),
            windows().Get<WindowSubscription>(), windows().Get<WindowSpecialOffer>(), windows().Get<WindowTalentTimeReward>(),
        }.OfType<WindowBase>().Where(w => !w.IsClosing).MaxBy(w => w.Canvas.SortingOrder);
        for (int i = 0, quiet = 0, taps = 0; quiet < Frames(2.0); i++)
        {
            if (i > 6000 || taps > 20)
            {
                stuck("home (windows open: " + string.Join(", ", windows().Windows.Where(w => w.GameObject.ActiveInHierarchy).Select(w => w.GetType().Name)) + ")");
                throw new TimeoutException("home");
            }
            var home = Settled() && SceneManager.Instance!.CurrentScene == App.HomeSceneName && windows().IsOpen<WindowHome>();
            var popup = Settled() ? Popup() : null;
            quiet = home && popup is null ? quiet + 1 : 0;
            if (popup is not null)
            {
                taps++;
                yield return WindowScript.Frames(Frames(1.0 / 3.0));
                yield return Tap(popup.GetComponentsInChildren<Button>().First(b => b.Name == (popup is WindowAgreement ? "Accept" : "Close")));
                // A tap the window did not take yet is made again on the next pass.
                yield return Within(() => !popup.GameObject.ActiveInHierarchy || popup.IsClosing, 120);
            }
            yield return null;
        }
        yield return WindowScript.Frames(Frames(0.5));
        yield return Shot("home");
    }
}
