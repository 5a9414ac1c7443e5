/*
 * Drives the talents page through its learn button and checks the whole course of a roll: whether
 * it may start, which talents glow, how long it lasts, what is granted and what it costs. A tap
 * starts the roll, stepping the rig's frames advances it, and IsWork turns false once it has
 * settled. The grant and the charge come at that end, so tests can change the player or the
 * provider in the middle of a roll to make the grant fail. The remaining tests cover the look of
 * the talent buttons and the text of the popup.
 */
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The talents page: when the learn button works, the roll, the grant and the popup.</summary>
public class TalentsPageTests
{
    /// <summary>
    /// Opens the page the way a player does, by the bottom panel's toggle, and settles the paging
    /// so that later taps hit a page at rest. The caller owns the rig and must dispose it.
    /// </summary>
    private static HomeRig AtTalents()
    {
        var rig = new HomeRig();
        rig.Tap(rig.Home.BottomPanel.Toggle(3));
        rig.Settle();
        return rig;
    }

    private static WindowsHomeTalents Page(HomeRig rig) => rig.Home.Talents;

    private static Static.Talent Row(TalentsType type) => TalentsProvider.Instance.GetItem(type)!;

    /// <summary>
    /// A level change can bring up the level-up window. One step lets it appear, it is closed
    /// without being awaited, and a second step lets the page catch up with the new level.
    /// </summary>
    private static void SetLevel(HomeRig rig, int level)
    {
        rig.Player.SetLevel(level);
        rig.T.Step();
        rig.Windows.Close<WindowLevelUp>(false, false);
        rig.T.Step();
    }

    /// <summary>
    /// Each state is paired with the locale key of the reason shown; an empty key means the button
    /// works.
    /// </summary>
    public static TheoryData<string, string> LearnStates => new()
    {
        { "fresh", "" },
        { "level equals points", "" },
        { "level below points", WindowsHomeTalents.NeedLevelKey },
        { "nothing left to learn", WindowsHomeTalents.NeedMoneyKey },
    };

    [Theory]
    [MemberData(nameof(LearnStates))]
    public void LearnButton_WorksWhileTheLevelReachesThePointsAndATalentIsLeft_ElseSaysWhy(string state, string reason)
    {
        using var rig = AtTalents();
        var talents = rig.Player.Talents;
        switch (state)
        {
            case "level equals points":
                SetLevel(rig, 2);
                talents.AddTalent(Row(TalentsType.Glory));
                talents.AddTalent(Row(TalentsType.TimeReward));
                // Guards the set-up: level 2 and two learned talents is the boundary case, where
                // learning is still allowed.
                Assert.Equal(rig.Player.Level, TalentsHelper.GetTotalAvaliableTalents());
                break;
            case "level below points":
                // One talent more than the level, each worth one point, puts the points just past
                // the limit.
                foreach (var row in TalentsProvider.Instance.TalentsList.Take(rig.Player.Level + 1))
                    talents.AddTalent(row);
                break;
            case "nothing left to learn":
                // Level 3 against one learned point rules out the level as the reason. With Glory
                // the only talent left in the list and already learned, there is nothing to roll.
                SetLevel(rig, 3);
                TalentsProvider.Instance.TalentsList.RemoveAll(t => t.TalentType != TalentsType.Glory);
                talents.AddTalent(Row(TalentsType.Glory));
                break;
        }
        rig.T.Step();
        var page = Page(rig);

        Assert.Equal(reason.Length == 0, page.LearnButton.Interactable);
        Assert.Equal(reason.Length == 0 ? "" : LocalizationHelper.GetLocale(reason), page.UnableText);
        // Count and price are checked in every state, so they must stay right even when the button
        // is off.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(WindowsHomeTalents.ImprovedKey), TalentsHelper.GetTotalAvaliableTalents()), page.CountText);
        Assert.Equal(TalentsHelper.GetLevelTalentPrice().ToString(System.Globalization.CultureInfo.InvariantCulture), page.PriceText);
    }

