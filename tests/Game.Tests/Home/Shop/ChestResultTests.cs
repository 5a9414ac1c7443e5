/*
 * Tests the window that shows a chest's contents, on an EconomyRig with shipped content. The
 * constructor starts the shop, picks the usual chest with its pack, and records each pack bought
 * from the buy event. Tests set the pack's price and the wallet first and call Show afterwards,
 * then tap a button and compare wallet, recorded purchases and opened windows. The reveal test
 * instead steps the clock in tiny frames and notes when tiles and buttons become active.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The chest result: its reveal on game time and the offer to open another chest of its kind, on the game's content.</summary>
public sealed class ChestResultTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);
    private readonly Static.ShopPack _pack;
    private readonly Static.Chest _chest;
    private readonly List<Static.ShopPack> _bought = [];

    public ChestResultTests()
    {
        _rig.StartShop();
        _rig.Profile.T.Step();
        _chest = ChestHelper.GetChest(ChestRarity.Usual)!;
        _pack = ShopHelper.GetChest(_chest)!;
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => _bought.Add(e.ShopPack));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Registers the window templates before showing, so the window manager can build the window.
    /// Without a reward the chest result is empty, which is enough for tests that look only at the
    /// buttons.
    /// </summary>
    private WindowChestItemsReward Show(Static.ChestRewardContainer? reward = null)
    {
        ProfileWindowTemplates.RegisterAll(_rig.Profile.T.Runtime);
        var window = WindowManager.Instance!.Show<WindowChestItemsReward>()!;
        window.Initialize(_chest, reward ?? new Static.ChestRewardContainer());
        return window;
    }

    // The window's canvas takes its scale on the next frame; a finger can only tap what is drawn.
    private void Tap(Duskwater.Engine.UI.Button button)
    {
        _rig.Profile.T.Step();
        _rig.Profile.T.Tap(button);
    }

    [Fact]
    public void Reveal_ShowsTheTilesOneByOneOnGameTime_ThenTheButtons()
    {
        var reward = new Static.ChestRewardContainer();
        // The unknown item gets no tile: of the four items only amounts 2, 1 and 3 appear,
        // followed by the gold.
        reward.ItemContainer.AddRange([new("item_weapon_pistol", 2), new("item_unknown", 9), new("item_weapon_minigun", 1), new("item_weapon_submachine_gun", 3)]);
        reward.Currency.Add(new(ProfilerWalletCurrencyType.Gold, 120));
        var t = _rig.Profile.T;
        // Frames of 2 ms make the measured times fine enough for the narrow ranges checked below.
        t.Host.FrameSeconds = 0.002f;
        var window = Show(reward);
        Assert.Equal(["2", "1", "3", "120"], window.Items.Select(i => i.Title));

        // Frame by frame: the game time at which each tile shows, and at which the buttons return.
        var clock = t.Runtime.Clock;
        var start = clock.Time;
        var reveals = new List<double>();
        double? buttons = null;
        while (clock.Time - start < 4.0)
        {
            t.Step();
            var shown = window.Items.Count(i => i.Root.ActiveSelf);
            // Records at most one time per frame, so two tiles appearing together would put the
            // second a frame late and outside its expected range.
            if (shown > reveals.Count)
                reveals.Add(clock.Time - start);
            if (buttons is null && window.ButtonsContainer.ActiveSelf)
                buttons = clock.Time - start;
        }

        // Each wait ends on the frame after its time, so a few frames late at most.
        Assert.Equal(4, reveals.Count);
        // Tiles come 0.6 seconds apart from 1.4 on, and the buttons 0.2 after the last tile. The
        // 0.03 of slack equals fifteen frames of 2 ms.
        foreach (var (expected, actual) in new[] { 1.4, 2.0, 2.6, 3.2 }.Zip(reveals))
            Assert.InRange(actual, expected, expected + 0.03);
        Assert.InRange(buttons ?? 0, 3.4, 3.43);
        Assert.True(window.BackButton.GameObject.ActiveSelf);
        Assert.True(window.Glow.ActiveSelf);
        Assert.False(window.Particle.ActiveSelf);
    }

    [Fact]
    public void AChestPackWithoutACrystalPrice_OffersNoCrystalOpening_AndSaysSo()
    {
        _rig.Log.ExpectError("No crystal price for another chest of the pack");
        // Only a gold price is left, so no sale price in crystals can be worked out and the window
        // must log the expected error.
        _pack.Cost = [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Gold, 100)];

        var window = Show();

        Assert.False(window.BuyButton.GameObject.ActiveSelf);
        Assert.False(window.KeysButton.GameObject.ActiveSelf);
        // Tapping where the hidden button would be must not buy anything either.
        Tap(window.BuyButton);
        Assert.Empty(_bought);
    }

    private void Price(int crystals) => _pack.Cost = [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Crystals, crystals)];

    [Theory]
    [InlineData(100, "90")]
    [InlineData(5, "4")]
    public void WithoutAKey_ItOffersCrystalsAtNineTenths_AndChargesThat(int price, string shown)
    {
        Price(price);
        // Adds the difference to 500, so the balance is known whatever the profile started with;
        // at a price of 100 it must end at 410.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 500 - _rig.Crystals);
        var window = Show();

        Assert.False(window.KeysButton.GameObject.ActiveSelf);
        Assert.True(window.BuyButton.GameObject.ActiveSelf);
        Assert.Equal((price.ToString(System.Globalization.CultureInfo.InvariantCulture), shown), (window.FullPrice, window.SalePrice));

        Tap(window.BuyButton);
        Assert.Equal(500 - int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), _rig.Crystals);
        Assert.Equal([_pack], _bought);
    }

    [Fact]
    public void WithAKeyOfItsKind_OnlyTheKeyOpeningShows_AndTakesTheKey()
    {
        Price(100);
        // Two keys rather than one, so that the remaining 1 proves a single key was taken.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.KeysUsual, 2);
        var window = Show();

        Assert.True(window.KeysButton.GameObject.ActiveSelf);
        Assert.False(window.BuyButton.GameObject.ActiveSelf);
        Tap(window.KeysButton);
        Assert.Equal(1, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.KeysUsual));
        Assert.Equal([_pack], _bought);
    }

    [Fact]
    public void TooFewCrystals_OpensTheExchangeWithTheShortfallOfTheSecondBuyPrice_AndSpendsNothing()
    {
        // The exchange asks for the currency panel, a home-screen window this rig does not build.
        _rig.Log.ExpectError("no currency panel window is registered");
        Price(100);
        // The sale factor becomes 0.8, so a price of 100 drops to 80. With 70 crystals held the
        // shortfall is 10; measured against the full price it would be 30.
        SettingsProvider.Instance.Settings.ChestSaleSecondBuy = 0.8f;
        // Empties the balance first, so that exactly 70 remain after the addition.
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, _rig.Crystals);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 70);
        var window = Show();
        Assert.Equal("80", window.SalePrice);

        Tap(window.BuyButton);

        Assert.Equal(70, _rig.Crystals);
        Assert.Empty(_bought);
        Assert.Equal(10, WindowManager.Instance!.Get<WindowExchangeCrystals>()!.Amount);
    }
}
