/*
 * Drives the crystal and gold exchange windows on a ShopRig, which starts the game at its home
 * window with the shop page built. A test opens a window for a needed amount with an optional
 * continuation, then reads its texts or taps its buy button and checks the wallet, the window's
 * state and how often the continuation ran. Crystal purchases pass through the simulated store, so
 * those tests wait with StoreReady, tap, answer the dialog and step. Gold is paid for from the
 * wallet's crystals with no dialog. Fixture packs and the gold rate go into shared provider
 * instances and must be in place before the window is opened.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The two currency exchanges: which pack covers a crystal shortfall, its prices, the continuation, and the gold rate.</summary>
public sealed class ExchangeWindowTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so wallet, windows and store state start
    /// fresh and Dispose ends the rig after the case.
    /// </summary>
    private readonly ShopRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Three crystal families before the shipped ones: 30, 80 (with a stage-1 tier of 100) and 200 crystals.</summary>
    private void CrystalFamilies()
    {
        // The family goes into OriginalId and the tier into Stage, so two rows with the same
        // family and different stages are tiers of one pack.
        Static.ShopPack Pack(string id, string family, int stage, int crystals) => new()
        {
            Id = id,
            OriginalId = family,
            Stage = stage,
            Type = ShopPackType.Crystals,
            RealPrice = 1.99f,
            Currency = [new(ProfilerWalletCurrencyType.Crystals, crystals)],
        };
        // Goes in at index 0 because the first covering row wins: appended, a shipped pack would
        // answer a need of 35. The price test also relies on ItemList[0] being the 30-crystal row.
        ShopPackProvider.Instance.ItemList.InsertRange(0,
        [
            Pack("fx_crystals_30", "fx_crystals_30", 0, 30),
            Pack("fx_crystals_80", "fx_crystals_80", 0, 80),
            Pack("fx_crystals_80_s1", "fx_crystals_80", 1, 100),
            Pack("fx_crystals_200", "fx_crystals_200", 0, 200),
        ]);
    }

    private void AtStage(int stage)
    {
        if (stage > 0)
            _rig.Home.PlayedAFewLevels();
        // Playing a few levels is the one step forward made here, so this stops a case whose stage
        // the rig did not reach, before it can fail for a misleading reason.
        Assert.Equal(stage, _rig.Player.Progress.GetLastOpenedStageNumber(StageType.Usual));
    }

    /// <summary>
    /// For a need of 35 the 30 row is too small and the 80 row is found; its family then gives the
    /// 80 pack at stage 0 and the 100 pack at stage 1. For 90 the 80 row fails too and the 100 row
    /// is found.
    /// </summary>
    [Theory]
    [InlineData(0, 35, "fx_crystals_80")]
    [InlineData(1, 35, "fx_crystals_80_s1")]
    // The row found is the family's later tier: its family still resolves, to the player's tier.
    [InlineData(1, 90, "fx_crystals_80_s1")]
    public void Crystals_OfferTheFirstFamilyThatCovers_InThePlayersTier(int stage, long need, string offered)
    {
        CrystalFamilies();
        AtStage(stage);

        var window = ShopWindows.ShowExchangeCrystals(need, null)!;

        Assert.Equal(offered, window.Pack?.Id);
        Assert.True(_rig.Windows.IsOpen<WindowExchangeCrystals>());
    }

    [Fact]
    public void Crystals_WithNoPackLargeEnough_SayWhy_AndClose()
    {
        _rig.T.Log.ExpectError("Pack for 1000000 crystals not exist ");

        // The continuation throws, so resuming without a purchase would fail the test instead of
        // passing unnoticed.
        ShopWindows.ShowExchangeCrystals(1_000_000, () => throw new InvalidOperationException("must not resume"));
        _rig.T.Step();

        Assert.True(_rig.Windows.IsClosed<WindowExchangeCrystals>());
    }

    /// <summary>
    /// The old price is the real price times one plus the cost percent: 5 * (1 + 1) = 10, and 0.99
    /// * 1.25 = 1.2375, shown as 1.24. A percent of 0 leaves the text empty and hidden.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, "5 $", "10 $", true)]
    [InlineData(0f, 5f, "5 $", "", false)]
    [InlineData(0.25f, 0.99f, "0.99 $", "1.24 $", true)]
    public void Crystals_WithoutAProduct_PriceInDollars_AndTheOldPriceOnlyWithACostPercent(float costPercent, float realPrice, string newPrice, string oldPrice, bool oldShown)
    {
        CrystalFamilies();
        // This is the 30-crystal fixture, and the need of 10 below is covered by it, so the edited
        // row is the one offered; "x30" confirms that.
        var pack = ShopPackProvider.Instance.ItemList[0];
        pack.CostPercent = costPercent;
        pack.RealPrice = realPrice;

        var window = ShopWindows.ShowExchangeCrystals(10, null)!;

        Assert.Equal((newPrice, oldPrice, oldShown), (window.NewPrice, window.OldPrice, window.OldPriceShown));
        Assert.Equal("x30", window.AmountText);
    }

    [Fact]
    public void Crystals_WithTheStoresProduct_PriceInItsCurrency_AndTheBonusLineGoesWithTheFirstPurchase()
    {
        _rig.StoreReady();
        var window = ShopWindows.ShowExchangeCrystals(50, null)!;
        Assert.Equal("shop_pack_crystals_1", window.Pack!.Id);
        Assert.Equal("0.99 <color=#f5d692>USD</color>", window.NewPrice);
        Assert.Equal("+80 as a first purchase bonus", window.FirstBonusText);

        // The saved flag marks a purchase as already made. Initialize runs again on the open
        // window so that its bonus line is worked out anew.
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopPackBuyed, true);
        window.Initialize(50, null);
        Assert.Equal("", window.FirstBonusText);
    }

    [Fact]
    public void Crystals_ContinueOnceOnTheirOwnPacksPurchase_NotOnACancelOrAnotherPack()
    {
        _rig.StoreReady();
        // Enough crystals to pay for the gold pack bought further down, which therefore needs no
        // store dialog.
        _rig.SetCrystals(500);
        var resumed = 0;
        var window = ShopWindows.ShowExchangeCrystals(50, () => resumed++)!;

        _rig.T.Tap(window.BuyButton);
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Cancel);
        _rig.T.Step();
        Assert.True(_rig.Windows.IsOpen<WindowExchangeCrystals>());

        // Another pack's purchase closes its popup but resumes nothing.
        _rig.Player.Shop.BuyShopPack(ShopHelper.GetShopPack("shop_pack_gold_1"), false, 1f);
        _rig.T.Step();
        Assert.True(_rig.Windows.IsClosed<WindowShopReward>());
        Assert.Equal(0, resumed);

        _rig.T.Tap(window.BuyButton);
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        _rig.T.Step();
        Assert.Equal(1, resumed);
        Assert.True(_rig.Windows.IsClosed<WindowExchangeCrystals>());
        Assert.True(_rig.Windows.IsClosed<WindowShopReward>());

        // Buys the same pack again after the window has closed; the count staying at 1 shows that
        // the finished continuation is no longer attached to that pack.
        _rig.Player.Shop.BuyShopPack(ShopHelper.GetShopPack("shop_pack_crystals_1"), false, 1f);
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        _rig.T.Step();
        Assert.Equal(1, resumed);
    }

    /// <summary>
    /// At stage 1 the rate counts twice: 25 * 2 = 50 gold per crystal, so 250 costs 5, while 30 /
    /// 50 is below one and costs 1. A rate of 0 also gives 1 rather than a division by zero. With
    /// int.MaxValue the divisor is 4,294,967,294, and 10,000,000,000 over it is 2.33, charged as 2.
    /// </summary>
    [Theory]
    [InlineData(25, 250L, 5L)]
    [InlineData(25, 30L, 1L)]
    [InlineData(0, 250L, 1L)]
    // The rate times the stage is 64-bit: 32 bits would wrap it negative and charge 1.
    [InlineData(int.MaxValue, 10_000_000_000L, 2L)]
    public void Gold_PriceIsTheShortfallOverTheStageRate_AtLeastOne(int rate, long need, long price)
    {
        AtStage(1);
        SettingsProvider.Instance.Settings.CrystalGoldExchangeCost = rate;

        var window = ShopWindows.ShowExchangeGold(need, null)!;

        Assert.Equal((need, price), (window.Amount, window.Price));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.PriceText);
    }

    [Fact]
    public void Gold_Buy_TradesTheCrystals_ReportsTheBand_ThenContinues_AndTooFewCrystalsDoNothing()
    {
        AtStage(1);
        SettingsProvider.Instance.Settings.CrystalGoldExchangeCost = 25;
        var resumed = 0;
        var window = ShopWindows.ShowExchangeGold(250, () => resumed++)!;
        // The price is 5, so 4 is the largest balance that must be refused. The failed tap leaves
        // the window open, and the second tap reuses it once the balance is exactly enough.
        _rig.SetCrystals(4);
        var gold = _rig.Gold;

        _rig.T.Tap(window.BuyButton);
        Assert.Equal((4L, gold, 0), (_rig.Crystals, _rig.Gold, resumed));
        Assert.True(_rig.Windows.IsOpen<WindowExchangeGold>());

        _rig.SetCrystals(5);
        _rig.T.Tap(window.BuyButton);
        Assert.Equal((0L, gold + 250, 1), (_rig.Crystals, _rig.Gold, resumed));
        Assert.True(_rig.Windows.IsClosed<WindowExchangeGold>());
        // The price of 5 falls in the lowest band, so the event's name ends in 10, not in the
        // price itself.
        Assert.True(_rig.T.Log.Contains(SimulatedAnalyticsPlatform.DesignLinePrefix + "buy_gold_by_crystals_10"));
    }

    /// <summary>
    /// A band's upper bound belongs to it: 10 stays in band 10, while 11 moves on to 100 and 101 to
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 100)]
    [InlineData(100, 100)]
    [InlineData(101, 500)]
    public void Gold_AnalyticsBand_OfAPrice(long price, int band) => Assert.Equal(band, WindowExchangeGold.PriceBand(price));

    [Fact]
    public void Callers_ShortOfCrystals_OpenTheExchangeWithTheirShortfall_AndResumeOnThePurchase()
    {
        HomeServices.Of(_rig.Runtime).Connections = new HomeConnections();
        _rig.StoreReady();
        _rig.SetCrystals(70);
        _rig.Windows.Show<WindowBuyEnergy>()!.Initialize(null);
        _rig.T.Tap(_rig.Windows.Get<WindowBuyEnergy>()!.ButtonNamed("Buy"));

        var exchange = _rig.Windows.Get<WindowExchangeCrystals>()!;
        // The energy costs 100 and the wallet holds 70, so the exchange must be asked for the
        // missing 30, not for the full cost.
        Assert.Equal(30, exchange.Amount);
        _rig.T.Tap(exchange.BuyButton);
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        _rig.T.Step();

        // 70 + 80 + the first purchase's 80, less the 100 the energy cost.
        Assert.Equal(130, _rig.Crystals);
        Assert.True(_rig.Windows.IsClosed<WindowExchangeCrystals>());
    }
}