    [Fact]
    public void FirstRoll_ShufflesOverAllButTheLastTalent_SettlesOnGlory_ChargesAndShowsThePopup()
    {
        using var rig = AtTalents();
        var page = Page(rig);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        var price = TalentsHelper.GetLevelTalentPrice();
        // Buttons without a talent are unavailable slots and cannot glow. The order of the list
        // matters, as its last entry is the one the first roll must leave out.
        var withTalent = page.Talents.Where(b => b.Talent is not null).ToList();
        var glowed = new HashSet<string>();

        rig.Tap(page.LearnButton);
        Assert.True(page.IsWork);
        // The second tap lands while the roll is running; the single price charged below shows
        // that it started nothing.
        rig.Tap(page.LearnButton);
        // The roll began on the release frame of the first tap, and the second tap's two frames were rolling too.
        var frames = 3 + rig.T.RunUntil(() =>
        {
            // Sampled on every frame, so the set gathers each talent that glowed at any moment of
            // the roll.
            glowed.UnionWith(withTalent.Where(b => b.GlowAlpha > 0f).Select(b => b.Talent!.Id));
            return !page.IsWork;
        }, "the roll", 600);

        // At 60 frames a second this allows 162 to 174 frames.
        Assert.InRange(frames / 60f, 2.7f, 2.9f);
        Assert.DoesNotContain(withTalent[^1].Talent!.Id, glowed);
        Assert.Contains(Row(TalentsType.Glory).Id, glowed);
        Assert.True(glowed.Count > 3, "the glow hopped over several talents");
        Assert.NotNull(rig.Player.Talents.GetTalent(TalentsType.Glory));
        Assert.Equal(gold - price, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        var popup = rig.Windows.Get<WindowLearnTalent>()!;
        Assert.Equal(Row(TalentsType.Glory).Id, popup.TalentButton.Talent!.Id);
        Assert.Equal(LocalizationHelper.GetLocale("talent_glory_description"), popup.Description);
        // Single also proves that Glory stands on the grid just once.
        Assert.Equal("1", page.Talents.Single(b => b.Talent?.TalentType == TalentsType.Glory).Level);
    }

    /// <summary>
    /// With two talents on the grid and the last left out, Glory is the only candidate. There is
    /// nothing to hop between, so only the closing flashes remain.
    /// </summary>
    [Fact]
    public void SingleGlowId_SkipsTheShuffle_AndSettlesInThreeFlashes()
    {
        using var rig = AtTalents();
        var page = Page(rig);
        // Two talents on the grid; the last of them stays out of the first roll.
        foreach (var button in page.Talents.Skip(2))
            button.Initialize(null);
        Assert.Equal(TalentsType.Glory, page.Talents[0].Talent!.TalentType);

        rig.Tap(page.LearnButton);
        // The roll began on the tap's release frame.
        var frames = 1 + rig.T.RunUntil(() => !page.IsWork, "the roll", 600);

        // Between 45 and 48 frames, far below the 2.7 seconds of a full shuffle.
        Assert.InRange(frames / 60f, 0.74f, 0.8f);
        Assert.NotNull(rig.Player.Talents.GetTalent(TalentsType.Glory));
    }

    /// <summary>
    /// Both refusals happen when the roll ends. A Glory learned in the meantime cannot be raised
    /// again, yet the popup still opens; a minimum level of 999 leaves no talent to find, so no
    /// popup comes. In neither case is gold taken.
    /// </summary>
    [Theory]
    [InlineData("learned meanwhile", "Upgrade error", true)]
    [InlineData("level out of reach", "Cant find talent", false)]
    public void RefusedGrant_KeepsTheGold(string what, string error, bool popup)
    {
        using var rig = AtTalents();
        var page = Page(rig);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        rig.Tap(page.LearnButton);
        // Ten frames are well inside even the shortest roll, so the change below arrives before
        // the grant.
        rig.T.Step(10);
        if (what == "learned meanwhile")
            rig.Player.Talents.AddTalent(Row(TalentsType.Glory));
        else
            TalentsProvider.Instance.LevelList[0].MinimumLevel = 999;
        // Announced before the roll ends, because the error is logged at that point.
        rig.T.Log.ExpectError(error);

        rig.T.RunUntil(() => !page.IsWork, "the roll", 600);

        Assert.Contains(error, rig.T.Log.Errors);
        Assert.Equal(gold, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(popup, rig.Windows.IsOpen<WindowLearnTalent>());
    }

    [Fact]
    public void GoldShortfall_SendsToTheExchanges_AndATapDuringARollIsIgnored()
    {
        using var rig = AtTalents();
        var page = Page(rig);
        var wallet = rig.Player.Wallet;
        // Both currencies are emptied, so the price cannot be met by exchanging crystals the
        // player already has.
        wallet.Remove(ProfilerWalletCurrencyType.Gold, wallet.Get(ProfilerWalletCurrencyType.Gold));
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, wallet.Get(ProfilerWalletCurrencyType.Crystals));

        rig.Tap(page.LearnButton);

        Assert.False(page.IsWork);
        // The first request is for crystals, in the amount that would cover the talent's price in
        // gold.
        Assert.Equal([(int)GoldShortfall.CrystalsFor(TalentsHelper.GetLevelTalentPrice())], rig.Connections.Exchanges);
        wallet.Add(ProfilerWalletCurrencyType.Gold, TalentsHelper.GetLevelTalentPrice());
        // Stands for the completed crystal purchase: the flow moves on to the gold exchange for
        // the exact price. The next continuation completes that exchange and starts the roll.
        rig.Connections.LastExchangeContinuation!();
        Assert.Equal([TalentsHelper.GetLevelTalentPrice()], rig.Connections.GoldExchanges);
        rig.Connections.LastExchangeContinuation!();
        Assert.True(page.IsWork);
        rig.Tap(page.LearnButton);
        rig.T.RunUntil(() => !page.IsWork, "the roll", 600);
        // One point after a tap in mid-roll means that only the first roll granted a talent.
        Assert.Equal(1, TalentsHelper.GetTotalAvaliableTalents());
    }

    [Fact]
    public void RollPagedOutOfSight_IsSettledAtOnce()
    {
        using var rig = AtTalents();
        var page = Page(rig);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        rig.Tap(page.LearnButton);
        rig.T.Step(10);

        // Leaves the page after about ten frames of rolling. Settling the paging is far too short
        // to be relied on for the roll's normal end, so the page must finish it itself.
        rig.Tap(rig.Home.BottomPanel.Toggle(0));
        rig.Settle();

        Assert.False(page.IsWork);
        Assert.NotNull(rig.Player.Talents.GetTalent(TalentsType.Glory));
        // The early finish charges like a full roll; leaving the page neither cancels the roll nor
        // makes the talent free.
        Assert.True(rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold) < gold);
    }

