using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The subscription offer: a floating picture, the store price and a description carrying the links to
/// the terms of use and the privacy policy. Without a store product it closes at once. A completed
/// purchase of its own pack closes it; other purchases leave it open.
/// </summary>
public sealed class WindowSubscription : WindowBase
{
    public const string DescriptionKey = "window_subscription_description";
    public const string TermsKey = "window_subscription_lua";
    public const string PrivacyKey = "window_subscription_pp";
    public const string PriceKey = "window_subscription_try_free_subtitle";
    public const string MoreKey = "window_subscription_more";
    public const string BuyKey = "window_subscription_buy";

    private UiText _title = null!;
    private UiText _price = null!;
    private UiText _description = null!;
    private Image _picture = null!;
    private Static.ShopPack? _subscription;
    private Tween? _tween;
    private Vector3 _startPos;
    private EventSubscription _purchases;

    /// <summary>The two pages the description links to; nothing else is ever opened from here.</summary>
    public static string TermsAddress => UrlHelper.TermsOfUseUrl;

    public static string PrivacyAddress => UrlHelper.PrivacyPolicyUrl;

    public Static.ShopPack? Subscription => _subscription;

    public UiText Description => _description;

    public string TitleText => _title.Text;

    public string PriceText => _price.Text;

    public Transform PictureTransform => _picture.Transform;

    public Button BuyButton { get; private set; } = null!;

    public void Initialize(Static.ShopPack subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        _subscription = subscription;
        var product = ShopHelper.GetProductByShopPack(subscription);
        if (product is null)
        {
            Close();
            return;
        }
        _tween?.Kill();
        _picture.Transform.LocalPosition = _startPos;
        _tween = _picture.Transform.TweenLocalMoveY(_startPos.Y + 30f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime().SetTarget(_picture.Transform);

        _title.Text = LocalizationHelper.GetLocale(subscription.Id);
        var price = ShopPrices.Format(subscription, product, 1f, colouredCode: false);
        var terms = Link(TermsAddress, LocalizationHelper.GetLocale(TermsKey));
        var privacy = Link(PrivacyAddress, LocalizationHelper.GetLocale(PrivacyKey));
        // Placeholders are put in by hand: a stray brace in a translation must not break the window.
        _description.Text = LocalizationHelper.GetLocale(DescriptionKey)
            .Replace("{0}", price, StringComparison.Ordinal)
            .Replace("{1}", terms, StringComparison.Ordinal)
            .Replace("{2}", privacy, StringComparison.Ordinal);
        _description.FontStyle = FontStyle.Normal;
        _price.Text = LocalizationHelper.GetLocale(PriceKey).Replace("{0}", price, StringComparison.Ordinal);
        _purchases.Dispose();
        _purchases = Subscriptions.Subscribe<ShopBuyShopPackEvent>(OnBought);
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        ProfileContext.Current.Player?.Shop.BuyShopPack(_subscription, false, 1f);
    }

    /// <summary>Opens the page of the link under the pointer, if there is one.</summary>
    public void OnClickDescription()
    {
        var id = _description.FindLinkAt(Runtime.Ui.Events.Pointer.Position);
        if (id is not null)
            OpenLink(id);
    }

    /// <summary>
    /// Opens a link (spaces removed) only when it is one of the two pages built here, over https;
    /// anything else is refused with an error line. Returns whether the page went to the opener.
    /// </summary>
    internal bool OpenLink(string linkId)
    {
        var address = linkId.Replace(" ", "", StringComparison.Ordinal);
        var page = address == TermsAddress ? TermsAddress : address == PrivacyAddress ? PrivacyAddress : null;
        if (page is null || !Uri.TryCreate(page, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"Subscription link refused: \"{address}\" is not one of the game's pages.");
            return false;
        }
        // The page built here is opened, never the text of the link itself.
        return Runtime.App.OpenUrl(page);
    }

    protected override void OnCreate()
    {
        _startPos = _picture.Transform.LocalPosition + new Vector3(0f, 25f, 0f);
        _picture.Transform.LocalPosition = _startPos;
    }

    protected override void OnDestroy() => _tween?.Kill();

    private void OnBought(ShopBuyShopPackEvent e)
    {
        if (_subscription is not null && e.ShopPack.Id == _subscription.Id)
            Close();
    }

    private static string Link(string address, string text) =>
        string.Format(CultureInfo.InvariantCulture, "<link=\"{0} \"><u><color={1}>{2}</color></u></link>", address, WindowLook.LinkHex, text);

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(960f, 1500f), out _title, Close);
        var glow = HomeLook.Picture(panel.Transform, "Glow", WindowLook.RingSprite(Runtime), new Vector2(460f, 460f), ShopLook.Top, new Vector2(0f, -420f));
        glow.Color = WindowLook.Accent with { A = 0.35f };
        var pack = ShopPackProvider.Instance.ItemList.FirstOrDefault(p => p.Type == ShopPackType.Subscription);
        _picture = HomeLook.Picture(panel.Transform, "Picture", pack is null ? HomeLook.Icon("subscription") : SpriteHelper.GetShopPackSprite(pack), new Vector2(360f, 360f), ShopLook.Top, new Vector2(0f, -420f));
        _price = HomeLook.Label(panel.Transform, "Price", new Vector2(860f, 70f), ShopLook.Top, new Vector2(0f, -700f), WindowLook.BodySize, WindowLook.Accent);
        _description = HomeLook.Label(panel.Transform, "Description", new Vector2(840f, 380f), ShopLook.Top, new Vector2(0f, -950f), 36f, WindowLook.BodyInk, bold: false);
        _description.RaycastTarget = true;
        var tap = _description.GameObject.AddComponent<Button>();
        tap.Transition = Selectable.TransitionType.None;
        tap.OnClick.AddListener(OnClickDescription);
        BuyButton = HomeLook.Button(panel.Transform, "Buy", new Vector2(520f, 140f), ShopLook.Bottom, new Vector2(0f, 130f), WindowLook.Accent, OnClickBuy);
        ShopLook.Caption(BuyButton, BuyKey, WindowLook.BodySize, WindowLook.AccentInk);
    }
}
