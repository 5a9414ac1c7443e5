using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Frame;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

/// <summary>
/// The whole tutorial from a fresh data folder in a real window: the agreement, the tutorial battle
/// (its enemies struck down as the developer key does, the player walked into each exit door by the
/// stick pilot through a finger on the HUD's stick, each entry pictured), then the five home steps by
/// the pointer, each assistant pictured as it shows, and the tabs unlocking one after another. The
/// frames are paced, so the script takes the same frames on a loaded machine.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class TutorialWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheTutorial_PlayedFromAFirstStart(int width, int height)
    {
        var result = new Result();
        // The chest's video asks the network time first.
        using var time = new SntpTestServer(SntpTestServer.ReplyWith(3_913_056_000, 0));
        WindowScript.PlayInBothLanguages(width, height, "tutorial", s => Script(s, result = new Result()), run =>
        {
            output.WriteLine($"{run.Runtime.App.SystemLanguage} {width}x{height}: {run.Played} frames, {result.BattleFrames} of them to the home screen");
            Assert.Equal(Enum.GetValues<TutorialStepType>(), result.Recorded.Order());
            Assert.True(result.Completed);
            Assert.Equal(4, result.BadgeEntries);
            // Shop, equipment and talents unlock in the tutorial's order, one step at a time.
            Assert.Equal([[0, 1, 3], [0, 1], [1], []], result.Locks);
        }, runtime => GameContext.Of(runtime).TutorialBattleOnStart = true, data => File.WriteAllText(TimeServerSettings.PathIn(data), System.Text.Json.JsonSerializer.Serialize(new[] { time.Entry })), frames: 6000, pacedTime: true);
    }

    private sealed class Result
    {
        public List<TutorialStepType> Recorded = [];
        public bool Completed;
        public int BadgeEntries;
        public List<int[]> Locks = [];
        public int BattleFrames;
    }

    // Real and game time a frame: the fight's spawns in big steps, the home screen's tweens and
    // countdowns and the walks to the doors in smaller ones, the walks at the step the pilot is proved
    // at headless.
    private const double Coarse = 1.0 / 20.0;
    private const double Walk = 1.0 / 20.0;
    private const double Fight = 0.3;
    // Waits that nothing checks or pictures on the way (the talent's roll, the chest's reveal) go in
    // bigger steps, and the video's countdown, which stops everything behind it, in the biggest.
    private const double Unseen = 1.0 / 10.0;
    private const double Video = 1.0 / 4.0;

    private static WindowManager Windows => WindowManager.Instance!;

    /// <summary>The frames that many real seconds take at the step the frames move now.</summary>
    private static int FramesFor(WindowScript s, double seconds) => (int)Math.Ceiling(seconds / s.Time!.Step - 1e-6);

    private static IEnumerator Wait(WindowScript s, double seconds) => WindowScript.Frames(FramesFor(s, seconds));

    private static void Pace(WindowScript s, double step)
    {
        s.Time!.Step = step;
        s.Runtime.Clock.MaximumDeltaTime = (float)step;
        // A big step still runs all of its physics, so the fight moves as it would at a finer one.
        s.Runtime.MaxPhysicsStepsPerFrame = Math.Max(8, (int)Math.Ceiling(step / s.Runtime.Clock.FixedDeltaTime) + 1);
    }

    private static IEnumerator Script(WindowScript s, Result run)
    {
        Pace(s, Coarse);
        yield return s.Until(() => WindowManager.IsExist && Windows.IsOpen<WindowAgreement>(), "the agreement");
        yield return Wait(s, 1 / 6.0);
        yield return s.Tap(Windows.Get<WindowAgreement>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept"));

        yield return PlayTheBattle(s);
        run.BattleFrames = s.Played;
        yield return s.Until(() => Windows.IsOpen<WindowHome>() && Windows.IsOpen<WindowTutorialStepRewardStageKeyAssistant>(), "home with the reward assistant", 1800);
        yield return s.CloseWaitingWindows(FramesFor(s, 1 / 3.0));
        var home = Windows.Get<WindowHome>()!;
        var player = App.Instance!.Player!;
        void Locks() => run.Locks.Add([.. home.BottomPanel.LockedToggles.Order()]);
        Locks();
        yield return s.Shot("reward");

        yield return s.Tap(home.Stage.RewardButton);
        yield return s.Until(() => Windows.Get<WindowRewardProgress>() is { IsBusy: false, TakeShown: true }, "the reward ladder with its take button");
        yield return s.Tap(Windows.Get<WindowRewardProgress>()!.TakeButton);
        yield return s.Until(() => player.LastRewardTaken == 0, "the first reward taken");
        yield return ClosePopups(s);
        if (Windows.Get<WindowRewardProgress>() is { } ladder)
            yield return s.Tap(ladder.CloseButton);
        yield return s.Until(() => Windows.IsOpen<WindowTutorialGetFirstTalentAssistant>(), "the talent assistant");
        Locks();
        yield return s.Shot("talent");

        yield return ToTab(s, home, 3);
        var talents = home.Talents;
        yield return s.Until(() => talents.LearnButton.IsInteractable(), "the learn button");
        yield return s.Tap(talents.LearnButton);
        Pace(s, Unseen);
        yield return s.Until(() => Windows.IsOpen<WindowLearnTalent>(), "the learned talent's popup", 1200);
        Pace(s, Coarse);
        // The popup grows in before its button can be hit.
        yield return Wait(s, 2 / 3.0);
        yield return s.Tap(Windows.Get<WindowLearnTalent>()!.GetComponentsInChildren<Button>().Single(b => b.Name == "Ok"));
        yield return s.Until(() => Windows.IsClosed<WindowLearnTalent>(), "the popup closed");
        yield return s.Until(() => Windows.IsOpen<WindowTutorialStepOpenChestAssistant>(), "the chest assistant");
        Locks();
        yield return s.Shot("chest");

        yield return ToTab(s, home, 0);
        home.Shop.ScrollTo(ShopPackType.Chest, true);
        yield return Wait(s, 1 / 6.0);
        yield return s.Shot("chest-tile");
        var tile = home.Shop.Chests[0];
        var open = new[] { tile.OpenButton, tile.KeyButton, tile.AdsButton }.First(b => b.GameObject.ActiveInHierarchy);
        yield return s.Tap(open);
        if (open == tile.AdsButton)
        {
            var mediation = ((AdvertisementServiceAdapter)App.Instance!.Services!.AdvertisementService).GetComponent<SimulatedAdMediation>()!;
            Pace(s, Video);
            yield return s.Until(() => mediation.Overlay is { CanClose: true }, "the video's close control", 2400);
            Pace(s, Coarse);
            yield return s.Tap(mediation.Overlay!.CloseButton);
        }
        yield return s.Until(() => player.TutorialSteps.Contains(TutorialStepType.OpenChest), "the chest opened");
        Pace(s, Unseen);
        yield return s.Until(() => Windows.Get<WindowChestItemsReward>() is { IsRevealing: false } r && r.BackButton.GameObject.ActiveInHierarchy, "the reveal's end", 1200);
        Pace(s, Coarse);
        yield return s.Tap(Windows.Get<WindowChestItemsReward>()!.BackButton);
        yield return s.Until(() => Windows.IsOpen<WindowTutorialStepWearItemAssistant>() && Windows.Get<WindowTutorialStepWearItemAssistant>()!.IsActive, "the wear assistant");
        yield return ClosePopups(s);
        Locks();
        yield return s.Shot("wear");

        yield return ToTab(s, home, 1);
        var assistant = Windows.Get<WindowTutorialStepWearItemAssistant>()!;
        yield return s.Until(() => assistant.ItemCell is not null, "the item's cell");
        yield return s.Shot("dots");
        var cell = assistant.ItemCell!;
        yield return s.Tap(cell.TileButton);
        yield return s.Until(() => cell.SelectButton.GameObject.ActiveInHierarchy && cell.OpenPanel.SizeDelta.Y >= 419f, "the cell open");
        yield return s.Shot("wear-open");
        yield return s.Tap(cell.SelectButton);
        yield return s.Until(() => player.TutorialSteps.Contains(TutorialStepType.WearItem), "the item worn");
        yield return ClosePopups(s);
        yield return s.Until(() => Windows.IsOpen<WindowTutorialStepStartFightAssistant>(), "the fight assistant");

        yield return ToTab(s, home, 2);
        yield return s.Shot("fight");
        yield return s.Until(() => home.Stage.PlayButton.IsInteractable(), "Play");
        yield return s.Tap(home.Stage.PlayButton);
        yield return s.Until(() => player.IsTutorialCompleted, "the tutorial complete", 600);
        run.Recorded = [.. player.TutorialSteps];
        run.Completed = player.IsTutorialCompleted;
        var badges = Path.Combine(s.Runtime.App.PersistentDataPath, player.Id, "notifications.mwk");
        App.Instance.Controllers!.NotificationController.Flush();
        run.BadgeEntries = Newtonsoft.Json.Linq.JArray.Parse(StartupRig.ReadDataFile(badges)).Count;
    }

    /// <summary>
    /// Fights the tutorial battle to its end: every unit but the player's struck for 9999 as the
    /// developer key does, each offer answered with its first choice; once a level's exit opens, the
    /// stick pilot walks the player into it by a finger on the HUD's stick, and the moment it enters
    /// is pictured.
    /// </summary>
    private static IEnumerator PlayTheBattle(WindowScript s)
    {
        yield return s.Until(() => s.Runtime.FindObjectOfType<BattleSceneController>() is { Player: not null }, "the tutorial battle", 1800);
        Pace(s, Fight);
        var exits = 0;
        for (var frame = 0; !(Windows.IsOpen<WindowHome>() && SceneManager.Instance is { IsLoading: false, CurrentScene: App.HomeSceneName }); frame++)
        {
            if (frame > 4000)
                throw new TimeoutException("the tutorial battle never ended");
            AnswerOffers();
            if (SceneManager.Instance is { IsLoading: false, CurrentScene: { } scene } && scene.StartsWith("tutorial_", StringComparison.Ordinal)
                && s.Runtime.FindObjectOfType<BattleSceneController>() is { Player: { } player } controller)
            {
                if (controller.State == BattleSceneStateType.InProgress)
                {
                    foreach (var unit in s.Runtime.FindObjectsOfType<BattleSceneUnit>())
                    {
                        if (unit != player && !unit.GetState(UnitStateType.IsDead) && unit.IsReady)
                            unit.TakeDamage(9999, true);
                    }
                }
                if (s.Runtime.FindObjectOfType<BattleSceneExitDoor>() is { IsTouchable: true } door && EngineObject.IsAlive(player))
                {
                    Pace(s, Walk);
                    yield return WalkIn(s, controller, player, door, scene);
                    yield return s.Shot("exit-" + exits++, settle: false);
                    Pace(s, Fight);
                }
            }
            yield return null;
        }
        Pace(s, Coarse);
        Assert.Equal(2, exits);
    }

    /// <summary>
    /// The pilot takes the player to the open door and through it, steering only by a finger held on
    /// the HUD's stick; ends on the frame the level is left.
    /// </summary>
    private static IEnumerator WalkIn(WindowScript s, BattleSceneController controller, BattleSceneUnitPlayer player, BattleSceneExitDoor door, string scene)
    {
        var screen = s.Runtime.Screen;
        var stick = new PointerStick(controller.Ui!.InputHandler!.Joystick!, new Vector2(0.3f * screen.Width, 0.25f * screen.Height), s.Pointer.Hold);
        var pilot = new StickPilot(player, BattleSceneGraphBuilder.Instance!, s.Runtime.FindObjectsOfType<BattleFieldSceneWallStair>(), (float)s.Time!.Step);
        var spot = new Vector2(door.Transform.Position.X, door.Transform.Position.Y);
        bool Left() => SceneManager.Instance!.CurrentScene != scene || SceneManager.Instance.IsLoading;
        foreach (var direction in pilot.Drive(spot, Left, 3600))
        {
            AnswerOffers();
            stick.Steer(direction);
            yield return null;
        }
        stick.Steer(Vector2.Zero);
        if (!pilot.Reached)
            throw new TimeoutException($"{scene}'s exit at {spot} after {pilot.Frames} frames: {pilot.Trace}");
    }

    private static void AnswerOffers()
    {
        for (var i = Windows.Windows.Count - 1; i >= 0; i--)
        {
            if (Windows.Windows[i] is IBattleOffer offer and WindowBase { IsClosing: false } window && window.GameObject.ActiveSelf)
            {
                offer.AnswerFirst();
                return;
            }
        }
    }

    /// <summary>Closes the popups a reward or a new item brings up, topmost first.</summary>
    private static IEnumerator ClosePopups(WindowScript s)
    {
        for (var i = 0; i < 6; i++)
        {
            yield return Wait(s, 1 / 3.0);
            WindowBase?[] open = [Windows.Get<WindowShopReward>(), Windows.Get<WindowWarning>(), Windows.Get<WindowLevelUp>(), Windows.Get<WindowSpecialOffer>()];
            var top = open.OfType<WindowBase>().MaxBy(w => w.Canvas.SortingOrder);
            if (top is null)
                yield break;
            var button = top.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name is "Close" or "Ok" or "Take" or "Back");
            if (button is null)
            {
                top.Close();
                continue;
            }
            yield return s.Tap(button);
        }
    }

    private static IEnumerator ToTab(WindowScript s, WindowHome home, int index)
    {
        yield return s.Until(() => home.BottomPanel.Toggle(index).Interactable, "tab " + index + " unlocked");
        yield return s.Tap(home.BottomPanel.Toggle(index));
        var screen = home.BottomPanel.ScreenOf(index);
        yield return s.Until(() => !home.Scroll.IsBusy && home.Scroll.CurrentScreen == screen && home.GetContentByNumber(screen)!.IsCurrent, "tab " + index);
    }
}
