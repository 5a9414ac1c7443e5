/*
 * Drives the checkpoint windows on a BattleWindowRig and checks the wallet, the saved checkpoint
 * and the saved run afterwards. xUnit creates a new instance for each test case, so the rig and
 * the _next counter start afresh, and the constructor clears the saved checkpoint. The windows
 * that lead on to a level get a callback that raises _next, which is how the tests tell going on
 * once from going on twice or not at all. Currency exchanges wait in the rig until a test calls
 * Complete, so the state before and after one can be checked.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>Buying a checkpoint at the exit door, choosing it at the stage's start, and the picks of a run started from one.</summary>
public class CheckpointWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    /// <summary>
    /// How many times a window has called its way onward.
    /// </summary>
    private int _next;

    public CheckpointWindowTests()
    {
        _rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        // The checkpoint is kept in the preferences, so one left by an earlier test would
        // otherwise be found here.
        PlayerPrefsHelper.Remove(PlayerPrefsType.Checkpoint);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The tests use levels 4 and 7 of stage_0, which have a checkpoint row; row 4 is treated as
    /// costing gold and row 7 crystals.
    /// </summary>
    private static Static.StageLevelCheckpoint Row(int level) => StageLevelCheckpointProvider.Instance.GetItemByStageLevel("stage_0", level)!;

    /// <summary>
    /// Shows and initializes the purchase window with level + 1 as the level to go on to. Nothing
    /// is tapped, but Initialize may already grant a free checkpoint and open the result window.
    /// </summary>
    private WindowBattleSceneCheckpointPurchase Offer(int level)
    {
        var window = _rig.Show<WindowBattleSceneCheckpointPurchase>(pause: false);
        window.Initialize(Row(level), "stage_0", level, level + 1, () => _next++);
        return window;
    }

    private Core.Wallet Wallet => _rig.Player.Wallet;

    /// <summary>
    /// Sets the balance to exactly this amount by emptying it first, whatever a new player starts
    /// with; an amount of 0 leaves it empty.
    /// </summary>
    private void Hold(ProfilerWalletCurrencyType type, long amount)
    {
        Wallet.Remove(type, Wallet.Get(type));
        Wallet.Add(type, amount);
    }

    [Fact]
    public void Bought_IsSavedAndConfirmed_AndTheNextLevelLoadsOnceWhenTheResultCloses()
    {
        var row = Row(4);
        // Five more than the price, so that exactly 5 must remain after the purchase.
        Hold(row.Cost.Type, row.Cost.Amount + 5);
        var window = Offer(4);
        Assert.Equal(row.Cost.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), window.CurrencyValue.Text);
        _rig.Tap(window.BuyButton);

        Assert.Equal(5, Wallet.Get(row.Cost.Type));
        Assert.Equal(4, CheckpointHelper.LoadAndSelect("stage_0")!.StageLevel);
        var result = _rig.Windows.Get<WindowBattleSceneCheckpointPurchaseResult>()!;
        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneCheckpointPurchase>());
        // Buying swaps the purchase window for the result but must not load the level yet; that
        // waits for the OK button.
        Assert.Equal(0, _next);
        _rig.T.Advance(0.4, realTime: true);
        Assert.True(result.Root.Transform.LocalScale.X > 1.15f);
        _rig.Tap(result.OkButton);
        Assert.Equal(1, _next);
        // Closing the purchase window after the result has already gone on must not call the
        // callback a second time.
        window.Close();
        Assert.Equal(1, _next);
    }

    [Fact]
    public void ClosedWithoutBuying_LoadsTheNextLevelOnce_AndSavesNothing_AndAReshowKeepsOneBob()
    {
        var window = Offer(4);
        window.Close();
        // The second Close is deliberate: the count must stay at one.
        window.Close();
        Assert.Equal(1, _next);
        Assert.Null(CheckpointHelper.LoadAndSelect("stage_0"));

        // Showing the window twice without closing it would leave two tweens on the icon if the
        // first were not replaced, so exactly one is expected below.
        window = Offer(4);
        window = Offer(4);
        _rig.T.Advance(0.75, realTime: true);
        var y = window.CheckPointIcon.AnchoredPosition.Y;
        Assert.InRange(y, 100f, 200f);
        Assert.Single(_rig.Runtime.Tweens.TweensOf(window.CheckPointIcon.Transform));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(7, false)]
    public void FirstSubscription_GrantsOnlyTheStagesFirstCheckpointFree(int level, bool free)
    {
        _rig.Player.Shop.AddGetSubscription("pack_subscription", _rig.Rig.Now + 100_000);
        Assert.True(_rig.Player.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1)!.IsActive);
        // With both balances at zero, only the subscription can provide a checkpoint.
        Hold(ProfilerWalletCurrencyType.Gold, 0);
        Hold(ProfilerWalletCurrencyType.Crystals, 0);
        Offer(level);

        Assert.Equal(free, _rig.Windows.IsOpen<WindowBattleSceneCheckpointPurchaseResult>());
        Assert.Equal(!free, _rig.Windows.IsOpen<WindowBattleSceneCheckpointPurchase>());
        // For level 4 the checkpoint is saved without a tap; for level 7 nothing is saved and the
        // offer stays open.
        Assert.Equal(free ? level : null, CheckpointHelper.LoadAndSelect("stage_0")?.StageLevel);
        // Zero in both cases: the free checkpoint still waits for its result to be closed, the
        // other for an answer to the offer.
        Assert.Equal(0, _next);
    }

    [Theory]
    [InlineData(1, new[] { "gold" })]
    [InlineData(0, new[] { "crystals", "gold" })]
    public void GoldShortfall_GoesToTheGoldExchange_OrFirstToCrystalsWithoutOne(int crystals, string[] opened)
    {
        // 250 short at an exchange cost of 50 with stage 2 opened: 250 / (50 x 3) = 1 crystal.
        SettingsProvider.Instance.Settings.CrystalGoldExchangeCost = 50;
        _rig.Player.Progress.AddProgress("stage_2", 0);
        Assert.Equal(2, _rig.Player.Progress.GetLastOpenedStageNumber(StageType.Usual));
        var row = Row(4);
        Hold(ProfilerWalletCurrencyType.Gold, row.Cost.Amount - 250);
        Hold(ProfilerWalletCurrencyType.Crystals, crystals);
        var window = Offer(4);
        _rig.Tap(window.BuyButton);
        // Without crystals the one crystal needed for the gold exchange is asked for first, and
        // the gold exchange opens only after that is completed. With 1 crystal in hand this step
        // is left out.
        if (crystals == 0)
        {
            Assert.Equal([1], _rig.Exchange.Asked);
            _rig.Exchange.Complete(_rig.Player);
        }
        Assert.Equal(opened, _rig.Exchange.Opened);
        Assert.Equal([250L], _rig.Exchange.AskedGold);
        // Completing the gold exchange carries the purchase through, with no second tap on the buy
        // button.
        _rig.Exchange.Complete(_rig.Player);

        Assert.Equal(4, CheckpointHelper.LoadAndSelect("stage_0")!.StageLevel);
        Assert.True(_rig.Windows.IsOpen<WindowBattleSceneCheckpointPurchaseResult>());
    }

    [Fact]
    public void CrystalCost_ShortGoesToTheCrystalExchange_AndBuysAfterIt()
    {
        var row = Row(7);
        Assert.Equal(ProfilerWalletCurrencyType.Crystals, row.Cost.Type);
        Hold(ProfilerWalletCurrencyType.Crystals, row.Cost.Amount - 5);
        _rig.Tap(Offer(7).BuyButton);
        Assert.Equal([5], _rig.Exchange.Asked);
        // The refused purchase must not have saved anything before the exchange is completed.
        Assert.Null(CheckpointHelper.LoadAndSelect("stage_0"));
        _rig.Exchange.Complete(_rig.Player);
        Assert.Equal(7, CheckpointHelper.LoadAndSelect("stage_0")!.StageLevel);
    }

    [Fact]
    public void Select_WithoutACheckpointClosesAtOnce_AndAFailedStartFallsBackToTheFirstLevel()
    {
        var (checkpoint, first) = (0, 0);
        var select = _rig.Show<WindowCheckpointSelect>(pause: false);
        select.Initialize("stage_0", () => checkpoint++, () => first++);
        Assert.False(_rig.Windows.IsOpen<WindowCheckpointSelect>());
        // With no saved checkpoint the window closes itself and calls neither callback.
        Assert.Equal((0, 0), (checkpoint, first));

        CheckpointHelper.Save("stage_0", 7);
        select = _rig.Show<WindowCheckpointSelect>(pause: false);
        select.Initialize("stage_0", () => checkpoint++, () => first++);
        // The subtitle counts levels from one while FilterNumber counts from zero, hence the + 1.
        var shown = StageLevelProvider.Instance.GetItemsByStageUnique("stage_0", 7)[0].FilterNumber + 1;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(WindowCheckpointSelect.SubtitleKey), shown), select.Subtitle.Text);
        // No energy for the run: the start is refused.
        _rig.Player.Energy.RemoveEnergy(_rig.Player.Energy.Counter!.Current);
        _rig.Tap(select.CheckpointButton);
        // The checkpoint button was tapped, yet the refused start leads to the first-level
        // callback, and only to that one.
        Assert.Equal((0, 1), (checkpoint, first));
        Assert.False(_rig.Windows.IsOpen<WindowCheckpointSelect>());
    }

    [Theory]
    [InlineData(false, new[] { 3, 1 })]
    [InlineData(true, new[] { 3, 2 })]
    public void Start_AtRunLevel4_PicksThreeThenOneOrTwoWithGlory_AndFinishesOnce(bool glory, int[] rowsPerPage)
    {
        if (glory)
            _rig.Player.Talents.AddTalent(TalentsProvider.Instance.GetItem(TalentsType.Glory));
        var run = _rig.Run();
        // The goal is saved with the run before the window opens, so that the end of the test can
        // see it removed.
        run.AddGoal(Dto.GameData.Goal.CheckPoint);
        run.Save();
        var window = _rig.Show<WindowBattleSceneCheckpointStart>();
        window.Initialize(null, "stage_0", 7, () => _next++);
        // Stage level 7 gives run level 4, with four picks in all, or five with the Glory talent,
        // spread over two pages.
        Assert.Equal(4, window.Level);
        Assert.Equal(2, window.TotalPages);

        var picked = new List<string>();
        for (var page = 0; page < 2; page++)
        {
            Assert.Equal(page, window.CurrentPage);
            // Each row offers three choices: three rows show 9 on the first page, then one row
            // shows 3, or two rows 6 with Glory.
            Assert.Equal(rowsPerPage[page] * 3, window.Choices.Count(c => c.GameObject.ActiveSelf));
            Assert.False(window.NextButton.Interactable);
            for (var r = 0; r < rowsPerPage[page]; r++)
            {
                var row = window.Choices.Skip(r * 3).Take(3).ToList();
                window.OnClickAbility(row[0]);
                // A second click in the same row moves the pick, so the first choice must be
                // inactive and faded and only the second counts.
                window.OnClickAbility(row[1]);
                Assert.True(row[1].IsActivate && !row[0].IsActivate && row[0].IsFaded);
                picked.Add(row[1].Selected!.Id);
            }
            Assert.Equal("", window.BottomTitle.Text);
            // Enabled only now that each row on the page has its pick; it was disabled when the
            // page opened.
            Assert.True(window.NextButton.Interactable);
            _rig.Tap(window.NextButton);
        }

        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneCheckpointStart>());
        Assert.Equal(1, _next);
        var after = Dto.GameData.Get()!;
        // The run must hold exactly the chosen abilities, in the order they were picked.
        Assert.Equal(picked, after.Abilities);
        Assert.Equal(4, after.Level);
        Assert.False(after.HasGoal(Dto.GameData.Goal.CheckPoint));
    }

    [Fact]
    public void Start_AtTheStagesStart_OffersNothingAndGoesOnAtOnce()
    {
        _rig.Run();
        var window = _rig.Show<WindowBattleSceneCheckpointStart>();
        window.Initialize(null, "stage_0", 0, () => _next++);
        Assert.Equal(0, window.Level);
        // Run level 0 means no picks, so the next button is usable from the start and a single tap
        // goes on.
        Assert.DoesNotContain(window.Choices, c => c.GameObject.ActiveSelf);
        Assert.True(window.NextButton.Interactable);
        _rig.Tap(window.NextButton);
        Assert.Equal(1, _next);
        Assert.Equal(0, Dto.GameData.Get()!.Level);
    }

    [Fact]
    public void Start_APoolTooSmallForItsRows_AsksOnlyForTheRowsThatGotAChoice()
    {
        var rows = AbilityProvider.Instance.ItemList.FindAll(a => a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities && a.Id != AbilityOffer.HealId);
        var families = rows.GroupBy(a => a.Parent).ToList();
        // Gives the run the highest level of each ability family but the first two, which leaves
        // only two families to choose from.
        _rig.Run([.. families.Skip(2).Select(f => f.MaxBy(a => a.Level)!.Id)]);
        var window = _rig.Show<WindowBattleSceneCheckpointStart>();
        window.Initialize(null, "stage_0", 7, () => _next++);
        // Two choices fill a single row in part. The other rows stay empty and are not counted as
        // open picks, so one click is enough to go on.
        Assert.Equal(2, window.Choices.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(1, window.OpenPicksOnPage);
        window.OnClickAbility(window.Choices[0]);
        Assert.True(window.NextButton.Interactable);
    }
}
