using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// A running battle's HUD fits at both sizes in both languages: while the player walks by the stick
/// to the right wall and back among the enemies, its counters fit their boxes, the player's numbers
/// are never under another bar, every bar shown stays whole on the screen, and no off-screen
/// marker lies over the top bar's counters.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleHudFitWindowTests
{
    // A player without pets is offered none; the game logs that as an error of its own.
    private const string NoPets = "Not existed module !! BattleSceneUnitModulePets";

    private const int Samples = 40;
    private const int FramesApart = 12;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ARunningBattle_KeepsItsBarsMarkersAndCountersClearAndWhole(int width, int height)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var problems = new SortedSet<string>(StringComparer.Ordinal);
            var sampled = 0;
            var log = new TestLogSink();
            var run = WindowScript.Play(width, height, language, "battle-hud", s => Script(s, problems, () => sampled++), log, 9000, setup: runtime =>
            {
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                GameContext.Of(runtime).BattleLaunch = new BattleLaunch(StageType.Usual, 0, 0);
            });

            Assert.Equal(0, run.Exit);
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            Assert.DoesNotContain(log.Errors, e => !e.Contains(NoPets, StringComparison.Ordinal));
            Assert.True(sampled >= Samples / 2, $"the HUD was looked at {sampled} times");
            Assert.True(problems.Count == 0, $"In {language} at {width}x{height}:\n" + string.Join("\n", problems));
        }
    }

    private static BattleSceneController? Controller(WindowScript s) => s.Runtime.FindObjectOfType<BattleSceneController>();

    private static bool Settled() => !WindowScript.Windows.IsOpen<WindowFade>() && SceneManager.Instance?.IsLoading == false;

    private static bool AnOfferIsUp() => WindowScript.Windows.Windows.Any(w => w is IBattleOffer && w.GameObject.ActiveSelf);

    private static IEnumerator Script(WindowScript s, ISet<string> problems, Action sampled)
    {
        yield return s.Until(() => App.IsExist && App.Instance!.Player is not null && WindowManager.IsExist && Controller(s) is not null, "the level's scene", 1800);
        App.Instance!.Player!.SetTutorialStep(TutorialStepType.TutorialScene);
        // The start's offers are taken or declined by the pointer until the fight is under way.
        for (var i = 0; !(Controller(s) is { State: BattleSceneStateType.InProgress } && Settled() && !AnOfferIsUp()); i++)
        {
            if (i > 3000)
                throw new TimeoutException("the level's fight under way");
            if (WindowScript.Windows.Get<WindowBattleSceneBooster>() is { IsClosing: false } booster && Settled())
            {
                yield return WindowScript.Frames(40);
                yield return s.Tap(booster.NoThanks);
                yield return WindowScript.Frames(30);
            }
            else if (WindowScript.Windows.Get<WindowBattleSceneLevelUp>() is { IsClosing: false } choice && Settled())
            {
                yield return s.Until(() => choice.GetComponentsInChildren<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable), "a run-level choice to take", 600);
                yield return s.Tap(choice.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy && b.Interactable));
                yield return WindowScript.Frames(10);
            }
            else
            {
                yield return null;
            }
        }

        // The stick held right to the wall, then left: a press low in the middle and a pull to the side.
        var screen = s.Runtime.Screen;
        var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.75f);
        var pull = screen.Width * 0.12f;
        void Hold(float side) => s.Pointer.Drag(from, [.. Enumerable.Repeat(new Vector2(side * pull / 4f, 0f), 4), .. Enumerable.Repeat(Vector2.Zero, FramesApart * 2)]);
        var direction = 1f;
        for (var i = 0; i < Samples; i++)
        {
            if (i == Samples / 2)
            {
                yield return s.Shot("wall");
                direction = -1f;
            }
            // The stick is pulled again as soon as the last pull lets go.
            if (s.Pointer.Idle)
                Hold(direction);
            yield return WindowScript.Frames(FramesApart);
            if (Controller(s) is not { State: BattleSceneStateType.InProgress } controller || controller.Player is not { } player || player.GetState(UnitStateType.IsDead))
                break;
            if (WindowScript.Windows.Get<WindowBattleSceneLevelUp>() is { IsClosing: false } choice)
            {
                s.Pointer.Clear();
                yield return s.Until(() => choice.GetComponentsInChildren<Button>().Any(b => b.GameObject.ActiveInHierarchy && b.Interactable), "a run-level choice to take", 600);
                yield return s.Tap(choice.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy && b.Interactable));
                yield return WindowScript.Frames(30);
                continue;
            }
            if (AnOfferIsUp() || !Settled())
                continue;
            s.Runtime.Ui.UpdateCanvases();
            foreach (var p in Check(s.Runtime))
                problems.Add(p);
            sampled();
        }
        yield return s.Shot("field");
    }

    /// <summary>What is wrong with the HUD and the health bars this frame.</summary>
    private static IEnumerable<string> Check(GameRuntime runtime)
    {
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        var hud = runtime.FindObjectOfType<BattleSceneUi>()!;
        foreach (var p in UiFit.Problems(hud.GameObject, "HUD", runtime.Screen))
            yield return p;
        var layer = runtime.FindObjectOfType<WindowBattleSceneTransforms>()!;
        foreach (var p in UiFit.Problems(layer.GameObject, "health bars", runtime.Screen))
            yield return p;

        // What the markers must leave clear: the top bar's counters and the experience bar.
        var top = hud.GameObject.Transform.Find("Top")!.GameObject;
        var keepClear = top.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.ActiveInHierarchy && g is UiText or Image { Sprite: not null } || g.GameObject.Name is "Gold" or "Pause")
            .Select(g => (g.GameObject.Name, Box: g.RectTransform.GetScreenRect()))
            .Append(("ExpBar", hud.GameObject.Transform.Find("ExpBar")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()))
            .ToList();
        foreach (var bar in layer.GetComponentsInChildren<BattleSceneUnitHealth>())
        {
            if (!bar.GameObject.ActiveInHierarchy)
                continue;
            if (bar.Triangle is { } triangle && triangle.GameObject.ActiveInHierarchy)
            {
                var box = triangle.GetScreenRect();
                if (!Inside(box, screen))
                    yield return $"an off-screen marker at {box.Center} is cut by the screen's edge";
                foreach (var (name, clear) in keepClear)
                    if (Overlap(box, clear))
                        yield return $"an off-screen marker lies over {name}";
            }
            else if (bar.Bar is { } frame && frame.GameObject.ActiveInHierarchy)
            {
                var box = frame.GetScreenRect();
                // A bar of a unit walking in from off the screen is partly out for a moment; one standing on it is whole.
                if (Overlap(box, screen) && box.Center.X > 0f && box.Center.X < screen.Width && (box.X < -1f || box.XMax > screen.XMax + 1f))
                    yield return $"the {(bar is BattleSceneUnitHealthNumbers ? "numbered" : "plain")} health bar at x {box.X:0}-{box.XMax:0} is cut by the screen's side";
                foreach (var (name, clear) in keepClear)
                    if (Overlap(box, clear))
                        yield return $"a {(bar is BattleSceneUnitHealthNumbers ? "numbered" : "plain")} health bar lies over {name}";
            }
        }
    }

    private static bool Inside(Rect box, Rect screen) => box.X >= screen.X - 1f && box.Y >= screen.Y - 1f && box.XMax <= screen.XMax + 1f && box.YMax <= screen.YMax + 1f;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
