/*
 * Runs the angel and booster windows against a battle rig that supplies the runtime, the player's
 * wallet, the ads and the crystal exchange. Each test starts a run with chosen abilities already
 * learned, shows a window, answers it by a tap or a direct handler call, then reads the saved run,
 * the wallet and the window manager to see what the pick did. Learned abilities are the lever
 * throughout: a family held at its top level drops out of the offer, so a test narrows the choice
 * by topping up the rest.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The angel's two gifts and the start-of-run booster: what they offer, what a pick grants, and how they pay.</summary>
public class AngelAndBoosterWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, so every case gets its own rig, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly BattleWindowRig _rig = new();

    public AngelAndBoosterWindowTests() => _rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The heal is taken out because it is never learned and has no levels to climb; the tests look
    /// for it separately by its id.
    /// </summary>
    private static List<Static.Ability> AngelRows => AbilityProvider.Instance.ItemList.FindAll(a => a.Filter == AbilitiesFilterType.AngelAbilities && a.Id != AbilityOffer.HealId);

    /// <summary>
    /// Read from the saved run on each access, so an assertion after a pick sees the current list.
    /// </summary>
    private List<string> Learned => Dto.GameData.Get()!.Abilities;

    private long Crystals => _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    [Theory]
    [InlineData("fresh run", true, true)]
    [InlineData("every angel ability at its top", false, true)]
    [InlineData("heal missing", true, false)]
    [InlineData("nothing left", false, false)]
    public void Angel_OffersItsAbilityThenTheHeal_InEachShape(string state, bool ability, bool heal)
    {
        // With no ability expected, the run already holds the highest level of every angel family,
        // which leaves nothing to raise; otherwise it starts empty.
        _rig.Run(ability ? [] : [.. AngelRows.GroupBy(a => a.Parent).Select(f => f.MaxBy(a => a.Level)!.Id)]);
        if (!heal)
            AbilityProvider.Instance.ItemList.RemoveAll(a => a.Id == AbilityOffer.HealId);
        var closed = 0;
        var window = _rig.Show<WindowBattleSceneAngel>(pause: false);
        window.Initialize(null, () => closed++);

        // Only active buttons count as offered, in display order, so an unused button that is
        // merely hidden does not disturb the comparison.
        var shown = window.Buttons.Where(b => b.GameObject.ActiveSelf).Select(b => b.Id).ToList();
        var expected = new List<string>();
        // Which ability comes up is not fixed, so the first button only has to be one of the angel
        // rows; it is then skipped and the remainder compared exactly. With both gifts, two
        // buttons show and the remainder is the heal alone.
        if (ability)
            Assert.Contains(AbilityProvider.Instance.GetItem(shown[0])!, AngelRows);
        if (heal)
            expected.Add(AbilityOffer.HealId);
        Assert.Equal(expected, shown.Skip(ability ? 1 : 0));
        Assert.Equal((ability ? 1 : 0) + (heal ? 1 : 0), shown.Count);
        // Reads as (nothing shown) == (window closed): an empty offer must close itself and call
        // back once, while any other stays open with no callback yet.
        Assert.True(shown.Count == 0 == !_rig.Windows.IsOpen<WindowBattleSceneAngel>(), state);
        Assert.Equal(shown.Count == 0 ? 1 : 0, closed);
    }

    [Fact]
    public void Angel_AbilityIsLearnedAtItsLowestOpenLevel_TheHealNeverIs_AndEachPickClosesOnceAndAnnounces()
    {
        // A family with at least two levels is needed, since the test learns the first and expects
        // the second.
        var family = AngelRows.GroupBy(a => a.Parent).First(f => f.Count() > 1);
        var levels = family.OrderBy(a => a.Level).ToList();
        var others = AngelRows.Where(a => a.Parent != family.Key).GroupBy(a => a.Parent).Select(f => f.MaxBy(a => a.Level)!.Id);
        // The chosen family sits at its first level and the others at their top, so the second
        // level of that family is the only ability left to offer.
        _rig.Run([levels[0].Id, .. others]);
        var closed = 0;
        var window = _rig.Show<WindowBattleSceneAngel>(pause: false);
        window.Initialize(null, () => closed++);
        Assert.Equal(levels[1].Id, window.Buttons[0].Id);
        _rig.Tap(window.Buttons[0]);
        Assert.Contains(levels[1].Id, Learned);
        Assert.Equal(1, closed);
        Assert.Equal(AbilityOffer.AnnouncementText(levels[1]), _rig.Windows.Get<WindowBattleSceneMessage>()!.Title.Text);

        window = _rig.Show<WindowBattleSceneAngel>(pause: false);
        window.Initialize(null, () => closed++);
        // The heal is found as the last active button because the earlier pick may or may not have
        // left a further level to offer ahead of it.
        Assert.Equal(AbilityOffer.HealId, window.Buttons.Last(b => b.GameObject.ActiveSelf).Id);
        window.Buttons.Last(b => b.GameObject.ActiveSelf).InitiateClick();
        Assert.DoesNotContain(AbilityOffer.HealId, Learned);
        Assert.Equal(2, closed);

        window = _rig.Show<WindowBattleSceneAngel>(pause: false);
        window.Initialize(null, () => closed++);
        // An id with no ability behind it logs an error that the test must announce beforehand,
        // yet the window still closes and calls back, so the battle is not left waiting.
        _rig.T.Log.ExpectError("Ability not exist gone");
        window.OnClick("gone");
        Assert.Equal(3, closed);
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(29, 1)]
    [InlineData(0, 30)]
    public void Booster_BoughtForThirtyCrystals_ThroughTheExchangeWhenShort(int crystals, int asked)
    {
        _rig.Run();
        // The whole starting balance is removed first, so the amount added next is the exact
        // balance. With 29 the exchange is asked for 1, and 29 + 1 - 30 leaves 0.
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, Crystals);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, crystals);
        var window = _rig.Show<WindowBattleSceneBooster>(pause: false, currencyPanel: true);
        window.Initialize(null);
        var booster = window.Booster1!;
        Assert.NotEqual(booster.Parent, window.Booster2!.Parent);

        // The panel slides in on game time first.
        _rig.T.Advance(1.0);
        _rig.Tap(window.Buy1);
        if (asked > 0)
        {
            // While the exchange is pending nothing is granted and the offer stays open;
            // completing it finishes the purchase without a second tap.
            Assert.Equal([asked], _rig.Exchange.Asked);
            Assert.True(_rig.Windows.IsOpen<WindowBattleSceneBooster>());
            Assert.Empty(Learned);
            _rig.Exchange.Complete(_rig.Player);
        }

        Assert.Equal([booster.Id], Learned);
        Assert.Equal(0, Crystals);
        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneBooster>());
    }

    [Fact]
    public void Booster_OnlyAFinishedVideoOfItsOwnPlacementBuysTheWatchedBooster()
    {
        _rig.Run();
        var window = _rig.Show<WindowBattleSceneBooster>(pause: false, currencyPanel: true);
        window.Initialize(null);
        _rig.T.Advance(1.0);
        Assert.Equal(WindowBattleSceneBooster.EndY, window.Panel.AnchoredPosition.Y, 1f);
        Assert.Equal(WindowLook.Backdrop.A, window.Fade.Color.A, 0.01f);

        _rig.Tap(window.Ads2);
        Assert.Equal([AdSource.GetBooster], _rig.Ads.Requested);
        // Two results that must not pay out: an unfinished video of the right placement, then a
        // finished one of another placement. Only the third, finished and matching, grants the
        // booster.
        _rig.Ads.Complete(AdSource.GetBooster, false);
        _rig.Ads.Complete(AdSource.GetResurrect, true);
        Assert.True(_rig.Windows.IsOpen<WindowBattleSceneBooster>());
        _rig.Ads.Complete(AdSource.GetBooster, true);

        Assert.Equal([window.Booster2!.Id], Learned);
        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneBooster>());
        // A closed window must leave no ad subscription behind, or a later video could reach it.
        Assert.Equal(0, _rig.Ads.Listeners);
    }

    [Fact]
    public void Booster_WithOneFamilyLeft_OffersItAlone_AndWithNoneClosesAtOnce()
    {
        var ids = BoosterProvider.Instance.ItemList[0].Abilities;
        var rows = AbilityProvider.Instance.ItemList.FindAll(a => ids.Contains(a.Id));
        var families = rows.GroupBy(a => a.Parent).ToList();
        // Skipping the first family leaves it as the only one with room to grow, so it must fill
        // the first card and the second must stay empty.
        _rig.Run([.. families.Skip(1).Select(f => f.MaxBy(a => a.Level)!.Id)]);
        var window = _rig.Show<WindowBattleSceneBooster>(pause: false);
        window.Initialize(null);
        Assert.Equal(families[0].Key, window.Booster1!.Parent);
        Assert.Null(window.Booster2);
        Assert.False(window.Card2Shown);
        var before = Crystals;
        // The second card is hidden, so its handlers are called directly: with no booster behind
        // them they must neither spend crystals nor request a video.
        window.OnClickBooster2Buy();
        window.OnClickBooster2Ads();
        Assert.Equal(before, Crystals);
        Assert.Empty(_rig.Ads.Requested);
        _rig.Tap(window.NoThanks);

        _rig.Run([.. families.Select(f => f.MaxBy(a => a.Level)!.Id)]);
        _rig.Show<WindowBattleSceneBooster>(pause: false).Initialize(null);
        Assert.False(_rig.Windows.IsOpen<WindowBattleSceneBooster>());
    }
}
