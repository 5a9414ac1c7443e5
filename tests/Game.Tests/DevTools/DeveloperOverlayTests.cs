/*
 * Covers the developer overlay's life: absent in a release start, present but empty in a debug
 * start, filled when the console toggle is tapped and emptied when it is tapped again. Sections
 * open as columns to the right of the root column, and opening another section from the root
 * replaces the ones before. Buttons are made anew with each column, while the panel's shared
 * inputs and drop-downs move between the open column and the overlay's Holder, which is how they
 * keep their text. The tests drive this through DeveloperRig, whose Open taps one label after
 * another. The last two tests cover EditorStart, inside and outside a level scene.
 */
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

public class DeveloperOverlayTests
{
    [Fact]
    public void ReleaseStart_HasTheManagerButNoOverlay()
    {
        // Without the debug argument the manager still exists, so code that asks for it must be
        // ready for a null DeveloperController.
        using var rig = new StartupRig().Started();
        rig.AcceptAgreement();
        rig.AtHome();

        Assert.True(DeveloperManager.IsExist);
        Assert.Null(DeveloperManager.Instance!.DeveloperController);
        Assert.Empty(rig.Runtime.FindObjectsOfType<DeveloperController>(true));
        Assert.Empty(rig.Runtime.FindObjectsOfType<DeveloperControllerMainPanel>(true));
    }

    [Fact]
    public void DebugStart_ConsoleOff_MakesNoControl_UntilTheToggleIsTapped()
    {
        using var dev = new DeveloperRig();

        Assert.False(dev.Overlay.IsConsoleToggle);
        Assert.False(dev.Overlay.LeftPanel.GameObject.ActiveSelf);
        // The main panel is there from the start; only its controls wait for the toggle.
        Assert.NotNull(dev.Overlay.MainPanel);
        Assert.Empty(dev.Runtime.FindObjectsOfType<DeveloperControlPanelButtonItem>(true));

        dev.ConsoleOn();

        var root = Assert.Single(dev.Columns);
        Assert.Equal("Default", DeveloperRig.Header(root));
        string[] expected = ["Show banner", "Show inter", "Show reward", "Hide banner", "Daily", "Field", "Test", "Local Push", "DataBase", "Currency", "Stats", "Tutorial", "Timers", "Special packs", "Performance", "Exp/Level", "Talents", "Items", "System"];
        Assert.Equal(expected, DeveloperRig.Items<DeveloperControlPanelButtonItem>(root).Select(b => b.GetText()));
        // These are not the 19 buttons listed above, which sit in the column's content. Holder
        // keeps the shared controls that no open column is using, and with just the root column
        // open they are all still there.
        Assert.Equal(19, dev.Overlay.Holder.ChildCount);
        Assert.True(dev.Overlay.StatsText.GameObject.ActiveSelf);
    }

    [Fact]
    public void TapOnAColumn_DoesNotReachTheHomeScreenBelow()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        var column = dev.Columns[0].GetComponent<RectTransform>()!;
        dev.Runtime.Ui.UpdateCanvases();

        // The point lies 45% of the column's height from its centre, so 5% inside the edge: in a
        // column 800 high that is 360 of the 400 to the edge. That end of the column must block
        // the tap as well.
        var hit = dev.Runtime.Ui.Raycast(column.GetScreenRect().Center + new System.Numerics.Vector2(0f, -column.GetScreenRect().Height * 0.45f));

