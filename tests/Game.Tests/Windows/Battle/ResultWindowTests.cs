/*
 * Covers the battle result window, opened through Show with a stage, loot and the experience
 * gained. The player's experience has to be added before Show, because the bar runs from the state
 * before the run to the profile's present state. While it grows the animator stands at speed 0 and
 * a close is refused; afterwards the animator goes on, or the level-up window comes first and its
 * close sets the animator going. The other tests check the marks, titles and cards, which can be
 * read straight after Show.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The battle result window: its experience bar on real time, the hand-over to the level-up window, marks, titles and cards.</summary>
public class ResultWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    private int _closed;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The experience needed to leave the given stored level; a level without a row throws here.
    /// </summary>
    private static int Need(int level) => ExperienceProvider.Instance.GetExperienceLevel(level)!.Experience;

    /// <summary>
    /// The lvl argument is the shown level before the run, one above the stored one: with 1, a
    /// stored level of 0 means no level-up and a stored level of 1 means one.
    /// </summary>
    private WindowBattleSceneResult Show(long exp, int lvl, int stageNumber = 0, bool lastLevel = false, bool best = false, Dictionary<Static.Item, int>? items = null, long gold = 0)
    {
        var window = _rig.Show<WindowBattleSceneResult>();
        window.Initialize(new Static.Stage { Id = "stage_test", Number = stageNumber }, new Static.StageLevel { FilterNumber = 2 }, lastLevel, items ?? [], gold, exp, lvl, best, () => _closed++);
        return window;
    }

    private static float Width(WindowBattleSceneResult w) => w.ExperienceFill.SizeDelta.X;

    [Fact]
    public void Bar_WithoutALevelUp_GrowsFromBeforeTheRunToNow_OnRealTime_AndRefusesACloseMeanwhile()
    {
        var need = Need(0);
        // With a need of 100 the player stands at 50 after gaining 25, so the bar should grow from
        // a quarter to a half of its width.
        _rig.Player.AddExperience(need / 2);
        var window = Show(exp: need / 4, lvl: 1);
        var start = WindowBattleSceneResult.BarWidth * (need / 2 - need / 4) / need;
        var end = WindowBattleSceneResult.BarWidth * (need / 2) / need;
        Assert.True(_rig.Paused);

        _rig.T.RunUntil(() => window.IsBusy, "the bar starts", 200);
        // The bar may already have moved a little by the time it is seen to be busy, so up to 25
        // units past the start are accepted.
        Assert.InRange(Width(window), start, start + 25f);
        Assert.Equal(0f, window.Animator.Speed);
        // A close during the growth must be ignored: the window stays open and the close action
        // does not run.
        window.Close();
        _rig.T.Step();
        Assert.True(_rig.Windows.IsOpen<WindowBattleSceneResult>());

        // Advanced on real time, because the game is paused while the result is shown.
        _rig.T.Advance(WindowBattleSceneResult.BarSeconds + 0.1, realTime: true);
        Assert.False(window.IsBusy);
        Assert.Equal(end, Width(window), 0.5f);
        Assert.Equal(WindowBattleSceneResult.AnimationSpeed, window.Animator.Speed);
        Assert.False(_rig.Windows.IsOpen<WindowLevelUp>());
        Assert.Equal(0, _closed);

        window.Close();
        Assert.True(_rig.Windows.IsClosed<WindowBattleSceneResult>());
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void Bar_AfterALevelUp_StartsEmpty_ThenTheLevelUpWindowOpens_AndItsCloseResumesTheAnimation()
    {
        // A gain beyond the old level's need: the bar still starts at nothing.
        _rig.Player.AddExperience(Need(0) + 10);
        Assert.Equal(1, _rig.Player.Level);
        var window = Show(exp: Need(0) + 10, lvl: 1);
        Assert.False(_rig.Windows.IsOpen<WindowLevelUp>());

        _rig.T.RunUntil(() => window.IsBusy, "the bar starts", 200);
        Assert.InRange(Width(window), 0f, 25f);
        _rig.T.RunUntil(() => _rig.Windows.IsOpen<WindowLevelUp>(), "the level-up window", 120);

        // Only the 10 points left after the level-up count, measured against the need of the new
        // level.
        Assert.Equal(WindowBattleSceneResult.BarWidth * 10f / Need(1), Width(window), 0.5f);
        Assert.Equal("2", _rig.Windows.Get<WindowLevelUp>()!.Level.Text);
        Assert.Equal(0f, window.Animator.Speed);
        // The result window stays open beneath; closing the level-up window is what sets its
        // animator running again.
        _rig.Windows.Get<WindowLevelUp>()!.Close();
        Assert.Equal(WindowBattleSceneResult.AnimationSpeed, window.Animator.Speed);
        Assert.True(_rig.Windows.IsOpen<WindowBattleSceneResult>());
    }

    /// <summary>
    /// Half of 613 is 306.5; -5 is held at empty and 200 of 100 at full. A need of 0 has no
    /// fraction to compute and counts as full.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 306.5f)]
    [InlineData(-5, 100, 0f)]
    [InlineData(200, 100, 613f)]
    [InlineData(10, 0, 613f)]
    public void BarFor_ClampsTheFraction_AndALevelThatNeedsNothingIsFull(long experience, long need, float width) =>
        Assert.Equal(width, WindowBattleSceneResult.BarFor(experience, need), 0.01f);

    /// <summary>
    /// The limits apply to the stage's stored number, while the label shows one more: number 13 is
    /// the first with three marks and reads 14.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(13, 3)]
    [InlineData(28, 3)]
    [InlineData(29, 5)]
    [InlineData(48, 5)]
    [InlineData(49, WindowBattleSceneResult.MarkCount)]
    public void Marks_LightThreeFromStage13_FiveFrom29_AllFrom49(int stage, int lit)
    {
        var window = Show(exp: 0, lvl: 1, stageNumber: stage);

        // The lit marks must come first and without gaps: three lit means indexes 0 to 2 and none
        // after.
        Assert.Equal(Enumerable.Range(0, WindowBattleSceneResult.MarkCount).Select(j => j < lit), window.Marks);
        Assert.Equal((stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), window.Stage.Text);
    }

    /// <summary>
    /// A completed stage takes precedence, so with both flags set the best-result text does not
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(false, true, WindowBattleSceneResult.BestResultKey)]
    [InlineData(true, false, WindowBattleSceneResult.CompleteKey)]
    [InlineData(true, true, WindowBattleSceneResult.CompleteKey)]
    public void Title_ACompletedStageSaysSoWhateverTheBest_ElseANewBest(bool lastLevel, bool best, string key)
    {
        var window = Show(exp: 0, lvl: 1, lastLevel: lastLevel, best: best);

        Assert.Equal(key.Length == 0 ? "" : LocalizationHelper.GetLocale(key), window.BestResult.Text);
        Assert.Equal(lastLevel, window.StageCompletedShown);
        // Show gives the stage level a FilterNumber of 2, which is displayed one higher, as 3.
        Assert.Equal(LocalizationHelper.GetLocale(WindowBattleSceneResult.StageLevelKey) + " 3", window.LevelText.Text);
    }

    /// <summary>
    /// The item always makes one card; gold adds a second only when there is some, so 50 gives two
    /// cards and 0 gives one.
    /// </summary>
    [Theory]
    [InlineData(50, 2)]
    [InlineData(0, 1)]
    public void Cards_ShowEachItemByItsNameThenTheGold_AndNoGoldCardForNone(long gold, int cards)
    {
        var pistol = ItemHelper.GetItem("item_weapon_pistol")!;

        var window = Show(exp: 0, lvl: 1, items: new() { [pistol] = 3 }, gold: gold);

        Assert.Equal(cards, window.Cards.Count);
        Assert.Equal(LocalizationHelper.GetLocale(pistol.Id), window.Cards[0].CardName);
        Assert.Equal("3", window.Cards[0].Amount);
        Assert.Same(SpriteHelper.GetItemBorderPicture(pistol.Rarity), window.Cards[0].Border);
        // The gold card follows the items and has an empty name, with only its amount filled in.
        if (gold > 0)
            Assert.Equal(("", "50"), (window.Cards[1].CardName, window.Cards[1].Amount));
    }
}
