/*
 * Checks the run-level ability choice on a BattleWindowRig. A test starts a run, with or without
 * abilities already learned, and opens the window through Show, which hands the close action to
 * Initialize. The game is paused while the choice is up, so the clock is advanced with realTime:
 * true, far enough for a reel to land before a tap on it can count. Results are read from the
 * run's learned abilities, the close action and whether the window is still open.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The run-level choice: reels landing one after another on real time, the tap rules, the 30 s pick, and level-ups that come together.</summary>
public class LevelUpChoiceTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();

    /// <summary>
    /// The landing checks sit 0.05 s before and after the one-second mark, so a frame must be
    /// shorter than that.
    /// </summary>
    public LevelUpChoiceTests() => _rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;

    public void Dispose() => _rig.Dispose();

    private WindowBattleSceneLevelUp Show(Action? onClose, bool free = false)
    {
        var window = _rig.Show<WindowBattleSceneLevelUp>();
        window.Initialize(onClose, null, 1, free);
        return window;
    }

    private bool Open => _rig.Windows.IsOpen<WindowBattleSceneLevelUp>();

    /// <summary>
    /// Fetched anew on each access, so it shows picks made since the last read; it needs a run to
    /// exist, or the null would throw.
    /// </summary>
    private List<string> Learned => Dto.GameData.Get()!.Abilities;

    [Fact]
    public void Reels_LandAtOneOneAndAHalfAndTwoSeconds_OnlyALandedReelTakesATap_AndTheFirstTapWins()
    {
        _rig.Run();
        var closed = 0;
        var window = Show(() => closed++);
        var reels = window.Reels;
        Assert.Equal(3, reels.Count(r => r.GameObject.ActiveSelf));
        // Three distinct parents mean that no two reels offer abilities of the same family.
        Assert.Equal(3, reels.Select(r => r.Selected!.Parent).Distinct().Count());

        // The checks fall at 0.95 s, 1.05 s and 2.05 s after opening: before the first landing,
        // just after it, and after the last one at 2 s.
        _rig.T.Advance(0.95, realTime: true);
        Assert.True(_rig.Paused);
        Assert.All(reels, r => Assert.True(r.IsBusy));
        Assert.All(reels, r => Assert.Equal("", r.Title.Text));
        _rig.T.Advance(0.1, realTime: true);
        Assert.Equal([false, true, true], reels.Select(r => r.IsBusy));
        Assert.Equal(AbilityOffer.Title(reels[0].Selected!), reels[0].Title.Text);
        Assert.Equal(WindowBattleSceneLevelUpAbility.CellSize * reels[0].Cells.ToList().FindIndex(c => c.Ability == reels[0].Selected), reels[0].StripY, 0.01f);

        // At 1.05 s the second reel still has until 1.5 s to spin, so this tap must be ignored.
        _rig.Tap(reels[1]);
        Assert.False(window.IsClicked);
        _rig.T.Advance(1.0, realTime: true);
        Assert.Equal([false, false, false], reels.Select(r => r.IsBusy));
        // Both reels have landed, so only the order decides: the third reel's ability is learned
        // and the tap on the first is dropped.
        _rig.Tap(reels[2]);
        _rig.Tap(reels[0]);
        // A pick does not close the window at once: it is still open 0.35 s after the tap and gone
        // by 0.45 s.
        _rig.T.Advance(0.35, realTime: true);
        Assert.True(Open);
        _rig.T.Advance(0.1, realTime: true);

        Assert.False(Open);
        Assert.Equal([reels[2].Selected!.Id], Learned);
        Assert.Equal(1, closed);
        Assert.Equal(AbilityOffer.AnnouncementText(reels[2].Selected!), _rig.Windows.Get<WindowBattleSceneMessage>()!.Title.Text);
    }

    [Fact]
    public void Countdown_At30sTakesTheFirstShownReelOnce_AndALateTapIsIgnored()
    {
        _rig.Run();
        var closed = 0;
        var window = Show(() => closed++);
        _rig.T.Advance(29.6, realTime: true);
        // The label already reads 0 at 29.6 s, yet nothing has been picked, so the text is no sign
        // that time is up.
        Assert.Equal("0", window.Timer.Text);
        Assert.True(Open);
        _rig.T.Advance(0.5, realTime: true);
        var first = window.Reels[0].Selected!.Id;
        // This tap comes at 30.1 s, after the automatic pick but before the window has closed, and
        // must not add a second ability.
        _rig.Tap(window.Reels[1]);
        _rig.T.Advance(0.5, realTime: true);

        Assert.False(Open);
        Assert.Equal([first], Learned);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ALevelUpArrivingWhileAChoiceIsOpen_GetsItsOwnPickAndItsOwnCloseAction()
    {
        _rig.Run();
        var closes = new List<int>();
        var window = Show(() => closes.Add(1));
        // Calling Initialize on an open window queues the level-up with its own close action
        // instead of replacing the running choice.
        window.Initialize(() => closes.Add(2), null, 2, false);
        Assert.Equal(1, window.Waiting);

        _rig.T.Advance(2.1, realTime: true);
        _rig.Tap(window.Reels[0]);
        _rig.T.Advance(0.5, realTime: true);
        Assert.True(Open);
        Assert.Equal([1], closes);
        // Empty titles show that the reels are spinning again for the queued level-up, so another
        // 2.1 s is needed before the next tap.
        Assert.All(window.Reels, r => Assert.Equal("", r.Title.Text));

        _rig.T.Advance(2.1, realTime: true);
        _rig.Tap(window.Reels[0]);
        _rig.T.Advance(0.5, realTime: true);

        Assert.False(Open);
        Assert.Equal([1, 2], closes);
        Assert.Equal(2, Learned.Count);
        // Both picks are taken from the first reel, yet they must belong to different families.
        Assert.NotEqual(AbilityProvider.Instance.GetItem(Learned[0])!.Parent, AbilityProvider.Instance.GetItem(Learned[1])!.Parent);
    }

    [Fact]
    public void OneFamilyLeft_SpinsOneReel_AndNoneLeft_ClosesAtOnceWithItsCloseAction()
    {
        // The heal row is left out, so it does not count as a family that has to be learned before
        // the offer runs dry.
        var rows = AbilityProvider.Instance.ItemList.FindAll(a => a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities && a.Id != AbilityOffer.HealId);
        var families = rows.GroupBy(a => a.Parent).ToList();
        var kept = families[0].Key;
        // Every family learned at its top level except one.
        _rig.Run([.. families.Skip(1).Select(f => f.MaxBy(a => a.Level)!.Id)]);
        var window = Show(null);
        Assert.Equal([true, false, false], window.Reels.Select(r => r.GameObject.ActiveSelf));
        Assert.Equal(kept, window.Reels[0].Selected!.Parent);
        window.Close();

        // With the top level of every family learned there is nothing to spin, so Show returns
        // with the window already closed and its close action run.
        _rig.Run([.. families.Select(f => f.MaxBy(a => a.Level)!.Id)]);
        var closed = 0;
        Show(() => closed++);
        Assert.False(Open);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void AnUnknownChosenId_LogsAndClosesWithoutLearning()
    {
        _rig.Run();
        var window = Show(null);
        _rig.T.Log.ExpectError("Ability not exist no_such_ability");
        // Called directly, because a tap can only send the id of an ability that is on a reel.
        window.OnClick("no_such_ability");
        _rig.T.Advance(0.5, realTime: true);
        Assert.False(Open);
        Assert.Empty(Learned);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void EveryAbilityName_FitsTheNameLabels_WithoutBreakingAWord(SystemLanguage language)
    {
        _rig.Run();
        // Set before the window and labels are created and before any title is looked up, so that
        // all text comes out in the tested language.
        LocalizationHelper.ChangeLanguage(language);
        var parent = Show(null).Transform;
        var labels = new[]
        {
            WindowBattleSceneLevelUpAbility.Create(parent, "Probe").Title,
            WindowBattleSceneCheckpointStartAbilityItem.Create(parent).Title,
            WindowLevelUpAbilityButton.Create(parent).Title,
        };
        // Failures are gathered rather than asserted one by one, so a single run names every text
        // that does not fit, with its label and font size.
        var problems = new List<string>();
        // Enemy abilities carry no name: only named ones are ever offered.
        foreach (var row in AbilityProvider.Instance.ItemList.Where(r => LocalizationHelper.IsLocaleExist(r.Id) || LocalizationHelper.IsLocaleExist(r.Parent)))
        {
            foreach (var label in labels)
            {
                label.Text = AbilityOffer.Title(row);
                var layout = label.GetLayout();
                var box = label.RectTransform.Rect;
                // Two units of overflow are tolerated in each direction, but a word broken across
                // lines always counts as a problem.
                if (layout.BrokeWord || layout.Height > box.Height + 2f || layout.Width > box.Width + 2f)
                    problems.Add($"\"{label.Text}\" in {label.Transform.Parent!.GameObject.Name} at {label.ShownFontSize}");
            }
        }
        Assert.Empty(problems);
    }
}