        Assert.NotNull(hit);
        // Whichever part of the overlay is hit will do, as long as the hit object has the
        // controller above it.
        Assert.NotNull(hit!.Value.GameObject.GetComponentInParent<DeveloperController>());
    }

    [Fact]
    public void NewSection_ClosesTheSectionAndItsSubColumn_AndSharedInputsKeepTheirText()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        // The second label is a button of the DataBase column, so it opens a third column beside
        // that one instead of replacing it.
        dev.Open("DataBase", "Input axis");
        Assert.Equal(["Default", "DataBase", "Input axis"], dev.Columns.Select(DeveloperRig.Header));
        dev.Panel.yAxisJump.SetText("7.5");
        dev.Panel.jumpPowerInputField.SetText("12");

        dev.Open("Currency");

        Assert.Equal(["Default", "Currency"], dev.Columns.Select(DeveloperRig.Header));
        // A shared input goes back to Holder before its column is destroyed, and its
        // VerticalScroll is cleared. Left in the column, it would be destroyed along with it and
        // lose the typed text.
        Assert.Equal("Holder", dev.Panel.yAxisJump.Transform.Parent!.GameObject.Name);
        Assert.Null(dev.Panel.yAxisJump.VerticalScroll);

        dev.Open("DataBase", "Input axis");

        Assert.Equal("7.5", dev.Panel.yAxisJump.GetText());
        Assert.Equal("12", dev.Panel.jumpPowerInputField.GetText());
        Assert.Same(dev.Columns[2], dev.Panel.yAxisJump.VerticalScroll);
    }

    [Fact]
    public void SameSectionTwice_GivesOneRebuiltColumn_WithNewButtonsAndTheSameSharedInputs()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Currency");
        // Kept to prove that the second opening makes a new button and destroys this one.
        var firstAdd = dev.Buttons().Single(b => b.GetText() == "Add/Remove Currency");

        dev.Open("Currency");

        Assert.Equal(2, dev.Columns.Count);
        var column = dev.Columns[1];
        var add = DeveloperRig.Items<DeveloperControlPanelButtonItem>(column).Single(b => b.GetText() == "Add/Remove Currency");
        Assert.NotSame(firstAdd, add);
        Assert.True(firstAdd.IsDestroyed);
        // The shared input must point at the rebuilt column. A reference to the old one would make
        // DeveloperRig.ScrollTo work on a destroyed scroll.
        Assert.Same(column, dev.Panel.currencyInputField.VerticalScroll);
        Assert.Equal(dev.Panel.currencyInputField.Transform.Parent, column.Content.Transform);
    }

    [Fact]
    public void ConsoleOff_DestroysColumnsAndSharedControls_AndOnAgainRefillsFromCurrentValues()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Exp/Level");
        var field = dev.Panel.setLevelInputField;
        // Typed but never applied, so the 9 must be gone once the console has been off.
        field.SetText("9");

        dev.Rig.Tap(dev.Overlay.ConsoleToggle);
        Assert.Empty(dev.Columns);
        Assert.Equal(0, dev.Overlay.Holder.ChildCount);
        Assert.True(field.IsDestroyed);

        // Changed while no control exists. The refill has to read the player again, so the field
        // shows 4, neither the typed 9 nor a value remembered from the first fill.
        dev.Rig.Player.SetLevel(4);
        dev.ConsoleOn();

        Assert.Equal("4", dev.Panel.setLevelInputField.GetText());
    }

    [Fact]
    public void SceneChange_ToTheSameScene_LeavesThePanel_AnotherReplacesIt()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        var panel = dev.Panel;
        var root = dev.Columns[0];

        // Called directly with both scene names, so no real scene load is needed; equal names mean
        // there is nothing to replace.
        dev.Overlay.OnSceneChange("home", "home");
        Assert.Same(panel, dev.Panel);
        Assert.False(root.IsDestroyed);

        dev.Overlay.OnSceneChange("home", "other");
        Assert.True(panel.IsDestroyed);
        Assert.NotSame(panel, dev.Panel);
        // The toggle stays on, so the new panel fills at once.
        Assert.Single(dev.Columns);
        Assert.NotSame(root, dev.Columns[0]);
    }

    [Fact]
    public void Controls_InitialValues_FireNoCallback_ThenChangesDo()
    {
        using var dev = new DeveloperRig();
        var calls = new List<string>();
        var overlay = dev.Overlay;

        var input = overlay.AddInputField(t => calls.Add("text " + t), "abc", null);
        var toggle = overlay.AddToggle(s => calls.Add("toggle " + s), "T", null, true);
        var drop = overlay.AddDropDown(i => calls.Add("drop " + i), "D", ["a", "b", "c"], null);
        // The text "abc" and the switched-on state were passed in while the controls were made,
        // and neither may look like a change by the user.
        Assert.Empty(calls);
        Assert.Equal("abc", input.GetText());
        Assert.True(toggle.Status());
        Assert.True(input.DontDestroyObject && toggle.DontDestroyObject && drop.DontDestroyObject);

        // Initializing again swaps the callback and the options. Choosing index 2 does call the
        // new callback once, as "drop2 2" below shows, and the old one stays silent.
        drop.Initialize(i => calls.Add("drop2 " + i), "D", ["x", "y", "z"], 2);
        input.SetText("abcd");
        toggle.Toggle.IsOn = false;

        Assert.Equal(["drop2 2", "text abcd", "toggle False"], calls);
        Assert.Equal(2, drop.GetIntValue());
        Assert.Equal("z", drop.GetStringValue());
    }

    [Fact]
    public void DropDown_PickedByTaps_GivesTheOptionTextThatActionsLookUp()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Items");
        var drop = dev.Panel.itemsDropDown;
        dev.Rig.Tap(drop.Dropdown);
        Assert.True(drop.Dropdown.IsExpanded);
        // The open list names its entries by zero-based index, so "Item 2" is the third option and
        // GetIntValue gives 2.
        var item = dev.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == "Item 2");

        dev.Rig.Tap(item);

        Assert.False(drop.Dropdown.IsExpanded);
        Assert.Equal(2, drop.GetIntValue());
        // The options are the weapon ids followed by the implant ids. Section actions look an item
        // up by this text, so the order and the exact id both matter.
        Assert.Equal(WeaponProvider.Instance.ItemList.Select(w => w.Id).Concat(ImplantProvider.Instance.ItemList.Select(i => i.Id)).ElementAt(2), drop.GetStringValue());
    }

    [Theory]
    [InlineData(null, "live")]
    [InlineData("developer", "developer")]
    [InlineData("no such", "live")]
    public void DataBasesDropDown_SelectsThePreference_OrLive(string? preference, string selected)
    {
        using var dev = new DeveloperRig();
        // The preference is written or removed before the console goes on, because the drop-down
        // picks its option while the panel fills. An unknown name falls back to "live", just as a
        // missing one does.
        if (preference is not null)
            PlayerPrefsHelper.Save(PlayerPrefsType.DeveloperUpdateOnStartDataBase, preference);
        else
            PlayerPrefsHelper.Remove(PlayerPrefsType.DeveloperUpdateOnStartDataBase);

        dev.ConsoleOn();

        Assert.Equal(selected, dev.Panel.dataBasesDropDown.GetStringValue());
    }

    [Fact]
    public void SharedControls_StartFromTheValuesOfTheFill()
    {
        using var dev = new DeveloperRig();
        var settings = SettingsProvider.Instance.Settings;
        // Both values are changed before the console goes on; the controls copy them at that
        // moment.
        settings.AxisXStairEndMove = 0.25f;
        dev.Runtime.Clock.FixedDeltaTime = 0.0125f;

        dev.ConsoleOn();
        var p = dev.Panel;

        Assert.Equal("0.25", p.maxYAxisStairEnd.GetText());
        Assert.Equal("0.0125", p.physUpdateRatio.GetText());
        Assert.Equal("31", p.playerLayer.GetText());
        // The order is part of the contract: tests that pick a currency by index rely on 2 being
        // KeysUsual.
        Assert.Equal(["Gold", "Crystals", "KeysUsual", "KeysRare"], p.currencyDropDown.Dropdown.Options.Select(o => o.Text));
        Assert.True(p.currencyToggle.Status());
        Assert.Equal(StageProvider.Instance.ItemList.Count, p.stagesDropDown.Dropdown.Options.Count);
    }

    [Fact]
    public void EditorStart_OutsideALevelScene_StartsNothing()
    {
        using var dev = new DeveloperRig();

        DeveloperManager.Instance!.EditorStart();
        // Gives a level start that was wrongly set off time to show before the scene is checked.
        dev.T.Step(30);

        Assert.True(dev.T.Log.Contains("Initialize Developer Manager"));
        Assert.Equal(App.HomeSceneName, dev.Rig.CurrentScene);
        Assert.Null(dev.Runtime.FindObjectOfType<BattleSceneController>());
    }

    [Fact]
    public void EditorStart_InALevelScene_StartsThatLevelInItsStage()
    {
        using var dev = new DeveloperRig();
        // The effects of the player whose looks are not in the game yet say so.
        dev.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        // Loads the level's scene by itself, with no stage chosen, so EditorStart has to work out
        // the stage from the scene: tutorial_0_1 belongs to tutorial_0.
        dev.Runtime.Scenes.LoadNow("tutorial_0_1");
        dev.T.Step();

        DeveloperManager.Instance!.EditorStart();
        dev.T.RunUntil(() => dev.T.Log.Contains("loaded ok tutorial_0:tutorial_0_1"), "the level loaded", 600);

        Assert.True(dev.T.Log.Contains("tutorial_0_1:tutorial_0_1"));
        // The controller can be found before its stage is set, so the wait is for the stage.
        dev.T.RunUntil(() => dev.Runtime.FindObjectOfType<BattleSceneController>()?.Stage is not null, "the level's stage", 600);
        Assert.Equal("tutorial_0", dev.Runtime.FindObjectOfType<BattleSceneController>()!.Stage?.Id);
        Assert.Equal("tutorial_0_1", dev.Rig.CurrentScene);
    }
}
