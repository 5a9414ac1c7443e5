using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The contents of a chest just opened: its cards and its gold, and the offer to open another of the
/// same kind at once, with a key of its kind when the wallet holds one, else for crystals at 0.9 of the
/// chest pack's price. The roll is shown before the profile is credited with it; the window itself
/// grants nothing, every opening goes through the shop.
/// </summary>
public sealed class WindowChestItemsReward : WindowBase
{
    public const string TitleKey = "window_chest_items_reward_title";
    public const string AnotherOneKey = "window_chest_items_reward_another";
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";
    public const string OpenSound = "open_chest";

    /// <summary>The share of the chest pack's crystal price that another opening from here costs.</summary>
    public const float AnotherSale = 0.9f;

    private UiText _title = null!;
    private RewardList _rewards = null!;
    private UiText _anotherOneTitle = null!;
    private UiText _buyKeysPriceTitle = null!;
    private UiText _buyGoldPriceTitle = null!;
    private UiText _buyGoldSalePriceTitle = null!;
    private Image _buyKeyIcon = null!;
    private Image _buyGoldIcon = null!;

    public Static.Chest? Chest { get; private set; }

    public RewardList Rewards => _rewards;

    public Button KeysButton { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    /// <summary>The crystal price of another opening, as the buy button shows it.</summary>
    public string SalePrice => _buyGoldPriceTitle.Text;

    /// <summary>The chest pack's own crystal price, shown struck beside the sale price.</summary>
    public string FullPrice => _buyGoldSalePriceTitle.Text;

    public void Initialize(Static.Chest chest, Static.ChestRewardContainer reward)
    {
        ArgumentNullException.ThrowIfNull(chest);
        ArgumentNullException.ThrowIfNull(reward);
        AudioManager.Instance?.PlayOneShot(OpenSound);
        Chest = chest;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        _rewards.Fill(reward.ItemContainer, reward.Currency, null, 0);

        KeysButton.GameObject.SetActive(false);
        BuyButton.GameObject.SetActive(false);
        _anotherOneTitle.Text = LocalizationHelper.GetLocale(AnotherOneKey);
        var keys = ProfileContext.Of(Runtime).Player?.Wallet.Get(KeyCurrency) ?? 0;
        if (keys >= 1)
        {
            KeysButton.GameObject.SetActive(true);
            _buyKeysPriceTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", keys, 1);
            _buyKeyIcon.Sprite = SpriteHelper.GetCurrencyIcon(KeyCurrency);
        }
        else if (ChestPack?.Cost is { Count: > 0 } cost)
        {
            BuyButton.GameObject.SetActive(true);
            _buyGoldSalePriceTitle.Text = cost[0].Amount.ToString(CultureInfo.InvariantCulture);
            _buyGoldPriceTitle.Text = Shop.SalePrice(cost[0].Amount, AnotherSale).ToString(CultureInfo.InvariantCulture);
            _buyGoldIcon.Sprite = SpriteHelper.GetCurrencyIcon(cost[0].Type);
        }
        _anotherOneTitle.GameObject.SetActive(KeysButton.GameObject.ActiveSelf || BuyButton.GameObject.ActiveSelf);
    }

    /// <summary>Another opening for keys of the chest's kind; the shop refuses when the wallet holds too few.</summary>
    public void OnClickKeys()
    {
        var pack = ChestPack;
        var player = ProfileContext.Of(Runtime).Player;
        if (pack is null || player is null)
            return;
        player.Shop.BuyShopPack(pack, [new Static.CurrencyContainer(KeyCurrency, SettingsProvider.Instance.Settings.ChestKeysPrice)], false, 1f);
    }

    /// <summary>
    /// Another opening for crystals at 0.9 of the chest pack's price. Short of crystals (tested against
    /// the settings' second-buy factor) the player is told so and nothing is spent.
    /// </summary>
    public void OnClickBuy()
    {
        var pack = ChestPack;
        var player = ProfileContext.Of(Runtime).Player;
        if (pack is null || player is null)
            return;
        var entry = pack.Cost.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals);
        var needed = entry is null ? 0 : Shop.SalePrice(entry.Amount, SettingsProvider.Instance.Settings.ChestSaleSecondBuy);
        if (needed - player.Wallet.Get(ProfilerWalletCurrencyType.Crystals) > 0)
        {
            WindowManager.Instance?.Show<WindowBlackLineWarning>()?.Initialize(NeedCrystalsKey, true);
            return;
        }
        player.Shop.BuyShopPack(pack, [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Crystals, entry?.Amount ?? 0)], false, AnotherSale);
    }

    private ProfilerWalletCurrencyType KeyCurrency =>
        Chest?.Rarity == ChestRarity.Usual ? ProfilerWalletCurrencyType.KeysUsual : ProfilerWalletCurrencyType.KeysRare;

    private Static.ShopPack? ChestPack => Chest is null ? null : ShopHelper.GetChest(Chest);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _rewards = RewardList.AddTo(panel);
        _anotherOneTitle = WindowLook.Text(panel, "AnotherOne", WindowLook.BodySize, WindowLook.Accent, bold: true);
        var row = WindowLook.AddButtonRow(panel);
        KeysButton = PriceButton(row, "Keys", OnClickKeys, out _buyKeyIcon, out _buyKeysPriceTitle);
        BuyButton = PriceButton(row, "Buy", OnClickBuy, out _buyGoldIcon, out _buyGoldPriceTitle);
        _buyGoldSalePriceTitle = WindowLook.Text(BuyButton.GetComponent<RectTransform>()!, "FullPrice", WindowLook.SmallSize, WindowLook.AccentInk with { A = 0.55f });
        var full = _buyGoldSalePriceTitle.GetComponent<RectTransform>()!;
        full.AnchorMin = full.AnchorMax = new Vector2(1f, 1f);
        full.Pivot = new Vector2(1f, 1f);
        full.SizeDelta = new Vector2(140f, 50f);
        full.AnchoredPosition = new Vector2(-24f, -10f);
        var strike = WindowLook.Rect(full.Transform, "Strike", new Vector2(90f, 5f));
        WindowLook.Sliced(strike, WindowLook.AccentInk with { A = 0.55f });
        WindowLook.AddButton(row.Transform, "Close", WindowDialogKeys.Close, WindowLook.ButtonStyle.Secondary, Close);
    }

    /// <summary>A primary button showing a currency icon and a price in place of a caption.</summary>
    private static Button PriceButton(RectTransform row, string name, Action onClick, out Image icon, out UiText price)
    {
        var button = WindowLook.AddButton(row.Transform, name, "", WindowLook.ButtonStyle.Primary, onClick);
        var label = button.GetComponentInChildren<UiText>(includeInactive: true)!;
        if (label.GetComponent<TextUiLocalizer>() is { } localizer)
            localizer.Enabled = false;
        label.Alignment = TextAnchor.MiddleCenter;
        var labelRect = label.GetComponent<RectTransform>()!;
        labelRect.AnchorMin = new Vector2(0.42f, 0f);
        labelRect.AnchorMax = new Vector2(1f, 1f);
        price = label;
        var iconRect = WindowLook.Rect(button.Transform, "Icon", new Vector2(84f, 84f));
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0.28f, 0.5f);
        icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return button;
    }
}
