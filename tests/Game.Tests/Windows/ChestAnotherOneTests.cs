/*
 * Checks how the chest reward window prices and sells another chest of the same kind. The
 * constructor starts the shop, finds the Usual chest and the shop pack that sells it, and records
 * each bought pack from ShopBuyShopPackEvent in _bought. A test first sets the pack's price and
 * the wallet, then calls Show and one of the click handlers, and compares the wallet with _bought.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows;

/// <summary>The chest window's offer to open another chest of its kind, on the game's content.</summary>
public sealed class ChestAnotherOneTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);
    private readonly Static.ShopPack _pack;
    private readonly Static.Chest _chest;
    private readonly List<Static.ShopPack> _bought = [];

    public ChestAnotherOneTests()
    {
        _rig.StartShop();
        _rig.Profile.T.Step();
        _chest = ChestHelper.GetChest(ChestRarity.Usual)!;
        _pack = ShopHelper.GetChest(_chest)!;
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => _bought.Add(e.ShopPack));
    }

    public void Dispose() => _rig.Dispose();

    private WindowChestItemsReward Show()
    {
        // The templates are registered first so that the window manager has a
        // WindowChestItemsReward to show.
        ProfileWindowTemplates.RegisterAll(_rig.Profile.T.Runtime);
        var window = WindowManager.Instance!.Show<WindowChestItemsReward>()!;
        window.Initialize(_chest, new Static.ChestRewardContainer());
        return window;
    }

    /// <summary>
    /// Changes the cost on the shop's own pack object, so it has to run before Show for the window
    /// to offer the new price.
    /// </summary>
    private void Price(int crystals) => _pack.Cost = [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Crystals, crystals)];

    /// <summary>
    /// A price of 5 gives 4.5 at nine tenths, which is shown and charged as 4.
    /// </summary>
    [Theory]
    [InlineData(100, "90")]
    [InlineData(5, "4")]
    public void WithoutAKey_ItOffersCrystalsAtNineTenths_AndChargesThat(int price, string shown)
    {
        Price(price);
        // Brings the balance to exactly 500, so the charge can be read off: 410 is left after
        // paying 90, 496 after paying 4.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 500 - _rig.Crystals);
        var window = Show();

        Assert.False(window.KeysButton.GameObject.ActiveSelf);
        Assert.True(window.BuyButton.GameObject.ActiveSelf);
        Assert.Equal((price.ToString(System.Globalization.CultureInfo.InvariantCulture), shown), (window.FullPrice, window.SalePrice));

        window.OnClickBuy();
        Assert.Equal(500 - int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), _rig.Crystals);
        Assert.Equal([_pack], _bought);
    }

    [Fact]
    public void WithAKeyOfItsKind_OnlyTheKeyOpeningShows_AndTakesTheKey()
    {
        Price(100);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.KeysUsual, 2);
        var window = Show();

        Assert.True(window.KeysButton.GameObject.ActiveSelf);
        Assert.False(window.BuyButton.GameObject.ActiveSelf);
        window.OnClickKeys();
        // Two keys were added and one is left. The pack is still reported as bought although no
        // crystals were asked for.
        Assert.Equal(1, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.KeysUsual));
        Assert.Equal([_pack], _bought);
    }

    [Fact]
    public void TooFewCrystals_OpensTheExchangeWithTheShortfallOfTheSecondBuyPrice_AndSpendsNothing()
    {
        // The exchange asks for the currency panel, a home-screen window this rig does not build.
        _rig.Log.ExpectError("no currency panel window is registered");
        Price(100);
        // The reduced price follows this setting: 100 at 0.8 is 80, and with 70 crystals held the
        // exchange is asked for the missing 10.
        SettingsProvider.Instance.Settings.ChestSaleSecondBuy = 0.8f;
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, _rig.Crystals);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 70);
        var window = Show();
        Assert.Equal("80", window.SalePrice);

        window.OnClickBuy();

        Assert.Equal(70, _rig.Crystals);
        Assert.Empty(_bought);
        Assert.Equal(10, WindowManager.Instance!.Get<WindowExchangeCrystals>()!.Amount);
    }
}
