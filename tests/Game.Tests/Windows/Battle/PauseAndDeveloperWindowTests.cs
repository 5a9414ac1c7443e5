/*
 * Covers the pause window and the developer abilities window on a BattleWindowRig whose new
 * profile still counts as being in the tutorial battle. Tests that need the give-up button
 * therefore move the tutorial step first, and tests about abilities or loot start a run first,
 * because the windows show what that run holds. Effects are then read from the window, the stored
 * sound setting, the run's ability list and the player's unit.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The pause window (abilities, sound switch, give-up) and the developer abilities window.</summary>
public class PauseAndDeveloperWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void GiveUp_IsHiddenDuringTheTutorialBattle(bool tutorialDone, bool shown)
    {
        // The step must be set before the window opens, as the button's visibility is checked
        // right after Show.
        if (tutorialDone)
            _rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);

        var window = _rig.Show<WindowPause>();

        Assert.Equal(shown, window.GiveUpShown);
        Assert.True(_rig.Paused);
    }

    [Fact]
    public void Abilities_AreListedOnceEachInLearningOrder_AfterASecondOpening_WithoutUnknownIds()
    {
        // The id in the middle has no ability row: it stays in the run's list, but the window must
        // skip it without disturbing the order of the others.
        _rig.Run("ability_unit_player_reflection_2", "ability_gone", "ability_unit_player_double_shot");

        // Opening and resuming once fills the list a first time, so that leftovers from it would
        // appear as duplicates in the second opening.
        _rig.Tap(_rig.Show<WindowPause>().ResumeButton);
        _rig.T.Step();
        var window = _rig.Show<WindowPause>();

        Assert.Equal(["ability_unit_player_reflection_2", "ability_unit_player_double_shot"], window.Abilities.Select(a => a.Id));
        Assert.Same(SpriteHelper.GetAbilityIcon(AbilityProvider.Instance.GetItem("ability_unit_player_double_shot")), window.Abilities[1].Picture.Sprite);
        _rig.T.Step();
        // Counts the objects under the list's parent and not just window.Abilities, which would
        // not reveal icons left behind by the first opening.
        Assert.Equal(2, window.Abilities[0].Transform.Parent!.Children.Count);
    }

    [Fact]
    public void SoundSwitch_StoresOffAtOnce_WhileTheWindowIsStillOpen_AndTells()
    {
        var changes = 0;
        EventManager.Instance!.Subscribe<SettingsAudioChangeEvent>(_ => changes++);
        var window = _rig.Show<WindowPause>();
        Assert.True(window.SoundToggle.IsOn);

        _rig.Tap(window.SoundToggle);

        Assert.True(_rig.Windows.IsOpen<WindowPause>());
        // The default passed here is true, so a false result can only come from a value that was
        // really stored.
        Assert.False(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
        Assert.Equal(1, changes);
        // Closes the window and opens it again, to see that the switch takes its state from the
        // stored setting.
        _rig.Tap(_rig.Show<WindowPause>().ResumeButton);
        Assert.False(_rig.Show<WindowPause>().SoundToggle.IsOn);
    }

    /// <summary>
    /// One card or one gold is enough for the text about loot; only a run with neither gets the
    /// other text.
    /// </summary>
    [Theory]
    [InlineData(0, 0, WindowPause.ExitKeyNoLoot)]
    [InlineData(1, 0, WindowPause.ExitKeyLoot)]
    [InlineData(0, 1, WindowPause.ExitKeyLoot)]
    public void GiveUp_AsksWhetherTheLootIsKept_OnlyWhenThereIsSome(int cards, long gold, string key)
    {
        // Without this step the give-up button would be hidden and there would be nothing to tap.
        _rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        var run = _rig.Run();
        if (cards > 0)
            run.AddDrop("item_weapon_pistol", cards);
        run.AddGoldDrop(gold);
        var window = _rig.Show<WindowPause>();

        _rig.Tap(window.GiveUpButton);

        var confirm = _rig.Windows.Get<WindowConfirm>()!;
        Assert.Equal(LocalizationHelper.GetLocale(key), confirm.Description.Text);
        Assert.Equal(LocalizationHelper.GetLocale(WindowPause.ExitTitleKey), confirm.Title.Text);
        Assert.True(_rig.Windows.IsOpen<WindowPause>());
    }

    [Fact]
    public void Resume_ClosesAndTheGameGoesOn()
    {
        var window = _rig.Show<WindowPause>();

        _rig.Tap(window.ResumeButton);

        Assert.True(_rig.Windows.IsClosed<WindowPause>());
        Assert.False(_rig.Paused);
    }

    [Fact]
    public void DeveloperAbilities_ListsTheUnlearnedRunAbilities_AndAPickGrantsItAndLeavesTheList()
    {
        var run = _rig.Run("ability_unit_player_double_shot");
        var unit = _rig.PlayerUnit();
        // The same two filters the window is expected to use; the count still includes the ability
        // the run starts with, hence the minus one below.
        var candidates = AbilityProvider.Instance.ItemList.FindAll(a => a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities);
        var closed = 0;
        var window = _rig.Show<WindowDeveloperAbilities>();
        window.Initialize(() => closed++);

        Assert.Equal(candidates.Count - 1, window.Buttons.Count);
        Assert.DoesNotContain(window.Buttons, b => b.Id == "ability_unit_player_double_shot");
        Assert.DoesNotContain(window.Buttons, b => AbilityProvider.Instance.GetItem(b.Id)!.Filter is AbilitiesFilterType.None or AbilitiesFilterType.PlayerStatic or AbilitiesFilterType.PlayerTalents);

        _rig.Tap(window.Buttons.First(b => b.Id == "ability_unit_player_reflection_1"));

        Assert.Equal(["ability_unit_player_double_shot", "ability_unit_player_reflection_1"], run.Abilities);
        // A pick must reach both places: the run's list, which keeps it, and the live unit, which
        // uses it.
        Assert.NotNull(unit.GetModule<BattleSceneUnitModuleAbility>(false, true)!.GetAbility("ability_unit_player_reflection_1"));
        Assert.Equal(candidates.Count - 2, window.Buttons.Count);
        Assert.True(_rig.Windows.IsOpen<WindowDeveloperAbilities>());

        _rig.Tap(window.ClearButton);
        // Clearing takes the abilities off the unit only; the run still lists both of them.
        Assert.Null(unit.GetModule<BattleSceneUnitModuleAbility>(false, true)!.GetAbility("ability_unit_player_reflection_1"));
        Assert.Equal(2, run.Abilities.Count);
        window.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void DeveloperAbilities_OfAnIdWithoutARow_LogsAndGrantsNothing()
    {
        var run = _rig.Run();
        var window = _rig.Show<WindowDeveloperAbilities>();
        window.Initialize(null);
        _rig.T.Log.ExpectError("Ability not exist ability_none");

        // Called directly, because no button is made for an id without a row.
        window.OnClick("ability_none");

        Assert.Empty(run.Abilities);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeveloperAbilities_IsAWindowOfDebugBuildsOnly(bool debug)
    {
        // Needs a rig of its own, since the debug flag is given at construction and the shared
        // field was built without it.
        using var rig = new BattleWindowRig(debug);

        Assert.Equal(debug, WindowTemplates.Registered(rig.Runtime).Contains(typeof(WindowDeveloperAbilities)));
    }
}
