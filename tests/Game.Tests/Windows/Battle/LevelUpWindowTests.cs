/*
 * Covers the profile level-up window together with its reward tile and the ability button. The
 * stepping test raises the player with LevelTo, replaces the reward table, gives Initialize the
 * level already passed and taps Close until the window is gone. Levels are stored from zero and
 * shown one higher, so stored level 5 reads as 6. The tile and button tests use the window only as
 * a parent for widgets they create themselves.
 */
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The profile level-up window stepping through levels, its reward tiles and the shared ability button.</summary>
public class LevelUpWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Raises the profile to the stored level and closes what the profile opened on the way.</summary>
    private void LevelTo(int level)
    {
        // The requirement is looked up again on each pass for the level the player has reached by
        // then.
        while (_rig.Player.Level < level)
            _rig.Player.AddExperience(ExperienceProvider.Instance.GetExperienceLevel(_rig.Player.Level)!.Experience);
        // The step lets windows caused by the level-ups open before they are closed; they can
        // follow one another, hence a loop and not a single close.
        _rig.T.Step();
        while (_rig.Windows.IsOpen<WindowLevelUp>())
            _rig.Windows.Close<WindowLevelUp>(false, false);
        _rig.T.Step();
    }

    /// <summary>
    /// The screens run from passed + 1 to the stored level + 1: passing 4 with level 5 stored shows
    /// 5 and then 6.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6 })]
    [InlineData(4, new[] { 5, 6 })]
    [InlineData(2, new[] { 3, 4, 5, 6 })]
    public void LevelUp_ShowsOneLevelPerClose_AndOnlyTheLastCloseRunsOnClose(int passed, int[] screens)
    {
        LevelTo(5);
        // The only row is for level 5, yet every screen must show 120 and 4, so the tiles do not
        // vary with the level on display.
        RewardLevelUpProvider.Instance.ItemList = [new Static.RewardLevelUp { Level = 5, Currency = [new(ProfilerWalletCurrencyType.Gold, 120), new(ProfilerWalletCurrencyType.Crystals, 4)] }];
        var closed = 0;
        var window = _rig.Show<WindowLevelUp>();
        window.Initialize(passed, () => closed++);

        var shown = new List<int>();
        // The limit of 10 ends the loop if closing never takes effect; the longest case needs four
        // screens.
        for (var i = 0; i < 10 && _rig.Windows.IsOpen<WindowLevelUp>(); i++)
        {
            shown.Add(int.Parse(window.Level.Text, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(WindowLevelUp.TitleKey), shown[^1]), window.Title.Text);
            Assert.Equal(["120", "4"], window.Rewards.Select(t => t.Amount));
            Assert.Equal(0, closed);
            _rig.Tap(window.GetComponentsInChildren<Button>().Single(b => b.Name == "Close"));
        }

        Assert.Equal(screens, shown);
        Assert.Equal(1, closed);
        // A few more frames would reveal a close action that runs a second time.
        _rig.T.Step(5);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void RewardTile_ShowsTheWalletCurrencysIcon_AndKeepsItsPictureForAnyOtherType()
    {
        var window = _rig.Show<WindowLevelUp>();
        var tile = WindowLevelUpRewardItem.Create(window.Transform);
        var sprites = DataReferences.Current.SpriteData;

        tile.InitializeCurrency(ProfilerWalletCurrencyType.KeysRare, 2);
        Assert.Same(sprites.KeyRareIcon, tile.Picture);
        // A value outside the wallet currencies changes the amount to 7 but leaves the rare key's
        // picture from the call before.
        tile.InitializeCurrency((ProfilerWalletCurrencyType)9, 7);
        Assert.Same(sprites.KeyRareIcon, tile.Picture);
        Assert.Equal("7", tile.Amount);
        Assert.True(tile.ShowsCurrency && !tile.ShowsItem);

        tile.InitializeItems(ItemHelper.GetItem("item_weapon_pistol")!, 3);
        Assert.True(tile.ShowsItem && !tile.ShowsCurrency);
        Assert.Equal("3", tile.Amount);
        tile.InitializeEnergy(5);
        Assert.Same(sprites.EnergyIcon, tile.Picture);
    }

    [Fact]
    public void AbilityButton_TitlesByItsOwnIdElseItsFamily_AndHandsItsIdToTheClick()
    {
        var window = _rig.Show<WindowLevelUp>();
        var button = WindowLevelUpAbilityButton.Create(window.Transform);
        var clicked = new List<string>();
        // This id has no text of its own while its parent has, so the title must fall back to the
        // family's.
        var untitled = new Static.Ability { Id = "ability_no_text", Parent = "ability_unit_player_reflection" };

        // The first flag turns the title on and the second the description; the next Initialize
        // swaps them on the same button and replaces its id.
        button.Initialize(untitled, clicked.Add, true, false);
        Assert.Equal(LocalizationHelper.GetLocale("ability_unit_player_reflection"), button.Title.Text);
        Assert.Equal("", button.Description.Text);
        button.InitiateClick();

        button.Initialize(AbilityProvider.Instance.GetItem("ability_unit_player_reflection_2"), clicked.Add, false, true);
        Assert.Equal("", button.Title.Text);
        Assert.Equal(LocalizationHelper.GetLocale("ability_unit_player_reflection_2_description"), button.Description.Text);
        _rig.Tap(button);

        Assert.Equal(["ability_no_text", "ability_unit_player_reflection_2"], clicked);
    }

    [Fact]
    public void AbilityButton_WithoutAnAbility_IsHidden_AndALaterAbilityLeavesItToItsOwnerToShow()
    {
        var window = _rig.Show<WindowLevelUp>();
        var button = WindowLevelUpAbilityButton.Create(window.Transform);
        var clicked = 0;

        button.Initialize(null, _ => clicked++, true, true);
        Assert.False(button.GameObject.ActiveSelf);
        // Initialize hides the button for null but does not show it again for a real ability.
        // Whoever reuses a button must activate it, although the id is already updated.
        button.Initialize(AbilityProvider.Instance.GetItem("ability_unit_player_reflection_2"), _ => clicked++, true, true);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal("ability_unit_player_reflection_2", button.Id);
    }
}
