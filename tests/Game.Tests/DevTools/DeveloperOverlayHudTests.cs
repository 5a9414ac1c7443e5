/*
 * Checks that the developer overlay's console switch and frame counter cover nothing that matters
 * on a small and a large portrait screen. One test starts straight in a battle and compares both
 * controls with the HUD's parts; the other starts at home. Both then go through
 * AssertClearOfEachWindow, which opens registered windows one at a time, with InALevel deciding
 * which test a window belongs to. Rectangles are read only after the screen size is set and frames
 * have run, because they follow that size.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Windows;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

/// <summary>The developer overlay's switch and frame counter over a running battle and its windows.</summary>
public class DeveloperOverlayHudTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ConsoleSwitchAndFrameCounter_HideNoElementOfTheBattleHud_NorOfAnyWindowsPanel(int width, int height)
    {
        using var rig = new StartupRig(debug: true, beforeStart: runtime =>
        {
            // Set before the start, so the game comes up in the battle and the test need not pass
            // through the home screen.
            GameContext.Of(runtime).BattleLaunch = new BattleLaunch(StageType.Usual, 0, 0);
        });
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        rig.Started();
        rig.T.Input.ScreenWidth = width;
        rig.T.Input.ScreenHeight = height;
        rig.T.RunUntil(() => rig.Runtime.FindObjectOfType<BattleSceneUi>() is not null && DeveloperManager.Instance?.DeveloperController is not null, "the battle's HUD", 600);
        rig.T.Step(5);
        rig.Runtime.Ui.UpdateCanvases();

        var hud = rig.Runtime.FindObjectOfType<BattleSceneUi>()!.Transform;
        // The query is lazy: the rectangles are read anew on each pass of the loop below, and a
        // path for which Find gives null throws there instead of being skipped.
        var parts = new[] { "Top/Gold", "Top/WaveCounter", "Top/EnemyCounter", "Top/Pause", "ExpBar", "ExpBar/Level", "BossBar" }
            .Select(path => (path, rect: hud.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect()));
        foreach (var mine in Mine())
        {
            var rect = mine.GetScreenRect();
            // A control that lies off the screen would overlap nothing and pass the checks below,
            // so its place is proved first.
            Assert.True(rect.Width > 0 && rect.Y >= 0 && rect.YMax <= height, mine.Name + " is on screen");
            foreach (var (path, part) in parts)
                Assert.False(Overlap(rect, part), $"{mine.Name} {rect} covers the HUD's {path} {part} at {width}x{height}");
            // Its own label fits its smaller place there.
            Assert.Empty(UiFit.Problems(mine.GameObject, mine.Name, rig.Runtime.Screen));
        }
        AssertClearOfEachWindow(rig, width, height, InALevel);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ConsoleSwitchAndFrameCounter_HideNoPanelOfAnyPopUpAtHome(int width, int height)
    {
        using var rig = new StartupRig(debug: true).Started();
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.RunUntil(() => DeveloperManager.Instance?.DeveloperController is not null && WindowManager.Instance!.IsOpen<WindowHome>(), "the home screen", 600);
        rig.T.Input.ScreenWidth = width;
        rig.T.Input.ScreenHeight = height;
        rig.T.Step(3);
        // The bare home screen is not a pop-up: there the switch sits high, off the tabs.
        AssertClearOfEachWindow(rig, width, height, t => !InALevel(t) && t != typeof(WindowHome));
    }

    private static RectTransform[] Mine()
    {
        var overlay = DeveloperManager.Instance!.DeveloperController!;
        // The counter is measured by the parent of its text, so the box around the text counts
        // too.
        return [overlay.ConsoleToggle.GetComponent<RectTransform>()!, overlay.StatsText.Transform.Parent!.GameObject.GetComponent<RectTransform>()!];
    }

    /// <summary>Shows each window that <paramref name="shown"/> picks in turn and finds the switch and counter over none of its panels.</summary>
    private static void AssertClearOfEachWindow(StartupRig rig, int width, int height, Func<Type, bool> shown)
    {
        var windows = WindowManager.Instance!;
        WindowSweepTests.RegisterAll(rig.Runtime);
        var problems = new List<string>();
        var screen = (float)width * height;
        foreach (var type in WindowTemplates.Registered(rig.Runtime).Where(shown).OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            // Noted before the window is shown, because the close at the end of the pass needs to
            // know what was already open.
            var before = WindowSweepTests.OpenWindows(windows);
            var window = WindowSweepTests.Show(windows, type);
            if (window is null)
                continue;
            rig.T.Step(3);
            rig.Runtime.Ui.UpdateCanvases();
            foreach (var graphic in window.GetComponentsInChildren<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled || graphic.DrawColor.A <= 0.05f)
                    continue;
                // At 540x960 the limits below are 414720 in area and 534.6 in width: a 500x800
                // panel is checked, a 540x100 band is left out.
                var box = graphic.RectTransform.GetScreenRect();
                // A backdrop, a full-screen page or a band across the whole screen is what a window lies on, not a panel.
                if (box.Width * box.Height >= 0.8f * screen || box.Width >= 0.99f * width)
                    continue;
                foreach (var mine in Mine())
                    if (Overlap(mine.GetScreenRect(), box))
                        problems.Add($"{type.Name}: {mine.Name} covers {graphic.GameObject.Name}");
            }
            WindowSweepTests.CloseWithCompany(windows, window, before);
            rig.T.Step();
        }
        // Problems are gathered over the whole sweep, so one failing run names them all; repeated
        // graphics of one name give a single line.
        Assert.True(problems.Count == 0, $"At {width}x{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>The windows a level shows: its offers, results and pause, and the developer's own.</summary>
    private static bool InALevel(Type type) =>
        type.Name.StartsWith("WindowBattleScene", StringComparison.Ordinal)
        || type == typeof(WindowPause) || type == typeof(WindowResultComplete) || type == typeof(WindowCheckpointSelect) || type == typeof(WindowDeveloperAbilities);

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
