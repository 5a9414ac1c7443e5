using System.Numerics;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Turns crystals into exactly the missing gold at a rate that grows with the last opened stage, then
/// runs the caller's continuation. Without enough crystals the buy button does nothing; the currency
/// panel shown with the window leads to the shop.
/// </summary>
public sealed class WindowExchangeGold : WindowBase
{
    public const string TitleKey = "window_exchange_gold_title";
    public const string EventFormat = "buy_gold_by_crystals_{0}";

    private UiText _amountTitle = null!;
    private UiText _priceTitle = null!;
    private long _amount;
    private long _price;
    private Action? _action;

    public long Amount => _amount;

    public long Price => _price;

    public string AmountText => _amountTitle.Text;

    public string PriceText => _priceTitle.Text;

    public Button BuyButton { get; private set; } = null!;

    public void Initialize(long needGold, Action? action)
    {
        var stage = ProfileContext.Current.Player?.Progress.GetLastOpenedStageNumber(StageType.Usual) ?? 0;
        // 64-bit: a large rate times a late stage must not wrap into a negative divisor.
        var divisor = (long)SettingsProvider.Instance.Settings.CrystalGoldExchangeCost * (stage + 1L);
        _price = divisor == 0 ? 1 : Math.Max(1, needGold / divisor);
        _amount = needGold;
        _action = action;
        _amountTitle.Text = ShopPrices.Int(_amount);
        _priceTitle.Text = ShopPrices.Int(_price);
    }

    /// <summary>The analytics suffix of a price: 10, 100 or 500.</summary>
    public static int PriceBand(long price) => price <= 10 ? 10 : price <= 100 ? 100 : 500;

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        var wallet = ProfileContext.Current.Player?.Wallet;
        if (wallet is null || wallet.Get(ProfilerWalletCurrencyType.Crystals) < _price)
            return;
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, _price);
        wallet.Add(ProfilerWalletCurrencyType.Gold, _amount);
        ProfileContext.Current.Analytics.CustomEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, EventFormat, PriceBand(_price)));
        var action = _action;
        _action = null;
        Close();
        action?.Invoke();
    }

    protected override void OnClose() => _action = null;

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(900f, 860f), out var title, Close);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        var sprites = DataReferences.Of(Runtime).SpriteData;
        var well = HomeLook.Card(panel.Transform, "Gold", new Vector2(780f, 400f), ShopLook.Top, new Vector2(0f, -390f), HomeLook.Well);
        HomeLook.Picture(well.Transform, "Picture", sprites.GoldIcon, new Vector2(220f, 220f), ShopLook.Center, new Vector2(0f, 60f));
        _amountTitle = HomeLook.Label(well.Transform, "Amount", new Vector2(700f, 90f), ShopLook.Bottom, new Vector2(0f, 70f), 72f, WindowLook.Ink);
        BuyButton = HomeLook.Button(panel.Transform, "Buy", new Vector2(420f, 130f), ShopLook.Bottom, new Vector2(0f, 130f), WindowLook.Accent, OnClickBuy);
        _priceTitle = ShopLook.IconAmount(BuyButton.Transform, "Price", sprites.CrystalsIcon, Vector2.Zero, 56f, out _, WindowLook.AccentInk);
    }
}
