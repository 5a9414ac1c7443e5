/*
 * Plays the overlay in a real window through a scripted run and checks what the script brought
 * back. The test hands Script to WindowScript.Play, and Script yields one action or wait at a
 * time, noting its findings in a shared Result. The order matters: the console must be on before a
 * section opens, a column must settle before its controls are tapped, and the level must have
 * loaded before the T key is pressed. The assertions run after the window has finished, first on
 * the run itself and then on Result.
 */
using System.Collections;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

/// <summary>
/// The developer overlay played in a real window of a --debug run, by taps and typing: the console
/// switched on, 500 gold added from "Currency", a level started from "Test" and a picture taken
/// with T; pictures of the panel at both sizes.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DeveloperOverlayWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Overlay_PlayedByTapsAndKeys_AddsGold_StartsALevel_AndTakesAPicture(int width, int height)
    {
        // An iterator cannot return values of its own, so the script fills this object and the
        // test reads it after the run.
        var result = new Result();
        var run = WindowScript.Play(width, height, SystemLanguage.English, "devtools", s => Script(s, result), debug: true);

        Assert.Equal(0, run.Exit);
        // Checked before the results, so a script that got stuck is reported by the wait it
        // stopped at and not by a missing value.
        Assert.True(run.Done, "the script ran to its end: " + run.Stuck);
        Assert.Equal(500, result.GoldAdded);
        Assert.Equal("stage_0", result.Stage);
        Assert.True(result.Picture, "T wrote a new picture under the data folder's screenshots");
        foreach (var shot in run.Shots)
        {
            var picture = Duskwater.Engine.Backends.Raylib.RaylibImageCodec.Decode(shot, Path.GetFileName(shot))!;
            // Each picture must have exactly the size asked for; a window that opened at another
            // size would make the run prove nothing for this case.
            Assert.Equal((width, height), (picture.Width, picture.Height));
        }
    }

    private sealed class Result
    {
        /// <summary>
        /// Starts at -1, which tells a script that never got to the gold from one that added none.
        /// </summary>
        public long GoldAdded = -1;
        public string Stage = "";
        public bool Picture;
    }

    private static IEnumerator Script(WindowScript s, Result result)
    {
        // A slow frame must not skip what the script waits for.
        s.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        yield return s.ToHome();
        yield return s.CloseWaitingWindows();
        var overlay = DeveloperManager.Instance!.DeveloperController!;
        yield return s.Tap(overlay.ConsoleToggle);
        yield return s.Until(() => overlay.Columns().Count == 1, "the root column");
        yield return s.Shot("console");

        yield return s.Tap(Button(overlay, "Currency").Button);
        var panel = overlay.MainPanel!;
        // The column count alone is not enough: the amount field must also have moved into the new
        // column before it can be tapped.
        yield return s.Until(() => overlay.Columns().Count == 2 && panel.currencyInputField.VerticalScroll is not null, "the currency column");
        // The new column lays out in the frames after it opens; taps aim at where controls settle.
        yield return WindowScript.Frames(10);
        yield return s.Tap(panel.currencyInputField.Field);
        yield return s.Until(() => panel.currencyInputField.Field.IsFocused, "the amount field focused");
        // One character is erased before typing, and the wait below accepts exactly "500", so a
        // leftover digit would stop the script there.
        yield return s.Type("500", erase: 1);
        yield return s.Until(() => panel.currencyInputField.GetText() == "500", "500 typed");
        var wallet = App.Instance!.Player!.Wallet;
        // A wallet with no gold entry counts as zero, so the difference below holds on a fresh
        // profile as well.
        var gold = wallet.Currency.GetValueOrDefault(ProfilerWalletCurrencyType.Gold);
        yield return s.Tap(Button(overlay, "Add/Remove Currency").Button);
        yield return s.Until(() => wallet.Currency.GetValueOrDefault(ProfilerWalletCurrencyType.Gold) != gold, "the gold added");
        result.GoldAdded = wallet.Currency.GetValueOrDefault(ProfilerWalletCurrencyType.Gold) - gold;
        yield return s.Shot("currency");

        yield return s.Tap(Button(overlay, "Test").Button);
        // The currency column already made the count 2, so here it is the drop-down's
        // VerticalScroll that shows the new column has taken its place.
        yield return s.Until(() => overlay.Columns().Count == 2 && panel.stagesDropDown.VerticalScroll is not null, "the test column");
        yield return WindowScript.Frames(10);
        yield return s.Tap(panel.stagesDropDown.Dropdown);
        yield return s.Until(() => panel.stagesDropDown.Dropdown.IsExpanded, "the stage list");
        yield return s.Shot("stages");
        // Other buttons may share the name "Item 1", so the search is narrowed to the canvas of
        // the open list. Index 1 is the second option, and the test expects it to be "stage_0".
        var stageItem = s.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Item 1" && b.GetComponentInParent<Canvas>()?.GameObject.Name == "Dropdown List");
        yield return s.Tap(stageItem);
        yield return s.Until(() => !panel.stagesDropDown.Dropdown.IsExpanded, "the stage picked");
        result.Stage = panel.stagesDropDown.GetStringValue();
        yield return s.Tap(Button(overlay, "Start selected Level").Button);
        yield return s.Until(() => s.Runtime.FindObjectOfType<BattleSceneController>() is not null && SceneManager.Instance?.IsLoading == false, "the level's scene", 2400);
        yield return WindowScript.Frames(30);

        var folder = Path.Combine(s.Runtime.App.PersistentDataPath, DeveloperControllerMainPanel.ScreenshotFolder);
        // Pictures from earlier runs may be in the folder, so a new one shows as a higher count; a
        // folder that does not exist yet counts as zero.
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
        yield return s.Press(Key.T);
        yield return s.Until(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").Length > before, "T's picture", 120);
        result.Picture = true;
        yield return s.Shot("battle");
    }

    /// <summary>
    /// Last takes the match furthest to the right when several open columns hold the same label.
    /// With no match it throws, which ends the script at that step.
    /// </summary>
    private static DeveloperControlPanelButtonItem Button(DeveloperController overlay, string label) =>
        overlay.Columns().SelectMany(DeveloperRig.Items<DeveloperControlPanelButtonItem>).Last(b => b.GetText() == label);
}
