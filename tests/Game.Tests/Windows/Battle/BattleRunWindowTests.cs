/*
 * Plays a whole level by pointer in one scripted session, from start-up through death,
 * resurrection, pause and giving up to the home screen. Script writes what it observes into a Seen
 * object, and the test asserts on it only after the session has ended cleanly, so a stuck script
 * is reported before any odd numbers. The steps depend on each other: the fight must be under way
 * before the player is killed, and the resurrection must replace the player before the pause is
 * opened. Most waits name what they wait for, so a timeout tells where the run stopped.
 */
using System.Collections;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// A level started straight from start-up, played in a real window by the pointer: the player dies,
/// crystals buy the resurrection while its countdown runs, the HUD's pause lists the run's abilities,
/// giving up shows the result whose bar fills, and its close goes home; no error on the way.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleRunWindowTests
{
    // A player without pets is offered none; the game logs that as an error of its own.
    private const string NoPets = "Not existed module !! BattleSceneUnitModulePets";

    /// <summary>
    /// Carries readings from the script to the assertions. Fields left at their defaults mostly
    /// fail them, for example a countdown of 0 to 0 or no abilities.
    /// </summary>
    private sealed class Seen
    {
        /// <summary>
        /// The timer is read once before and once after the resurrection picture is taken; the
        /// second reading must be lower.
        /// </summary>
        public float CountdownFrom;
        public float CountdownAt;
        public bool Resurrected;
        public long CrystalsSpent;
        /// <summary>
        /// Taken from the settings, not written as a number, so the test follows a change of price.
        /// </summary>
        public long Price;
        public int RunAbilities;
        public int PauseAbilities;
        /// <summary>
        /// Final width of the experience fill, compared within one unit with the width worked out
        /// from the profile.
        /// </summary>
        public float BarWidth;
        public float BarTarget;
        /// <summary>
        /// Paired with LevelUpShown: the two must agree, so a missing level-up window fails and so
        /// does one that appears without a new level.
        /// </summary>
        public bool LevelRose;
        public bool LevelUpShown;
    }

    [WindowFact]
    public void ALevelFromStartUp_DiesRevivesGivesUpAndGoesHome_ByThePointer()
    {
        var seen = new Seen();
        var log = new TestLogSink();
        var run = WindowScript.Play(540, 960, SystemLanguage.English, "battle-run", s => Script(s, seen), log, 12000, setup: runtime =>
        {
            // A slow frame on a loaded machine must not skip a timed effect.
            runtime.Clock.MaximumDeltaTime = 1f / 60f;
            // Set during setup so that start-up goes straight into the level and not to the home
            // screen.
            GameContext.Of(runtime).BattleLaunch = new BattleLaunch(StageType.Usual, 0, 0);
        });

        Assert.Equal(0, run.Exit);
        Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
        // Lets through only the pets message; any other logged error fails the test.
        Assert.DoesNotContain(log.Errors, e => !e.Contains(NoPets, StringComparison.Ordinal));
        Assert.True(seen.CountdownAt < seen.CountdownFrom, $"the countdown ran ({seen.CountdownFrom} to {seen.CountdownAt})");
        Assert.True(seen.Resurrected, "the crystals brought the player back with full health");
        Assert.Equal(seen.Price, seen.CrystalsSpent);
        Assert.True(seen.RunAbilities > 0);
        Assert.Equal(seen.RunAbilities, seen.PauseAbilities);
        Assert.Equal(seen.BarTarget, seen.BarWidth, 1f);
        Assert.Equal(seen.LevelRose, seen.LevelUpShown);
        foreach (var shot in run.Shots)
            Assert.True(File.Exists(shot), shot);
    }

    private static BattleSceneController? Controller(WindowScript s) => s.Runtime.FindObjectOfType<BattleSceneController>();

    /// <summary>
    /// True once the fade window is gone and the scene manager exists and is not loading. A missing
    /// manager gives null, which does not equal false, so it counts as not settled.
    /// </summary>
    private static bool Settled() => !WindowScript.Windows.IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false;

    /// <summary>
    /// Takes the first button with that name and throws if there is none, which ends the script
    /// instead of tapping nothing.
    /// </summary>
    private static Button Named(WindowBase window, string name) => window.GetComponentsInChildren<Button>().First(b => b.Name == name);

    private static IEnumerator Script(WindowScript s, Seen seen)
    {
        // The order of the conditions matters: the application must exist before its Instance and
        // Player are read.
        yield return s.Until(() => App.IsExist && App.Instance!.Player is not null && WindowManager.IsExist && Controller(s) is not null, "the level's scene", 1800);
        var profile = App.Instance!.Player!;
        // Past the tutorial, so the pause offers a way home.
        profile.SetTutorialStep(TutorialStepType.TutorialScene);

        // The start's offers are declined by the pointer until the fight is under way.
        for (var i = 0; !(Controller(s) is { State: BattleSceneStateType.InProgress } && Settled() && !AnOfferIsUp()); i++)
        {
            // Counts passes of the loop, not frames, since one pass may wait through a whole
            // offer. It stops an endless series of offers from hanging the script.
            if (i > 3000)
                throw new TimeoutException("the level's fight under way");
            if (WindowScript.Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false } booster && Settled())
            {
                // The offer slides in; a tap lands only once its button stands still.
                yield return Still(s, booster.NoThanks);
                yield return s.Tap(booster.NoThanks);
                // Waits for the booster to start closing, for up to 120 frames, so the next pass
                // does not tap the same button again.
                for (var wait = 0; wait < 120 && WindowScript.Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false }; wait++)
                    yield return null;
            }
            else if (WindowScript.Windows.Get<WindowBattleSceneLevelUp>() is { IsClosing: false } choice && Settled())
            {
                // The buttons may not take a tap as soon as the window is up, so one must be both
                // active and interactable before the first such is chosen.
                yield return s.Until(() => choice.GetComponentsInChildren<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable), "a run-level choice to take", 600);
                yield return s.Tap(choice.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy && b.Interactable));
                yield return WindowScript.Frames(10);
            }
            else
            {
                yield return null;
            }
        }
        var controller = Controller(s)!;

        // Kept so that the revived player can be told apart from the one that died.
        var first = controller.Player!;
        // Adds the price on top of what the profile holds, so the purchase is affordable. The
        // balance is read after this, which makes the later difference the amount spent alone.
        profile.Wallet.Add(ProfilerWalletCurrencyType.Crystals, SettingsProvider.Instance.Settings.ResurrectCoast);
        var crystals = profile.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        seen.Price = SettingsProvider.Instance.Settings.ResurrectCoast;
        // As the developer's kill key does.
        first.SetStat(StatType.Health, 0f);
        first.Death(true);
        // The countdown runs on real time: tap as soon as the window counts.
        yield return s.Until(() => WindowScript.Windows.Get<WindowBattleSceneResurrect>() is { IsCounting: true, BuyShown: true }, "the resurrection's countdown", 1200);
        var resurrect = WindowScript.Windows.Get<WindowBattleSceneResurrect>()!;
        seen.CountdownFrom = resurrect.TimerValue;
        yield return s.Shot("resurrect");
        seen.CountdownAt = resurrect.TimerValue;
        yield return s.Tap(resurrect.BuyButton);
        yield return s.Until(() => !WindowScript.Windows.IsOpen<WindowBattleSceneResurrect>(), "the resurrection bought", 300);
        // The resurrection brings a new player object, so a changed reference together with a
        // running battle marks its completion.
        yield return s.Until(() => controller.Player is { } p && p != first && controller.State == BattleSceneStateType.InProgress, "the player back", 600);
        var second = controller.Player!;
        // The revived player must be alive as an engine object, not flagged dead, and at full
        // health; any one of these alone could hold while the revival was incomplete.
        seen.Resurrected = EngineObject.IsAlive(second) && !second.GetState(UnitStateType.IsDead) && second.CurHealth == second.MaxHealth;
        seen.CrystalsSpent = crystals - profile.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

        var runState = Dto.GameData.Get()!;
        // The offers may have been declined without leaving an ability, and an empty list would
        // match an empty pause, so one is added to make the comparison mean something.
        if (runState.Abilities.Count == 0)
            runState.AddAbility("ability_unit_player_double_shot");
        seen.RunAbilities = runState.Abilities.Count;
        // An offer or a fade over the field would take the tap meant for the pause button.
        yield return s.Until(() => Settled() && !AnOfferIsUp(), "the field clear of windows", 600);
        yield return s.Tap(controller.Ui!.PauseButton!);
        yield return s.Until(() => WindowScript.Windows.IsOpen<WindowPause>(), "the pause", 300);
        var pause = WindowScript.Windows.Get<WindowPause>()!;
        seen.PauseAbilities = pause.Abilities.Count;
        yield return s.Shot("pause");

        // The level is noted before giving up, because the result pays experience and may raise
        // it.
        var level = profile.Level;
        yield return s.Tap(pause.GiveUpButton);
        yield return s.Until(() => WindowScript.Windows.IsOpen<WindowConfirm>(), "the give-up's confirmation", 300);
        yield return WindowScript.Frames(10);
        yield return s.Tap(Named(WindowScript.Windows.Get<WindowConfirm>()!, "Ok"));
        yield return s.Until(() => WindowScript.Windows.IsOpen<WindowBattleSceneResult>(), "the result", 600);
        var result = WindowScript.Windows.Get<WindowBattleSceneResult>()!;
        // Waits for the filling to begin and then for it to end. Waiting only for the end would
        // pass at once if the bar had not started yet.
        yield return s.Until(() => result.IsBusy, "the bar filling", 1800);
        yield return s.Until(() => !result.IsBusy, "the bar full", 1800);
        seen.LevelRose = profile.Level > level;
        // When the profile's level has no experience row, 0 is passed on as the need.
        var need = ExperienceProvider.Instance.GetExperienceLevel(profile.Level)?.Experience ?? 0;
        seen.BarTarget = WindowBattleSceneResult.BarFor(profile.Experience, need);
        seen.BarWidth = result.ExperienceFill.SizeDelta.X;
        yield return s.Shot("result");
        if (seen.LevelRose)
        {
            yield return s.Until(() => WindowScript.Windows.IsOpen<WindowLevelUp>(), "the level-up", 600);
            var levelUp = WindowScript.Windows.Get<WindowLevelUp>()!;
            seen.LevelUpShown = true;
            yield return WindowScript.Frames(20);
            yield return s.Shot("level-up");
            yield return s.Tap(Named(levelUp, "Close"));
            yield return s.Until(() => !WindowScript.Windows.IsOpen<WindowLevelUp>(), "the level-up closed", 600);
        }
        else
        {
            // With no new level the window should be absent; recording what is really open lets
            // the final comparison catch a stray one.
            seen.LevelUpShown = WindowScript.Windows.IsOpen<WindowLevelUp>();
        }

        yield return s.Tap(Named(result, "Close"));
        // A level started from start-up skipped the agreement; the way home asks for it first.
        yield return s.Until(() => WindowScript.Windows.IsOpen<WindowAgreement>() || WindowScript.Windows.IsOpen<WindowHome>(), "the agreement or home", 1800);
        // The agreement is optional here: if home came up directly, the block is skipped and the
        // last wait still applies.
        if (WindowScript.Windows.Get<WindowAgreement>() is { } agreement)
        {
            yield return s.Until(Settled, "the scene switch over", 1800);
            yield return WindowScript.Frames(20);
            yield return s.Tap(Named(agreement, "Accept"));
        }
        // Checks the scene and the window together, so home counts as reached only when the
        // loading is over and its window is open.
        yield return s.Until(() => SceneManager.Instance is { IsLoading: false, CurrentScene: App.HomeSceneName } && WindowScript.Windows.IsOpen<WindowHome>(), "the way home", 1800);
        yield return WindowScript.Frames(20);
        yield return s.Shot("home");
    }

    /// <summary>
    /// Waits until the target's centre on the screen has been the same for five comparisons in a
    /// row, and any movement starts the count again. After 1200 frames it returns without an error,
    /// leaving a later wait or assertion to fail.
    /// </summary>
    private static IEnumerator Still(WindowScript s, Component target)
    {
        // NaN equals nothing, itself included, so the first comparison cannot match. A target at
        // rest from the start therefore takes six passes: one to record its place and five to
        // confirm it.
        var last = new System.Numerics.Vector2(float.NaN);
        for (int i = 0, still = 0; still < 5 && i < 1200; i++)
        {
            // Brings the layout up to date first, so the centre read next belongs to this frame.
            s.Runtime.Ui.UpdateCanvases();
            var at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
            still = at == last ? still + 1 : 0;
            last = at;
            yield return null;
        }
    }

    private static bool AnOfferIsUp() =>
        WindowScript.Windows.Windows.Any(w => w is IBattleOffer && w.GameObject.ActiveSelf);
}
