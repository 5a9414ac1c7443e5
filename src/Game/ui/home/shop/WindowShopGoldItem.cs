/*
 * Builds one gold tile and spends crystals on it when the wallet covers the cost. Build creates
 * the objects and stores the pack id, then Start looks the pack up and passes it to Initialize,
 * which fills the texts, picture, scale and offset. A tap goes through OnClickBuy, which either
 * buys the pack or opens a warning and sends the player towards crystals. ReInitialize fills the
 * tile again from the kept pack.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A gold pack of the shop page, sold for crystals. Short of crystals, the player is told so and the
/// page scrolls to the crystal packs; nothing is spent.
/// </summary>
public sealed class WindowShopGoldItem : ShopTile
{
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";

    private string _shopPackId = "";
    /// <summary>
    /// Build overwrites both this offset and the scale below; Initialize applies them to the
    /// picture.
    /// </summary>
    private Vector3 _pictureOffset = Vector3.Zero;
    private Vector3 _pictureScale = new(0.45f, 0.45f, 0.45f);
    private UiText _title = null!;
    private UiText _sub_title = null!;
    private UiText _price = null!;
    private Image _picture = null!;
    private Static.ShopPack? _pack;

    public Static.ShopPack? Pack => _pack;

    public string ShopPackId => _shopPackId;

    public string TitleText => _title.Text;

    public string SubtitleText => _sub_title.Text;

    public string PriceText => _price.Text;

    public Button BuyButton { get; private set; } = null!;

    public override void ReInitialize()
    {
        if (_pack is not null)
            Initialize(_pack);
    }

    /// <summary>
    /// Fills the tile, or hides it when the pack lacks a crystal price or a gold reward.
    /// </summary>
    public void Initialize(Static.ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        _pack = pack;
        // The pack's own id is preferred as the locale key; OriginalId serves only when no text
        // exists for it.
        _sub_title.Text = LocalizationHelper.GetLocale(LocalizationHelper.IsLocaleExist(pack.Id) ? pack.Id : pack.OriginalId);
        _picture.Sprite = SpriteHelper.GetShopPackSprite(pack);
        _picture.Transform.LocalScale = _pictureScale;
        // Scale and position are assigned, not added to, so repeated refreshes do not shift or
        // shrink the picture further.
        _picture.Transform.LocalPosition = _pictureOffset;
        // The tile can show one price and one reward, so it takes the first crystal entry of the
        // cost and the first gold entry of the currency list.
        var price = pack.Cost.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals);
        var reward = pack.Currency.Find(c => c.Type == ProfilerWalletCurrencyType.Gold);
        if (price is null || reward is null)
        {
            Log.Error("no price or no reward" + pack.Id);
            // The name and picture are already set by now, but the whole tile goes inactive, so a
            // half-filled card is not seen. Nothing in this class switches it on again.
            GameObject.SetActive(false);
            return;
        }
        _title.Text = ShopPrices.Int(reward.Amount);
        _price.Text = ShopPrices.Int(price.Amount);
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Both are needed below: the pack for its cost, the player for the wallet and the shop.
        if (_pack is null || ProfileContext.Current.Player is not { } player)
            return;
        // The wallet is asked about the whole cost list before buying. With a cost of 100 crystals
        // and 80 in the wallet, control falls through to the warning and BuyShopPack is not
        // called.
        if (player.Wallet.Has(_pack.Cost))
        {
            player.Shop.BuyShopPack(_pack, false, 1f);
            return;
        }
        // The warning is shown first, with the currency panel requested, and only then is
        // WindowCurrency looked up. If that lookup gives null, the warning still stands and only
        // the move to the crystals is skipped.
        WindowManager.Instance?.Show<WindowBlackLineWarning>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(NeedCrystalsKey, true);
        WindowManager.Instance?.Get<WindowCurrency>()?.OnClickCrystals();
    }

    /// <summary>
    /// Subscribes to no purchase event, since nothing written by Initialize depends on earlier
    /// purchases.
    /// </summary>
    protected override void Start()
    {
        _pack = ShopHelper.GetShopPack(_shopPackId);
        if (_pack is null)
        {
            HideForMissingPack(_shopPackId);
            return;
        }
        Initialize(_pack);
    }

    internal static WindowShopGoldItem Build(Transform parent, string packId, Vector2 size)
    {
        var rect = WindowLook.Rect(parent, "Gold " + packId, size);
        // Reports the given size as the preferred one, so a layout group can give the tile its
        // room.
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var tile = rect.GameObject.AddComponent<WindowShopGoldItem>();
        tile._shopPackId = packId;
        // The pack pictures are drawn large; the tile shows them at under half size.
        tile._pictureScale = new Vector3(0.45f);
        tile._pictureOffset = new Vector3(0f, -6f, 0f);
        var buy = ShopLook.ListButton(rect.Transform, "Card", size, ShopLook.Center, Vector2.Zero, HomeLook.Bar, tile.OnClickBuy);
        tile.BuyButton = buy;
        tile.AddRedirect(buy);
        var top = ShopLook.Top;
        tile._title = HomeLook.Label(buy.Transform, "Amount", new Vector2(size.X - 20f, 60f), top, new Vector2(0f, -44f), 48f, WindowLook.Ink);
        var well = HomeLook.Place(buy.Transform, "PictureWell", new Vector2(size.X - 40f, 200f), top, new Vector2(0f, -190f));
        // At the scale of 0.45 the 440-unit picture comes out 198 units high, just inside the
        // 200-unit well.
        tile._picture = HomeLook.Picture(well.Transform, "Picture", null, new Vector2(440f, 440f), ShopLook.Center, Vector2.Zero);
        tile._sub_title = HomeLook.Label(buy.Transform, "Subtitle", new Vector2(size.X - 20f, 50f), top, new Vector2(0f, -315f), 32f, WindowLook.BodyInk, bold: false);
        var price = HomeLook.Card(buy.Transform, "Price", new Vector2(size.X - 40f, 84f), ShopLook.Bottom, new Vector2(0f, 56f), WindowLook.Accent);
        // Only the amount text is kept; the icon is fixed here, so Initialize writes a bare
        // number.
        tile._price = ShopLook.IconAmount(price.Transform, "Crystals", DataReferences.Of(parent.GameObject.Runtime).SpriteData.CrystalsIcon, Vector2.Zero, 42f, out _, WindowLook.AccentInk);
        return tile;
    }
}
