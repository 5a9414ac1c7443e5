/*
 * Tests the two places where a chest can be opened: its tile on the shop page and the chest
 * window. Give sets what the player holds, a key, a free charge or nothing, and refreshes the
 * tile; the test then taps an opening and checks wallet, counter and the chests recorded from the
 * open event. Video openings also need the rig online, and they finish only when the test answers
 * the ad request. Several tests look for things that must not happen, such as a second grant or a
 * charge without an opening.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The chest tiles of the shop page and the chest window: the opening offered, the countdown, and videos that grant once.</summary>
public sealed class ChestTests : IDisposable
{
    private readonly ShopRig _rig = new();
    private readonly List<Static.Chest> _opened = [];

    public ChestTests()
    {
        _rig.StoreReady();
        EventManager.Instance!.Subscribe<OpenChestEvent>(e => _opened.Add(e.Chest));
    }

    public void Dispose() => _rig.Dispose();

    private WindowShopChestItem Tile(ChestRarity kind) => _rig.Page.Chests.Single(c => c.Type == kind);

    /// <summary>
    /// The charge counter behind the kind's free opening: Current is the number of charges held,
    /// and the tile shows a countdown while it is empty.
    /// </summary>
    private Core.TimeCounter Counter(ChestRarity kind) => _rig.Player.Timer.GetTimer(kind == ChestRarity.Usual ? "chest_usual" : "chest_rare")!;

    /// <summary>
    /// What the player has for opening a chest. It is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Hold
    {
        Key,
        Charge,
        Nothing,
    }

    /// <summary>
    /// Puts the player into one of the three states and brings the tile up to date. Keys already in
    /// the wallet are not removed, so Nothing is only true for a player who holds none of that
    /// kind.
    /// </summary>
    private void Give(ChestRarity kind, Hold hold)
    {
        var counter = Counter(kind);
        // Drains the counter completely first, so Charge ends at exactly one and the other two
        // states at zero.
        counter.Extract(counter.Current);
        if (hold == Hold.Charge)
            counter.Add(1, false);
        if (hold == Hold.Key)
            _rig.Player.Wallet.Add(kind == ChestRarity.Usual ? ProfilerWalletCurrencyType.KeysUsual : ProfilerWalletCurrencyType.KeysRare, 2);
        _rig.T.Step();
        Tile(kind).ReInitialize();
    }

    [Theory]
    [InlineData(ChestRarity.Usual, Hold.Key, "key", "")]
    [InlineData(ChestRarity.Usual, Hold.Charge, "ads", "")]
    [InlineData(ChestRarity.Usual, Hold.Nothing, "buy", "40")]
    [InlineData(ChestRarity.Rare, Hold.Key, "key", "")]
    [InlineData(ChestRarity.Rare, Hold.Charge, "open", "")]
    [InlineData(ChestRarity.Rare, Hold.Nothing, "buy", "150")]
    public void Tile_OffersTheOpeningThePlayerCanMake(ChestRarity kind, Hold hold, string offered, string price)
    {
        Give(kind, hold);
        var tile = Tile(kind);

        // Collects the openings shown, so the comparison with a single entry also fails when two
        // buttons appear at once.
        var shown = new[] { tile.KeyShown ? "key" : null, tile.AdsShown ? "ads" : null, tile.OpenShown ? "open" : null, tile.BuyShown ? "buy" : null }.OfType<string>();
        Assert.Equal([offered], shown);
        Assert.Equal(hold == Hold.Key, tile.KeyBadgeShown);
        // A held key hides the countdown; an empty counter shows it.
        Assert.Equal(hold == Hold.Nothing, tile.TimerShown);
        // Reads as held over needed: two keys were given and one opens the chest.
        if (hold == Hold.Key)
            Assert.Equal("2/1", tile.KeyText);
        if (hold == Hold.Charge && kind == ChestRarity.Usual)
            Assert.Equal("Open for free", tile.AdsText);
        if (price.Length > 0)
            Assert.Equal(price, tile.BuyPrice);
    }

    [Fact]
    public void Tile_CountsDownOnTheTick_AndOffersTheFreeChestWhenTheCounterFills()
    {
        Give(ChestRarity.Usual, Hold.Nothing);
        var tile = Tile(ChestRarity.Usual);
        _rig.Tick();
        var first = tile.TimerText;
        Assert.StartsWith("Free in ", first, StringComparison.Ordinal);

        // An hour changes the countdown but does not fill the counter, so buying is still the
        // opening on offer.
        _rig.Tick(3600);
        Assert.NotEqual(first, tile.TimerText);
        Assert.True(tile.BuyShown);

        // A further day is enough to fill it, and the tile must then switch from price and
        // countdown to the video.
        _rig.Tick(86_400);
        Assert.True(tile.AdsShown);
        Assert.False(tile.TimerShown || tile.BuyShown);
    }

    [Fact]
    public void Tile_KeysAndCrystals_OpenThroughTheShop_AndShortOfCrystalsNothingIsSpent()
    {
        Give(ChestRarity.Rare, Hold.Key);
        _rig.T.Tap(Tile(ChestRarity.Rare).KeyButton);
        Assert.Equal(1, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.KeysRare));
        // The opened chest's cards cover the shop until they are put away.
        _rig.Windows.Close(_rig.Windows.Get<WindowChestItemsReward>()!, false, false);
        _rig.T.Step();

        Give(ChestRarity.Usual, Hold.Nothing);
        // One crystal short of the price of 40: the balance must stay untouched and a warning
        // appear. With exactly 40 the purchase goes through and leaves 0.
        _rig.SetCrystals(39);
        _rig.T.Tap(Tile(ChestRarity.Usual).BuyButton);
        Assert.Equal(39, _rig.Crystals);
        Assert.NotNull(_rig.Windows.Get<WindowBlackLineWarning>());

        _rig.SetCrystals(40);
        _rig.T.Tap(Tile(ChestRarity.Usual).BuyButton);
        Assert.Equal(0, _rig.Crystals);
        Assert.Equal([ChestRarity.Rare, ChestRarity.Usual], _opened.Select(c => c.Rarity));
        Assert.NotNull(_rig.Windows.Get<WindowChestItemsReward>());
    }

    [Fact]
    public void Tile_AVideoClosedEarly_GrantsNothing_AndLeavesTheCounter()
    {
        _rig.Online();
        Give(ChestRarity.Usual, Hold.Charge);
        var tile = Tile(ChestRarity.Usual);

        _rig.T.Tap(tile.AdsButton);
        // The request does not have to exist right after the tap, so the rig is pumped until the
        // ad service has received it.
        _rig.Pump(() => _rig.Ads.Requests.Count == 1, "the tile's video");
        Assert.Equal(AdSource.GetChestUsual, _rig.Ads.Requests[0].Source);
        // False stands for a video not watched to its end, so the charge must remain and the tile
        // must stop waiting.
        _rig.Ads.Answer(false);

        Assert.Equal(1, Counter(ChestRarity.Usual).Current);
        Assert.Empty(_opened);
        Assert.False(tile.WaitsForVideo);
    }

    [Fact]
    public void Tile_WithoutNetworkTime_AsksForNoVideo_AndSaysSo()
    {
        // Online is not called here, unlike in the other video tests, so the tap must end in the
        // network alarm with no ad request and the charge kept.
        Give(ChestRarity.Usual, Hold.Charge);

        _rig.T.Tap(Tile(ChestRarity.Usual).AdsButton);
        _rig.Pump(() => _rig.Windows.IsOpen<WindowAlarm>(), "the network alarm");

        Assert.Empty(_rig.Ads.Requests);
        Assert.Equal(1, Counter(ChestRarity.Usual).Current);
    }

    [Fact]
    public void AVideoAskedByTheTileThenByTheWindow_GrantsOnceForTheWindowsAnswer()
    {
        _rig.Online();
        Give(ChestRarity.Usual, Hold.Charge);
        var tile = Tile(ChestRarity.Usual);
        _rig.T.Tap(tile.AdsButton);
        _rig.Pump(() => _rig.Ads.Requests.Count == 1, "the tile's video");

        // The tile's video is still unanswered when the window opens and asks for its own, which
        // makes two requests for one charge.
        _rig.T.Tap(tile.ViewButton);
        var window = _rig.Windows.Get<WindowChest>()!;
        Assert.True(window.AdsShown);
        _rig.T.Tap(window.AdsButton);
        _rig.Pump(() => _rig.Ads.Requests.Count == 2, "the window's video");
        // The window's request cancelled the tile's: that wait is over, with nothing granted.
        Assert.False(tile.WaitsForVideo);
        Assert.Empty(_opened);

        // This single answer must open one chest, use up the charge and close the chest window; a
        // grant for the tile as well would put a second chest in the list.
        _rig.Ads.Answer(true);

        Assert.Single(_opened);
        Assert.Equal(0, Counter(ChestRarity.Usual).Current);
        Assert.True(_rig.Windows.IsClosed<WindowChest>());
        Assert.NotNull(_rig.Windows.Get<WindowChestItemsReward>());
    }

    [Fact]
    public void RareTile_WithACharge_OpensFreeOnce()
    {
        Give(ChestRarity.Rare, Hold.Charge);

        _rig.T.Tap(Tile(ChestRarity.Rare).OpenButton);
        // The first tap used the only charge, so the second must neither open another chest nor
        // push the counter below zero.
        _rig.T.Tap(Tile(ChestRarity.Rare).OpenButton);

        Assert.Equal([ChestRarity.Rare], _opened.Select(c => c.Rarity));
        Assert.Equal(0, Counter(ChestRarity.Rare).Current);
    }

    [Theory]
    [InlineData(ChestRarity.Usual)]
    [InlineData(ChestRarity.Rare)]
    public void Window_ListsTheRareChestsCardsByRarity_AndHidesThemForAUsualChest(ChestRarity kind)
    {
        var window = ShopWindows.ShowChest(kind)!;
        var chest = ChestHelper.GetChest(kind)!;

        // The kind's localized name, never the enumeration name ("Usual" reads "Common").
        Assert.Equal(LocalizationHelper.GetLocale(kind.ToString()), window.Title);
        Assert.DoesNotContain(LocalizationHelper.MissingKeyPrefix, window.Title, StringComparison.Ordinal);
        Assert.Equal($"{chest.GoldMin}-{chest.GoldMax}", window.GoldRange);
        Assert.Equal(kind == ChestRarity.Rare, window.CardsShown);
        // Rarities with an amount of zero get no card: amounts 0, 3, 1 would give the cards 3x and
        // 1x. A usual chest lists none.
        var expected = kind == ChestRarity.Rare ? chest.RarityAmountDescription.Where(a => a > 0).Select(a => a + "x") : [];
        Assert.Equal(expected, window.Cards.Select(c => c.CardAmount));
    }

    [Fact]
    public void Window_ShortOfCrystals_OpensTheExchangeWithTheShortfall_AndAChestBoughtClosesIt()
    {
        Give(ChestRarity.Rare, Hold.Nothing);
        // The rare chest costs 150, so 100 crystals leave a shortfall of 50, which the exchange
        // must ask for while the balance stays at 100.
        _rig.SetCrystals(100);
        var window = ShopWindows.ShowChest(ChestRarity.Rare)!;
        Assert.Equal("150", window.BuyPrice);

        _rig.T.Tap(window.BuyButton);
        Assert.Equal(50, _rig.Windows.Get<WindowExchangeCrystals>()!.Amount);
        Assert.Equal(100, _rig.Crystals);

        _rig.Windows.Close<WindowExchangeCrystals>(false, false);
        _rig.SetCrystals(150);
        // The chest window stayed open behind the exchange, so the same button is tapped again,
        // and this time the purchase closes the window.
        _rig.T.Tap(window.BuyButton);
        Assert.Equal(0, _rig.Crystals);
        Assert.True(_rig.Windows.IsClosed<WindowChest>());
        Assert.Single(_opened);
    }

    [Fact]
    public void Window_ForAPackWithoutACrystalPrice_OffersNoCrystalOpening_AndSaysSo()
    {
        _rig.T.Log.ExpectError("No crystal price for the chest pack");
        Give(ChestRarity.Usual, Hold.Nothing);
        // Removes the pack's price before the window is built. With no key and no charge either,
        // none of the four openings is left to show.
        ShopHelper.GetChest(ChestRarity.Usual)!.Cost = [];

        var window = ShopWindows.ShowChest(ChestRarity.Usual)!;

        Assert.False(window.BuyShown || window.AdsShown || window.KeyShown || window.OpenShown);
    }
}
