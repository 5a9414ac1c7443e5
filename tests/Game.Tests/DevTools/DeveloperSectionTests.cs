/*
 * Tests what the buttons in the overlay's sections do to the game: wallet, settings, inventory,
 * tutorial, notices, level, battle units, profile and restarts. The usual path is to switch the
 * console on, open a section by label, set the panel's shared inputs, press the button and read
 * the game's own state. Inputs are set only after the console is on, because it is then that they
 * are filled. Tests that restart the game keep the old App and wait until App.Instance is another
 * object. Many cases pin down what bad input does: some actions change nothing, while others keep
 * what was set before the failing field.
 */
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

public class DeveloperSectionTests
{
    /// <summary>
    /// An amount that does not parse as a whole changes nothing: "12abc" is not read as 12. A
    /// negative amount with the toggle on takes away, just as a positive one does with the toggle
    /// off.
    /// </summary>
    [Theory]
    [InlineData("500", true, 500)]
    [InlineData("200", false, -200)]
    [InlineData("-50", true, -50)]
    [InlineData("12abc", true, 0)]
    [InlineData("", true, 0)]
    public void Currency_AddsOrRemovesTheTypedAmount_OrNothingWhenItDoesNotParse(string typed, bool add, long change)
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Currency");
        var wallet = dev.Rig.Player.Wallet;
        var before = wallet.Currency.GetValueOrDefault(ProfilerWalletCurrencyType.KeysUsual);
        // Index 2 is KeysUsual in the currency drop-down, the same currency that is read before
        // and after.
        dev.Panel.currencyDropDown.SetValue(2);
        dev.Panel.currencyInputField.SetText(typed);
        // The toggle starts on, which means add, so a single tap turns the action into a removal.
        if (!add)
            dev.Rig.Tap(dev.Panel.currencyToggle.Toggle);

        dev.Press("Add/Remove Currency");