    [Fact]
    public void Buttons_ShowUnknownLearnedAndUnavailableSlots()
    {
        using var rig = AtTalents();
        rig.Player.Talents.AddTalent(Row(TalentsType.Glory));
        rig.T.Step();
        var buttons = Page(rig).Talents;

        var glory = buttons.Single(b => b.Talent?.TalentType == TalentsType.Glory);
        Assert.True(glory.PictureShown);
        Assert.Equal(LocalizationHelper.GetLocale("talent_glory"), glory.Title);
        var unknown = buttons.First(b => b.Talent is { } t && t.TalentType != TalentsType.Glory);
        Assert.False(unknown.PictureShown);
        Assert.Equal(LocalizationHelper.GetLocale(WindowsHomeTalentButton.UnknownKey), unknown.Title);
        Assert.Equal("", unknown.Level);
        // The last slot of the grid has no talent at all, which differs from an unknown one: it
        // shows a lock and the unavailable title.
        var empty = buttons.Last();
        Assert.Null(empty.Talent);
        Assert.True(empty.LockShown);
        // The lock takes the second colour from the end of the rarity text colours.
        Assert.Equal(empty.RarityTextColors[^2], empty.LockColor);
        Assert.Equal(LocalizationHelper.GetLocale(WindowsHomeTalentButton.UnavailableKey), empty.Title);
        Assert.All(Page(rig).ExtraTalents.Talents, b => Assert.NotNull(b.Talent));

        rig.Tap(glory.Button);
        Assert.True(rig.Windows.IsOpen<WindowLearnTalent>());
    }

    /// <summary>
    /// The expected texts are exact, spacing included: dodge is a percentage and has a space before
    /// its colour tag, the other two do not.
    /// </summary>
    [Theory]
    [InlineData("talent_health", "\n<color=#00ff00> + 20</color>")]
    [InlineData("talent_dodge", "\n <color=#00ff00> + 1 %</color>")]
    [InlineData("talent_damage", "\n<color=#00ff00> + 1</color>")]
    public void Popup_AddsTheBonusOfTheLevel(string id, string bonus)
    {
        using var rig = AtTalents();
        var row = TalentsProvider.Instance.GetItem(id)!;
        rig.Player.Talents.AddTalent(row);
        // Registers the window templates before Show, which needs one to build the popup from.
        HomeWindowTemplates.RegisterAll(rig.Runtime);

        var popup = rig.Windows.Show<WindowLearnTalent>()!;
        popup.Initialize(rig.Player.Talents.GetTalent(row)!);

        Assert.Equal(LocalizationHelper.GetLocale(id + "_description") + bonus, popup.Description);
    }
}
