/*
 * Finds a crystal pack for a missing amount, sells it and then resumes what the shortfall
 * interrupted. ShopWindows shows the window first and calls Initialize next, which picks the pack,
 * keeps the caller's action and fills the texts that BuildLayout must already have created.
 * OnClickBuy only starts the purchase; its outcome arrives as a ShopBuyShopPackEvent in OnBought,
 * subscribed by OnShow, where the pack ids are compared before the action runs.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Covers a crystal shortfall with the smallest crystal pack of the table that holds enough, sold
/// through the store. The caller's continuation runs once, when that very pack's purchase completes
/// while the window is shown; closing without buying drops it.
/// </summary>
public sealed class WindowExchangeCrystals : WindowBase
{
    public const string FirstBuyKey = "window_exchange_crystals_firstbuy_title";
    public const string TitleKey = "window_exchange_crystals_title";

    private UiText _amountTitle = null!;
    private UiText _amountFirstBonusTitle = null!;
    private UiText _priceOldTitle = null!;
    private UiText _priceNewTitle = null!;
    private Image _picture = null!;
    private long _amount;
    private Static.ShopPack? _pack;
    /// <summary>
    /// Held from Initialize until the matching purchase or the close, whichever comes first.
    /// </summary>
    private Action? _action;
    private EventSubscription _purchases;

    /// <summary>The offered pack, or null when none covers the shortfall.</summary>
    public Static.ShopPack? Pack => _pack;

    public long Amount => _amount;

    public string AmountText => _amountTitle.Text;

    public string FirstBonusText => _amountFirstBonusTitle.Text;

    public string NewPrice => _priceNewTitle.Text;

    public string OldPrice => _priceOldTitle.Text;

    public bool OldPriceShown => _priceOldTitle.GameObject.ActiveSelf;

    public Button BuyButton { get; private set; } = null!;

    public void Initialize(long needCrystals, Action? action)
    {
        _amount = needCrystals;
        _action = action;
        // Find returns the first match, so the table has to list crystal packs in ascending order
        // for the smallest sufficient one to be offered. With packs of 80, 500 and 1200 and a need
        // of 300, the 500 row is taken.
        var row = ShopPackProvider.Instance.ItemList.Find(p => p.Type == ShopPackType.Crystals
            && p.Currency.Exists(c => c.Type == ProfilerWalletCurrencyType.Crystals && c.Amount >= needCrystals));
        // The row found may be any tier; its family gives the tier of the player's stage.
        _pack = row is null ? null : ShopHelper.GetShopPack(row.OriginalId);
        // Nothing can be offered, so the window closes before any text is filled, and OnClose
        // drops the action stored above.
        if (_pack is null)
        {
            Log.Error("Pack for " + needCrystals.ToString(CultureInfo.InvariantCulture) + " crystals not exist ");
            Close();
            return;
        }
        _picture.Sprite = SpriteHelper.GetShopPackSprite(_pack);
        var product = ShopHelper.GetProductByShopPack(_pack);
        var amount = _pack.Currency.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals)?.Amount ?? 0;
        var bonus = _pack.CurrencyFirstBuyBonus.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals)?.Amount ?? 0;
        // The bonus line stays empty when the pack has no crystal bonus or
        // ShopPrices.CrystalsBought is already true.
        _amountFirstBonusTitle.Text = bonus <= 0 || ShopPrices.CrystalsBought
            ? ""
            : string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(FirstBuyKey), bonus);
        _amountTitle.Text = "x" + ShopPrices.Int(amount);
        _priceNewTitle.Text = ShopPrices.Format(_pack, product);
        // CostPercent is a fraction: 0.25 formats the struck price with 1.25, while 0 hides it.
        var old = _pack.CostPercent > 0f;
        _priceOldTitle.Text = old ? ShopPrices.Format(_pack, product, _pack.CostPercent + 1f) : "";
        _priceOldTitle.GameObject.SetActive(old);
    }

    /// <summary>
    /// The window stays open after the tap, because the action may run only once the purchase event
    /// has arrived.
    /// </summary>
    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        ProfileContext.Current.Player?.Shop.BuyShopPack(_pack, false, 1f);
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        // Dropping the earlier subscription keeps a window shown twice from handling each purchase
        // twice.
        _purchases.Dispose();
        _purchases = Subscriptions.Subscribe<ShopBuyShopPackEvent>(OnBought);
    }

    protected override void OnClose()
    {
        _action = null;
    }

    private void OnBought(ShopBuyShopPackEvent e)
    {
        if (_pack is not null && e.ShopPack.Id == _pack.Id)
        {
            // The field is emptied before the call, so a purchase event raised while the action
            // runs cannot start it again.
            var action = _action;
            _action = null;
            action?.Invoke();
            Close();
        }
        // The crystals' own popup goes at once: the interrupted purchase speaks for itself.
        WindowManager.Instance?.Close<WindowShopReward>(false, true);
    }

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(900f, 1000f), out var title, Close);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        var well = HomeLook.Card(panel.Transform, "Pack", new Vector2(780f, 520f), ShopLook.Top, new Vector2(0f, -450f), HomeLook.Well);
        _picture = HomeLook.Picture(well.Transform, "Picture", null, new Vector2(300f, 300f), ShopLook.Center, new Vector2(0f, 60f));
        _amountTitle = HomeLook.Label(well.Transform, "Amount", new Vector2(700f, 90f), ShopLook.Bottom, new Vector2(0f, 120f), 72f, WindowLook.Ink);
        _amountFirstBonusTitle = HomeLook.Label(well.Transform, "FirstBonus", new Vector2(700f, 60f), ShopLook.Bottom, new Vector2(0f, 45f), WindowLook.SmallSize, ShopLook.Bonus);
        // Sits above the buy button and is activated by Initialize only for a pack with a price to
        // strike.
        _priceOldTitle = ShopLook.Struck(panel.Transform, "OldPrice", new Vector2(500f, 60f), ShopLook.Bottom, new Vector2(0f, 250f), WindowLook.BodySize);
        BuyButton = HomeLook.Button(panel.Transform, "Buy", new Vector2(460f, 130f), ShopLook.Bottom, new Vector2(0f, 130f), WindowLook.Accent, OnClickBuy);
        _priceNewTitle = ShopLook.Caption(BuyButton, "", 54f, WindowLook.AccentInk);
    }
}