        // The balance stops at zero: with 50 keys, removing 200 leaves 0 and not -150.
        Assert.Equal(Math.Max(0, before + change), wallet.Currency.GetValueOrDefault(ProfilerWalletCurrencyType.KeysUsual));
    }

    [Fact]
    public void InputAxis_ParseFailure_StopsThere_AndKeepsWhatWasSetBefore()
    {
        using var dev = new DeveloperRig();
        var settings = SettingsProvider.Instance.Settings;
        dev.ConsoleOn();
        dev.Open("DataBase", "Input axis");
        var p = dev.Panel;
        var oldJumpAxis = settings.AxisYMove;
        p.maxYAxisStairEnd.SetText("0.4");
        p.maxYAxisStairStart.SetText("0.6");
        // A comma is not taken as the decimal point, so this third field fails. The two before it
        // are already applied by then, and the one after it is never reached.
        p.yAxisJump.SetText("0,7");
        p.xAxisReflectJump.SetText("0.9");

        dev.Press("Set inputs axis");

        Assert.Equal(0.4f, settings.AxisXStairEndMove);
        Assert.Equal(0.6f, settings.AxisYStairStartMove);
        Assert.Equal(oldJumpAxis, settings.AxisYMove);
        // Shows that the action stopped at the bad field and did not skip over it.
        Assert.NotEqual(0.9f, settings.AxisXStartReflectJump);
        Assert.True(dev.T.Log.Contains("\"0,7\" is not a number"));
    }

    [Fact]
    public void SetValues_SetsGravity_ThenTheJumpPowerOfThePlayerRecord()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("DataBase");
        dev.Panel.playerGravityField.SetText("2.5");
        // The jump power cannot be parsed, yet gravity comes first and is still set.
        dev.Panel.jumpPowerInputField.SetText("x");

        dev.Press("Set values");
        Assert.Equal(2.5f, SettingsProvider.Instance.Settings.PlayerGravityScale);
        var jump = UnitProvider.Instance.GetItem(DeveloperControllerMainPanel.PlayerUnitId)!;
        var old = jump.JumpPower;
        // Makes sure the record does not hold 13.25 already, or the last assertion would pass
        // without the button doing anything.
        Assert.NotEqual(13.25f, old);

        dev.Panel.jumpPowerInputField.SetText("13.25");
        dev.Press("Set values");
        Assert.Equal(13.25f, jump.JumpPower);
    }

    /// <summary>
    /// A null expectation means the value is refused. The limit itself, 0.001, is accepted and
    /// 0.0005 is not. NaN has its own case because comparisons such as NaN &lt; 0.001 are false, so
    /// a plain lower limit would let it through.
    /// </summary>
    [Theory]
    [InlineData("0.01", 0.01f)]
    [InlineData("0.001", 0.001f)]
    [InlineData("0.0005", null)]
    [InlineData("0", null)]
    [InlineData("-1", null)]
    [InlineData("NaN", null)]
    [InlineData("Infinity", null)]
    [InlineData("fast", null)]
    public void FixedTimeStep_TakesOnlyAFiniteStepOfAtLeastAMillisecond(string typed, float? expected)
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Performance");
        var before = dev.Runtime.Clock.FixedDeltaTime;
        dev.Panel.physUpdateRatio.SetText(typed);

        dev.Press("Fixed time step");

        Assert.Equal(expected ?? before, dev.Runtime.Clock.FixedDeltaTime);
        // The log names the button only when the value is refused, so an accepted step must leave
        // no such line.
        Assert.Equal(expected is null, dev.T.Log.Contains("Fixed time step"));
    }

    [Fact]
    public void DisableEnableDecoration_HidesAndShowsTheLevelPresetsDecorations_AndOnlyFlipsTheSettingWithoutAPreset()
    {
        using var dev = new DeveloperRig();
        var settings = SettingsProvider.Instance.Settings;
        dev.ConsoleOn();
        dev.Open("Performance");
        // There is no level preset at home, so only the setting flips. Two presses bring it back
        // to true before the tools' scene is loaded.
        dev.Press("Disable/Enable decoration");
        Assert.False(settings.DecoarationShow);
        dev.Press("Disable/Enable decoration");
        Assert.True(settings.DecoarationShow);

        SceneManager.Instance!.LoadScene("devbake");
        dev.T.RunUntil(() => dev.Rig.CurrentScene == "devbake" && !SceneManager.Instance.IsLoading, "the level tools' scene", 300);
        var decorations = dev.Runtime.FindObjectOfType<BattleSceneEditorScenePreset>()!.Decorations!;
        Assert.True(decorations.ActiveSelf);
        // The section is opened again in the tools' scene.
        dev.Open("Performance");
        // The setting is true on arrival, so the first press hides the decorations and the second
        // shows them again.
        foreach (var shown in new[] { false, true })
        {
            dev.Press("Disable/Enable decoration");
            Assert.Equal(shown, settings.DecoarationShow);
            Assert.Equal(shown, decorations.ActiveSelf);
        }
    }

    [Fact]
    public void AddCard_WithTheCountLeftEmpty_DoesNothing_AndAddsTheTypedCount()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Items");
        var id = dev.Panel.itemsDropDown.GetStringValue();
        var item = dev.Rig.Player.Inventory.GetItemById(id)!;
        var cards = item.Cards;
        var level = item.Level;

        // The count field is still empty here, so nothing may change, neither cards nor level.
        dev.Press("Add Card");
        Assert.Equal((cards, level), (item.Cards, item.Level));

        dev.Panel.itemAddCardCount.SetText("1");
        dev.Press("Add Card");
        // A new card may be used up by a level-up, so a rise in either number proves that it was
        // added.
        Assert.True(item.Cards > cards || item.Level > level, "a card was added");
    }

    [Fact]
    public void AddAllItems_OpensEveryUnfoundItemWithOneCard_AndLeavesFoundOnes()
    {
        using var dev = new DeveloperRig();
        var inventory = dev.Rig.Player.Inventory;
        var all = inventory.Items.Values.Concat(inventory.Equipments.Values.OfType<Core.Item>()).ToList();
        var found = all.First(i => i.Cards > 0 || i.Level > 0);
        // Two more cards set this item apart from the single card that the button gives to unfound
        // ones. Its state is read after this, since adding cards may also change the level.
        found.AddCards(2);
        var foundState = (found.Cards, found.Level);
        dev.ConsoleOn();
        dev.Open("Items");

        dev.Press("Add All Items");

        // An item counts as found when it has cards or a level, the same rule that picked the
        // found one above.
        Assert.All(all.Where(i => i != found), i => Assert.True(i.Cards > 0 || i.Level > 0, i.ToString()));
        Assert.Equal(foundState, (found.Cards, found.Level));
    }

    [Fact]
    public void CompleteTutorial_OnAFreshProfile_LeavesAllSixStepsRecordedAfterTheRestart()
    {
        using var dev = new DeveloperRig();
        var app = dev.Rig.App;
        dev.ConsoleOn();
        dev.Open("Tutorial");

        dev.Press("Complete Tutorial");
        // The old App can still be in place for some frames after the press, so the wait is for a
        // different object and not just for one that exists.
        dev.T.RunUntil(() => App.IsExist && !ReferenceEquals(App.Instance, app), "the restart", 120);
        dev.Rig.AtHome();

        // Both sides are in ascending order, so a missing, extra or repeated step fails the
        // comparison.
        Assert.Equal(Enum.GetValues<TutorialStepType>(), dev.Rig.Player.TutorialSteps.Order());
    }

    [Fact]
    public void LocalPush_AddDate_SchedulesTheNoticeTenSecondsAhead_BothWays()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Local Push");
        var notifications = dev.Runtime.FindObjectOfType<SimulatedLocalNotifications>(true)!;

        dev.Press("Add date");
        dev.Press("Add date 2");

        // The title picks out the notices these two buttons made from others that the game may
        // have scheduled.
        var added = notifications.Schedule.Where(n => n.Title == "asdas").ToList();
        Assert.Equal(2, added.Count);
        Assert.All(added, n => Assert.Equal("Now", n.Text));
        var now = WallClock.Of(dev.Runtime).UtcNow;
        // The time is read after both presses have run their frames, so somewhat less than ten
        // seconds may be left; the range of 5 to 15 allows for that.
        Assert.All(added, n => Assert.InRange((n.FireTimeUtc - now).TotalSeconds, 5, 15));
    }

    [Fact]
    public void ShowProfileStats_ListsEveryStatOfTheProfileInTheConfirmDialog()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Stats");

        dev.Press("Show profile stats");

        var window = WindowManager.Instance!.Get<WindowConfirm>()!;
        Assert.Equal("Stats", window.Title.Text);
        // Each stat is one line of the form key:value. Empty entries are dropped, so a line break
        // at the end does not count as a stat.
        var lines = window.Description.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(dev.Rig.Player.StatsController.Stats.Select(s => s.Key + ":" + s.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)), lines);
        // Two empty lists would also be equal, so this makes sure there was something to compare.
        Assert.NotEmpty(lines);
    }

    [Fact]
    public void ExpAndLevel_SetLevel_AndAParseFailureChangesNothing()
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Exp/Level");
        dev.Panel.setLevelInputField.SetText("3");
        dev.Press("Set level");
        Assert.Equal(3, dev.Rig.Player.Level);

        // Levels are whole numbers. "3.5" is refused and not rounded, and the level set just
        // before stays at 3.
        dev.Panel.setLevelInputField.SetText("3.5");
        dev.Press("Set level");
        Assert.Equal(3, dev.Rig.Player.Level);
    }

    [Fact]
    public void Field_InABattle_ImmortalSwitches_AiStopsAndResumes_DragAndOutlineAlternate_DamageAndHeal()
    {
        // The debug flag is set through the callback, since the overlay exists only in a debug
        // build.
        using var flow = new BattleFlowRig(BattleFlowRig.Tutorial(0), r => r.App.IsDebugBuild = true);
        var controller = flow.UntilFighting();
        flow.UntilSettled();
        // Shares the battle's rig and stays in the battle, because home: false skips the way to
        // the home screen. It is not disposed here, as that would dispose the rig that flow still
        // holds.
        var dev = new DeveloperRig(flow.Rig, home: false);
        var player = controller.Player!;
        dev.ConsoleOn();
        dev.Open("Field");

        dev.Press("Immortal");
        Assert.NotNull(player.GetEffect(DeveloperControllerMainPanel.ImmortalEffectId));
        dev.Press("Immortal");
        // One more frame is given after the second press before the effect has to be gone.
        dev.T.Step();
        Assert.Null(player.GetEffect(DeveloperControllerMainPanel.ImmortalEffectId));

        dev.Press("Stop all");
        // The list is taken once, so the later check looks at the very same state machines that
        // were stopped. Units without one drop out through OfType.
        var ais = dev.Runtime.FindObjectsOfType<BattleSceneUnit>().Select(u => u.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)).OfType<BattleSceneUnitModuleAiStateMachine>().ToList();
        Assert.NotEmpty(ais);
        Assert.All(ais, ai => Assert.False(ai.Enabled));
        dev.Press("Start all");
        Assert.All(ais, ai => Assert.True(ai.Enabled));

        var health = player.GetStat(StatType.Health);
        // The label ends in a space, and Press compares the whole text, so the space must stay.
        dev.Press("Damage self 10 ");
        Assert.True(player.GetStat(StatType.Health) < health);
        dev.Press("Heal 10000");
        Assert.True(player.GetStat(StatType.Health) >= health, "healed back");

        dev.Open("Performance");
        var movement = player.GetModule<BattleSceneUnitModuleMovementInputPlayer>(false, false)!;
        dev.Press("Disable/Enable drag");
        Assert.Equal(0f, movement.Drag);
        dev.Press("Disable/Enable drag");
        // The second press must bring back the drag of 0.3, not merely some value above zero.
        Assert.Equal(0.3f, movement.Drag);

        var outliners = dev.Runtime.FindObjectsOfType<BattleSceneUnitDamageOutliner>();
        Assert.NotEmpty(outliners);
        // The outline starts on, so the first press turns it off. The setting, each damage
        // outliner and the player's own outline must agree after both presses.
        foreach (var on in new[] { false, true })
        {
            dev.Press("Disable/Enable outline");
            Assert.Equal(on, SettingsProvider.Instance.Settings.OutlineOn);
            Assert.All(outliners, o => Assert.Equal(on, o.IsEnable));
            Assert.Equal(on, player.Outline!.Enabled);
        }
    }

    [Fact]
    public void ClearProfileAndRestart_ReleasesTheOldProfile_AndNothingWritesItsFolderAfterwards()
    {
        using var dev = new DeveloperRig();
        var app = dev.Rig.App;
        var old = dev.Rig.Player;
        var folder = Path.Combine(dev.T.DataPath, old.Id);
        dev.ConsoleOn();
        dev.Open("System", "Profile");

        dev.Press("Clear Profile and restart");
        // Taken after the clearing, so it records what the clearing itself left behind; whatever
        // differs later was written afterwards. Snapshot reads the folder directly, so the folder
        // must still exist.
        var before = Snapshot(folder);
        Assert.True(old.IsReleased);
        var bus = EventManager.Instance!;
        // These events are sent while the old profile is released but the restart is still to
        // come. If it still listened and saved on one of them, the bytes of its files could
        // change.
        bus.Publish(new CurrencyChangeEvent(ProfilerWalletCurrencyType.Gold, 100));
        bus.Publish(new InventoryChangeEvent());
        bus.Publish(new TalentChangeEvent());
        bus.Publish(new SecondsTickEvent());
        bus.Publish(new LevelUpEvent());
        dev.T.RunUntil(() => App.IsExist && !ReferenceEquals(App.Instance, app), "the restart", 120);
        // Moves the clock an hour on and then lets time and frames pass, so that a delayed or
        // timed save of the old profile would happen before the last comparison.
        dev.Rig.Now += 3600;
        dev.T.Advance(5, realTime: true);
        dev.T.Step(30);

        Assert.NotEqual(old.Id, App.Instance!.Player!.Id);
        Assert.Equal(before, Snapshot(folder));
    }

    /// <summary>Each file of the folder with its bytes, so any write shows.</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    [Theory]
    [InlineData("Start 0_23", false)]
    [InlineData("Test 0_3", false)]
    [InlineData("Start 1_10", true)]
    public void TestButtons_StartTheirLevel_OrNothingWhenTheTablesLackIt(string button, bool starts)
    {
        using var dev = new DeveloperRig();
        dev.ConsoleOn();
        dev.Open("Test");

        dev.Press(button);
        // A few frames let a level start get under way before the outcome is read.
        dev.T.Step(5);

        // A start shows in one of two ways: the scene is still loading, or it has loaded and is no
        // longer home. Either one counts.
        Assert.Equal(starts, SceneManager.Instance!.IsLoading || dev.Rig.CurrentScene != App.HomeSceneName);
    }

    [Theory]
    [InlineData(1, "developer")]
    [InlineData(0, "live")]
    public void LoadAndRestart_KeepsTheChosenBase_ThenRestarts(int option, string name)
    {
        using var dev = new DeveloperRig();
        var app = dev.Rig.App;
        dev.ConsoleOn();
        dev.Open("System");
        // Option 0 is "live" and option 1 is "developer".
        dev.Panel.dataBasesDropDown.SetValue(option);
        // The restart refreshes the tables once from the chosen base and says so.
        dev.T.Log.ExpectError("Developer refresh of the static data on start");

        dev.Press("Load and Restart");

        // Read straight after the press and before the restart is awaited, so the choice must be
        // saved first; the new start then finds it.
        Assert.Equal(name, PlayerPrefsHelper.LoadDefault(PlayerPrefsType.DeveloperUpdateOnStartDataBase, ""));
        Assert.True(dev.T.Log.Contains("Data base set as " + name));
        dev.T.RunUntil(() => App.IsExist && !ReferenceEquals(App.Instance, app), "the restart", 120);
    }
}
