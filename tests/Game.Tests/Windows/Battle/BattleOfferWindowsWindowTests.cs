/*
 * Plays one scripted session per language in which the battle's offer windows are opened one after
 * another on a single saved run, pictured and answered. Script does the driving and fills two
 * lists as it goes: the inspected pictures and the names of the offers answered. The test compares
 * both with fixed sequences once the session has ended, then checks each picture for legibility.
 * Order matters, because later steps use what earlier ones set up, such as the saved run and the
 * loaded home screen.
 */
using System.Collections;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// The battle's offer windows in a real window over the home screen of a fresh game with a run in
/// progress, each pictured once it has settled and then answered by the pointer: the ability reels,
/// the roulette, the angel, the booster, the checkpoint purchase with its confirmation, the checkpoint
/// choice and start, and the extra loot. Every picture is checked for light text on its panel and for
/// texts that fit their boxes inside the panel.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleOfferWindowsWindowTests
{
    /// <summary>
    /// In the order Script takes the pictures. There are nine names but eight answers, because the
    /// checkpoint purchase and its confirmation are two pictures of one answered offer.
    /// </summary>
    private static readonly string[] _names = ["ability-choice", "roulette", "angel", "booster", "checkpoint-purchase", "checkpoint-result", "checkpoint-select", "checkpoint-start", "extra-loot"];

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void OfferWindows_AnsweredByThePointer_AreDrawnLegibly(int width, int height)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            // New lists for each language, so the exact comparisons below see one session only.
            var shots = new List<BattleWindowPictures.Shot>();
            var log = new TestLogSink();
            var answered = new List<string>();
            var run = WindowScript.Play(width, height, language, "battle", s => Script(s, shots, answered), log);

            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            Assert.Empty(log.Errors);
            // Exact equality also catches a callback that fires twice or out of turn, not just one
            // that is missing.
            Assert.Equal(["ability", "roulette", "angel", "booster", "checkpoint", "select", "start", "loot"], answered);
            Assert.Equal(_names, shots.Select(s => s.Name));
            foreach (var shot in shots)
                BattleWindowPictures.AssertLegible(shot, width, height);
        }
    }

    private static IEnumerator Script(WindowScript s, List<BattleWindowPictures.Shot> shots, List<string> answered)
    {
        var runtime = s.Runtime;
        // Caps the game time one frame may add, so a slow frame cannot jump over an animation the
        // script waits for.
        runtime.Clock.MaximumDeltaTime = 1f / 60f;
        // Looks the manager up on each call instead of holding it, since this line runs before the
        // home screen has been reached.
        var windows = () => WindowManager.Instance!;
        var pause = new WindowManager.WindowSettings { Pause = true };
        var panel = new WindowManager.WindowSettings { CurrencyPanel = true };
        yield return s.ToHome();
        yield return s.CloseWaitingWindows();
        BattleWindowTemplates.Register(runtime);
        // Clears the stored checkpoint so that the session starts without one.
        PlayerPrefsHelper.Remove(PlayerPrefsType.Checkpoint);
        var player = App.Instance!.Player!;
        var run = new Dto.GameData("stage_0", 0, 10);
        run.SetHealth(100);
        run.AddAbility("ability_unit_player_double_shot");
        // The run has to be saved, because it is read back through Dto.GameData.Get further down.
        run.Save();

        // Lets two frames pass and updates the canvases so the layout is current, then inspects
        // the window before taking the shot. The shot is told not to settle again, which keeps the
        // picture close to the state that was inspected.
        IEnumerator Picture(string name, WindowBase window)
        {
            yield return WindowScript.Frames(2);
            runtime.Ui.UpdateCanvases();
            shots.Add(BattleWindowPictures.Inspect(s.ShotPath(name), name, window, "Title"));
            yield return s.Shot(name, settle: false);
        }

        var choice = windows().Show<WindowBattleSceneLevelUp>(pause)!;
        choice.Initialize(() => answered.Add("ability"), null, 1, false);
        // A reel counts as landed only when it is idle and has a title; being idle alone could
        // also be true before it has started to spin.
        yield return s.Until(() => choice.Reels.Where(r => r.GameObject.ActiveSelf).All(r => !r.IsBusy && r.Title.Text.Length > 0), "the reels landed", 2400);
        yield return Picture("ability-choice", choice);
        yield return s.Tap(choice.Reels[0]);
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneLevelUp>(), "the choice closed", 1200);

        var roulette = windows().Show<WindowBattleSceneRoulette>(pause)!;
        roulette.Initialize(null, 0, WindowBattleSceneRoulette.RouletteMode.Lucky, 0f, () => answered.Add("roulette"));
        yield return Picture("roulette", roulette);
        yield return s.Tap(roulette.FreeSpinButton);
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneRoulette>(), "the wheel stopped and paid", 3600);

        var angel = windows().Show<WindowBattleSceneAngel>()!;
        angel.Initialize(null, () => answered.Add("angel"));
        // The pop-in animates the button's parent, not the button, so that is the transform to
        // watch. Tapping earlier would aim at a moving target.
        yield return s.Until(() => !runtime.Tweens.IsTweening(angel.Buttons[0].Transform.Parent!), "the angel popped in", 600);
        yield return WindowScript.Frames(20);
        yield return Picture("angel", angel);
        yield return s.Tap(angel.Buttons[0]);
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneAngel>(), "the gift taken", 600);

        var booster = windows().Show<WindowBattleSceneBooster>(panel)!;
        booster.Initialize(null);
        // The panel and the backdrop have tweens of their own, and both must end before the
        // colours and positions are worth checking.
        yield return s.Until(() => !runtime.Tweens.IsTweening(booster.Panel.Transform) && !runtime.Tweens.IsTweening(booster.Fade), "the booster slid in", 1200);
        yield return Picture("booster", booster);
        yield return s.Tap(booster.NoThanks);
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneBooster>(), "the booster declined", 600);
        // This window is given no callback, so the script records the answer itself once the
        // window has closed.
        answered.Add("booster");

        var row = StageLevelCheckpointProvider.Instance.GetItemByStageLevel("stage_0", 4)!;
        // Pays in exactly the checkpoint's price, in its own currency, so the purchase can go
        // through whatever the wallet held before.
        player.Wallet.Add(row.Cost.Type, row.Cost.Amount);
        var purchase = windows().Show<WindowBattleSceneCheckpointPurchase>()!;
        purchase.Initialize(row, "stage_0", 4, 5, () => answered.Add("checkpoint"));
        yield return WindowScript.Frames(30);
        yield return Picture("checkpoint-purchase", purchase);
        yield return s.Tap(purchase.BuyButton);
        // Buying does not end the exchange: a confirmation window follows, and it is pictured and
        // dismissed as well.
        yield return s.Until(() => windows().IsOpen<WindowBattleSceneCheckpointPurchaseResult>(), "the checkpoint bought", 600);
        var result = windows().Get<WindowBattleSceneCheckpointPurchaseResult>()!;
        yield return s.Until(() => !runtime.Tweens.IsTweening(result.Root.Transform), "the confirmation pulsed", 1200);
        yield return Picture("checkpoint-result", result);
        yield return s.Tap(result.OkButton);
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneCheckpointPurchaseResult>(), "the confirmation closed", 600);

        var select = windows().Show<WindowCheckpointSelect>()!;
        select.Initialize("stage_0", null, () => answered.Add("select"));
        yield return WindowScript.Frames(10);
        yield return Picture("checkpoint-select", select);
        yield return s.Tap(select.FirstButton);
        yield return s.Until(() => windows().IsClosed<WindowCheckpointSelect>(), "the first level chosen", 600);

        // The run is read again before the goal is added, so the save builds on its current state
        // and not on the object made at the start.
        run = Dto.GameData.Get()!;
        run.AddGoal(Dto.GameData.Goal.CheckPoint);
        run.Save();
        var start = windows().Show<WindowBattleSceneCheckpointStart>(pause)!;
        start.Initialize(null, "stage_0", 7, () => answered.Add("start"));
        yield return s.Until(() => start.Choices.Where(c => c.GameObject.ActiveSelf).All(c => !c.IsBusy && c.Title.Text.Length > 0), "the choices landed", 2400);
        yield return Picture("checkpoint-start", start);
        // The number of pages is not assumed: the loop stops as soon as the window has closed, and
        // after three pages at the latest, when the wait below fails the script if it is still
        // open.
        for (var page = 0; page < 3 && windows().IsOpen<WindowBattleSceneCheckpointStart>(); page++)
        {
            yield return s.Until(() => start.Choices.Where(c => c.GameObject.ActiveSelf).All(c => !c.IsBusy), "the page landed", 2400);
            // Steps through the choices in threes and picks the first of each group, so nine
            // choices would give indices 0, 3 and 6; groups that are hidden on this page are
            // passed over.
            for (var r = 0; r < start.Choices.Count; r += 3)
            {
                if (start.Choices[r].GameObject.ActiveSelf)
                    start.OnClickAbility(start.Choices[r]);
            }
            yield return s.Tap(start.NextButton);
            // Gives the tap a few frames to turn the page or close the window before the loop
            // condition looks again.
            yield return WindowScript.Frames(5);
        }
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneCheckpointStart>(), "the picks done", 600);

        var loot = windows().Show<WindowBattleSceneGameEndExtraLoot>(panel)!;
        loot.Initialize("stage_0", () => answered.Add("loot"));
        // The slots must have stopped and the pop-in must be over; that tween runs on an ancestor
        // two levels above the border.
        yield return s.Until(() => loot.Reels.Values.All(r => !r.IsSpinning) && !runtime.Tweens.IsTweening(loot.Border.Transform.Parent!.Parent!), "the slots settled", 1200);
        yield return WindowScript.Frames(20);
        yield return Picture("extra-loot", loot);
        yield return s.Tap(loot.CloseButton);
        // Declining may bring an interstitial over everything; the window closes once the ad is closed.
        AdOverlay? Ad() => runtime.FindObjectOfType<SimulatedAdMediation>()?.Overlay;
        // Waits for whichever comes first, the ad or the closed window, since either may follow
        // the decline.
        yield return s.Until(() => Ad() is not null || windows().IsClosed<WindowBattleSceneGameEndExtraLoot>(), "the loot declined", 600);
        if (Ad() is { } ad)
        {
            // The ad cannot be dismissed at once, so a tap before CanClose would be lost.
            yield return s.Until(() => ad.CanClose, "the interstitial's close", 3600);
            yield return s.Tap(ad.CloseButton);
            yield return s.Until(() => Ad() is null, "the interstitial closed", 600);
        }
        yield return s.Until(() => windows().IsClosed<WindowBattleSceneGameEndExtraLoot>(), "the loot closed", 600);
        yield return WindowScript.Frames(5);
    }
}
