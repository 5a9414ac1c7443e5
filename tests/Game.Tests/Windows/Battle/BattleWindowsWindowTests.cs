/*
 * Plays the game in a real desktop window with scripted pointer taps and checks that five battle
 * windows answer and can be read. The test calls Play once per language; Play starts the host,
 * puts a scripted pointer in place of the input source and advances the Script enumerator once a
 * frame until it ends or throws, then quits. Script leaves its findings in a shared Run: Inspect
 * measures the texts while a window is still up, and the screenshot is requested straight after.
 * Once the host has returned, the test reads that Run, decodes the saved pictures and counts
 * pixels in them.
 */
using System.Collections;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>
/// The battle windows in a real window, each shown over the home screen of a fresh game with a run in
/// progress and answered by the pointer: pause, resurrection (bought for crystals), result, level-up and
/// developer abilities (one granted); a picture of each at both sizes in both languages, each checked
/// for light text on its panel and for texts that fit their boxes inside the panel.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleWindowsWindowTests
{
    /// <summary>
    /// Two sizes in two languages make four plays of five pictures each, so twenty files, told
    /// apart by window name, language and size.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void BattleWindows_AnsweredByThePointer_AreDrawnLegibly(int width, int height)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var run = Play(width, height, language);

            Assert.Equal(0, run.Exit);
            // Checked before the flags and pictures, because a script that stopped early leaves
            // those incomplete; the message carries the step it stopped at.
            Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
            Assert.Empty(run.Errors);
            Assert.True(run.Resurrected, "the crystals bought the resurrection");
            Assert.True(run.Granted, "the developer window granted the ability");
            Assert.Equal(5, run.Shots.Count);
            foreach (var shot in run.Shots)
            {
                // Goes before the pixel count: a missing title is reported here as a problem,
                // while its box would be an empty rectangle with nothing to count.
                Assert.Empty(shot.Problems);
                Assert.True(File.Exists(shot.Path), shot.Path);
                var picture = RaylibImageCodec.Decode(shot.Path, Path.GetFileName(shot.Path))!;
                Assert.Equal((width, height), (picture.Width, picture.Height));
                var (light, panel) = Count(picture, shot.Title);
                // The threshold grows with the width, as the text does: 100 light pixels at 540
                // wide, 100 * 1080 / 540 = 200 at 1080.
                Assert.True(light > 100 * width / 540, $"only {light} light pixels of text in {Path.GetFileName(shot.Path)}");
                Assert.True(panel > light, $"the text stands on the panel ({panel} panel pixels) in {Path.GetFileName(shot.Path)}");
            }
        }
    }

    /// <summary>
    /// Title is the title text's box in screen coordinates with y counted upwards, taken in the
    /// frame that requested the picture; Count turns it over to picture rows.
    /// </summary>
    private sealed record Shot(string Path, Rect Title, List<string> Problems);

    /// <summary>
    /// Filled from inside the running game, apart from Exit and Errors, which Play sets after the
    /// host returns. Done becomes true only when the script reached its end without an exception;
    /// otherwise Stuck holds the reason.
    /// </summary>
    private sealed class Run
    {
        public int Exit;
        public bool Done;
        public string Stuck = "";
        public bool Resurrected;
        public bool Granted;
        public List<Shot> Shots = [];
        public List<string> Errors = [];
    }

    private static Run Play(int width, int height, SystemLanguage language)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        // A new folder name for each play means no saved game is found, so the script can count on
        // meeting the agreement window first.
        var data = Path.Combine(Path.GetTempPath(), "mw-battle-windows-" + Guid.NewGuid().ToString("N"));
        var tag = $"{(language == SystemLanguage.English ? "en" : "ru")}-{width}x{height}";
        var run = new Run();
        var log = new TestLogSink();
        // The resurrection offer counts down real seconds: on a loaded machine its thirty-odd frames
        // before the picture once took longer than the whole offer, which closed itself first.
        var time = new FramePacedTime();
        try
        {
            run.Exit = DesktopHost.Run(new DesktopOptions { Width = width, Height = height, Frames = 6000, DataPath = data, ContentRoot = TestRuntime.ContentRoot, Debug = true, LogSink = log, TimeSource = time }, runtime =>
            {
                time.Follow(runtime);
                // A slow frame moves game time by a 60th at most, as real time, so timed effects take the same frames under load.
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                runtime.App.SystemLanguage = language;
                // The script plays the home screen: a first start goes home, not into the tutorial battle.
                GameContext.Of(runtime).TutorialBattleOnStart = false;
                // The language and the tutorial flag are set before this call, so that the setup
                // already finds them.
                Program.Setup(runtime);
                // The scripted pointer is given the current input source and then takes its place,
                // so the order of these two lines matters.
                var pointer = new ScriptedPointer(runtime.Input.Source);
                runtime.Input.Source = pointer;
                // Script is an iterator, so this call runs none of its body. Flatten turns the
                // nested enumerators it yields into one sequence, which lets a single MoveNext per
                // frame drive the deepest wait.
                var script = WindowScript.Flatten(Script(runtime, pointer, run, folder, tag));
                var over = false;
                // Must run while paused: the script opens its windows with Pause set, and a system
                // that stopped with the game could never tap them closed again.
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    // Frames may still follow the call to Quit; the flag keeps a finished or
                    // failed script from being advanced again.
                    if (over)
                        return;
                    try
                    {
                        if (script.MoveNext())
                            return;
                        run.Done = true;
                    }
                    catch (TimeoutException ex)
                    {
                        // A timed-out wait already names its step, so the message is enough; the
                        // general catch below keeps the whole exception with its stack. Either way
                        // the game quits and the test fails on Done with that text.
                        run.Stuck = ex.Message;
                    }
                    catch (Exception ex)
                    {
                        run.Stuck = "the script failed: " + ex;
                    }
                    over = true;
                    runtime.App.Quit();
                }, runsWhilePaused: true);
            });
        }
        finally
        {
            // In the finally block so that the saved data goes away even when the host throws. The
            // pictures live in another folder and remain.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        run.Errors.AddRange(log.Errors);
        return run;
    }

    private static IEnumerator Script(GameRuntime runtime, ScriptedPointer pointer, Run run, string folder, string tag)
    {
        // Tests the condition before each frame, so a condition that already holds costs no frame.
        // With frames = 30 it yields for i = 0 to 30 and throws at i = 31 if the condition is
        // still false.
        IEnumerator Until(Func<bool> condition, string what, int frames = 900)
        {
            for (var i = 0; !condition(); i++)
            {
                if (i > frames)
                {
                    run.Stuck = what;
                    throw new TimeoutException(what);
                }
                yield return null;
            }
        }

        IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++)
                yield return null;
        }

        // Not an iterator: the canvases are laid out and the tap is handed to the pointer as soon
        // as this is called, and only the wait for the pointer is returned. The layout update
        // comes first because the tap aims at the centre of the target's current screen box.
        IEnumerator Tap(Component target)
        {
            runtime.Ui.UpdateCanvases();
            pointer.Tap(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
            return Until(() => pointer.Idle, "the tap on " + target.Name, 30);
        }

        // The order matters. The window must have its panel and an up-to-date layout before
        // Inspect measures it, and the measurement and the screenshot request share a frame so
        // that the title box matches the picture. The closing frames let the request be served
        // before the script goes on to tap the window away.
        IEnumerator Picture(string name, WindowBase window, string title)
        {
            yield return null;
            yield return null;
            yield return Nested(Until(() => PanelOf(window) is not null, $"the {name} window open with its panel", 600));
            runtime.Ui.UpdateCanvases();
            var path = Path.Combine(folder, $"battle-{name}-{tag}.png");
            // Removes the picture of an earlier test run, so that the later File.Exists check can
            // only be met by one written now.
            File.Delete(path);
            run.Shots.Add(Inspect(path, window, title));
            runtime.RequestScreenshot(path);
            yield return null;
            yield return null;
        }

        // First throws when no child button has the name, and Play reports that as a failed
        // script.
        Button ButtonOf(WindowBase window, string name) => window.GetComponentsInChildren<Button>().First(b => b.Name == name);

        // A function rather than a value, since the manager need not exist yet when the script
        // starts; the wait below asks IsExist before calling it.
        var windows = () => WindowManager.Instance!;
        var pause = new WindowManager.WindowSettings { Pause = true };
        yield return Nested(Until(() => WindowManager.IsExist && windows().IsOpen<WindowAgreement>(), "the agreement"));
        // No tutorial assistant comes up over the home screen once the battle's step is recorded below.
        StartupRig.SkipHomeTutorial(runtime);
        yield return Nested(Frames(10));
        yield return Nested(Tap(ButtonOf(windows().Get<WindowAgreement>()!, "Accept")));
        yield return Nested(Until(() => windows().IsOpen<WindowHome>() && windows().IsOpen<WindowCurrency>(), "the home window"));
        yield return Nested(Frames(20));
        // Closes special offers one after another until Get returns none, at most six, so a window
        // that keeps coming back cannot hold the script here for good.
        for (var shown = 0; windows().Get<WindowSpecialOffer>() is { } offer && shown < 6; shown++)
        {
            yield return Nested(Tap(ButtonOf(offer, "Close")));
            yield return Nested(Frames(20));
        }

        var player = App.Instance!.Player!;
        player.SetTutorialStep(TutorialStepType.TutorialScene);
        var runState = new Dto.GameData("stage_0", 2, 10);
        runState.SetHealth(100);
        foreach (var id in new[] { "ability_unit_player_double_shot", "ability_unit_player_reflection_2", "ability_unit_player_critical_1", "ability_unit_player_burn_1", "ability_unit_player_vampire_1", "ability_unit_player_aoe" })
            runState.AddAbility(id);
        runState.AddDrop("item_weapon_pistol", 2);
        // Saved because the last step reads the run back through Dto.GameData.Get to see whether
        // the developer window added its ability.
        runState.Save();

        var pauseWindow = windows().Show<WindowPause>(pause)!;
        yield return Nested(Frames(10));
        yield return Nested(Picture("pause", pauseWindow, "Title"));
        yield return Nested(Tap(pauseWindow.ResumeButton));
        yield return Nested(Until(() => windows().IsClosed<WindowPause>(), "the pause closed"));

        var drops = new List<BattleSceneUnitDrop>();
        foreach (var (id, count) in new[] { ("item_weapon_pistol", 2), ("item_weapon_shotgun", 1) })
        {
            var drop = new GameObject(runtime, "drop").AddComponent<BattleSceneUnitDrop>();
            drop.Initialize(new Static.Drop { Id = id, Type = DropType.Item }, count);
            drops.Add(drop);
        }
        // Adds the full price on top of whatever the wallet holds, so the purchase below cannot
        // fall short.
        player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, SettingsProvider.Instance.Settings.ResurrectCoast);
        var resurrect = windows().Show<WindowBattleSceneResurrect>(new WindowManager.WindowSettings { Pause = true, CurrencyPanel = true })!;
        // The flag is set only by this callback. The window closing is no proof of a purchase, as
        // the offer also closes itself when its time is up.
        resurrect.Initialize(() => run.Resurrected = true, drops, 120, null);
        yield return Nested(Frames(30));
        yield return Nested(Picture("resurrect", resurrect, "Title"));
        yield return Nested(Tap(resurrect.BuyButton));
        yield return Nested(Until(() => windows().IsClosed<WindowBattleSceneResurrect>(), "the resurrection"));

        // Half of the current level's experience gives the player a partly filled level for the
        // result window.
        player.AddExperience(ExperienceProvider.Instance.GetExperienceLevel(player.Level)!.Experience / 2);
        yield return Nested(Frames(5));
        // Added experience can bring up level-up windows of its own; they are closed so that they
        // neither cover the next window nor take its taps.
        while (windows().IsOpen<WindowLevelUp>())
            windows().Close<WindowLevelUp>(false, false);
        var stage = StageProvider.Instance.GetItem("stage_0")!;
        var level = StageLevelProvider.Instance.ItemList.First(l => l.Stage == stage.Id);
        var result = windows().Show<WindowBattleSceneResult>(pause)!;
        result.Initialize(stage, level, false, new Dictionary<Static.Item, int> { [ItemHelper.GetItem("item_weapon_pistol")!] = 2, [ItemHelper.GetItem("item_weapon_shotgun")!] = 1 }, 340, 40, player.Level + 1, true, null);
        // Waits for the bar to start and then to stop. Waiting only for the stop could succeed
        // before the filling had begun, and the picture would show an unfilled bar.
        yield return Nested(Until(() => result.IsBusy, "the bar fills", 300));
        yield return Nested(Until(() => !result.IsBusy, "the bar full", 300));
        // This window is measured by its text named Level, where the others use Title.
        yield return Nested(Picture("result", result, "Level"));
        yield return Nested(Tap(ButtonOf(result, "Close")));
        yield return Nested(Until(() => windows().IsClosed<WindowBattleSceneResult>(), "the result closed"));

        // A whole level's worth on top of the half added earlier. The windows this opens are
        // closed again, so that the one pictured is shown with the script's own settings.
        player.AddExperience(ExperienceProvider.Instance.GetExperienceLevel(player.Level)!.Experience);
        yield return Nested(Frames(5));
        while (windows().IsOpen<WindowLevelUp>())
            windows().Close<WindowLevelUp>(false, false);
        var levelUp = windows().Show<WindowLevelUp>(pause)!;
        levelUp.Initialize(player.Level, null);
        yield return Nested(Frames(20));
        yield return Nested(Picture("level-up", levelUp, "Title"));
        // Close is tapped again while the window stays open, up to four times; the wait after the
        // loop decides whether it really closed.
        for (var i = 0; i < 4 && windows().IsOpen<WindowLevelUp>(); i++)
            yield return Nested(Tap(ButtonOf(levelUp, "Close")));
        yield return Nested(Until(() => windows().IsClosed<WindowLevelUp>(), "the level-up closed"));

        var developer = windows().Show<WindowDeveloperAbilities>(pause)!;
        developer.Initialize(null);
        yield return Nested(Frames(10));
        yield return Nested(Picture("developer-abilities", developer, "Title"));
        var first = developer.Buttons[0];
        // Read before the tap, because the buttons are expected to drop this id once it is
        // granted.
        var granted = first.Id;
        yield return Nested(Tap(first));
        // Two things must hold: the saved run now contains the ability, and no button offers it
        // any more.
        run.Granted = Dto.GameData.Get()!.Abilities.Contains(granted) && developer.Buttons.All(b => b.Id != granted);
        developer.Close();
        yield return Nested(Frames(5));
    }

    /// <summary>The title's screen box, and every shown text that overflows its box or leaves the panel.</summary>
    private static Shot Inspect(string path, WindowBase window, string titleName)
    {
        var panelRect = PanelOf(window)!.GetScreenRect();
        var problems = new List<string>();
        UiText? title = null;
        foreach (var text in window.GetComponentsInChildren<UiText>())
        {
            // Hidden and empty texts are skipped, so a title that exists but shows nothing counts
            // as missing.
            if (!text.GameObject.ActiveInHierarchy || text.Text.Length == 0)
                continue;
            if (text.Name == titleName)
                title ??= text;
            var box = text.RectTransform.Rect;
            var layout = text.GetLayout();
            // Two units of slack absorb rounding in the layout. In a box 100 wide, a line of 102
            // passes and one of 103 is reported.
            if (layout.Height > box.Height + 2f || layout.Lines.Any(l => l.Width > box.Width + 2f))
                problems.Add($"\"{text.Text}\" ({text.Name}) does not fit its box in {Path.GetFileName(path)}");
            var screen = text.RectTransform.GetScreenRect();
            // Both corners must be inside the panel, which for upright rectangles means the whole
            // text is.
            if (IsUnderMask(text) is false && !(panelRect.Contains(screen.Min) && panelRect.Contains(screen.Max)))
                problems.Add($"\"{text.Text}\" ({text.Name}) lies outside the panel in {Path.GetFileName(path)}");
        }
        if (title is null)
            problems.Add($"no text {titleName} in {Path.GetFileName(path)}");
        return new Shot(path, title?.RectTransform.GetScreenRect() ?? default, problems);
    }

    // Only an open window lists its children; a closed one is hidden, not emptied.
    private static RectTransform? PanelOf(WindowBase window) => window.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.Name == "Panel");

    // Texts in a scrolled list may lie beyond the panel; the mask cuts them at the panel's well.
    private static bool IsUnderMask(Component c) => c.GetComponentInParent<RectMask>() is not null;

    /// <summary>Light (text-coloured) and panel-coloured pixels inside the area.</summary>
    private static (int Light, int Panel) Count(Texture2D shot, Rect area)
    {
        var light = 0;
        var panel = 0;
        // The area's y runs upwards while picture rows run downwards, so the rows are mirrored: in
        // a picture 960 high, a box from y 800 to 850 covers rows 110 to 159.
        for (var y = (int)(shot.Height - area.YMax); y < (int)(shot.Height - area.Y); y++)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                var p = shot.GetPixel(x, y);
                // Light is tested first, so a pixel is counted once at most; edge pixels blended
                // between text and panel may fall in neither group.
                if (p is { R: > 0.7f, G: > 0.7f, B: > 0.7f })
                    light++;
                else if (Math.Abs(p.R - WindowLook.Panel.R) < 0.05f && Math.Abs(p.B - WindowLook.Panel.B) < 0.05f)
                    panel++;
            }
        }
        return (light, panel);
    }

    /// <summary>
    /// Returns its argument unchanged; it marks a yielded value as a sub-script to be played
    /// through, as opposed to the null that waits one frame.
    /// </summary>
    private static IEnumerator Nested(IEnumerator inner) => inner;
}
