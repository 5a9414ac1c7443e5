/*
 * Tracks how many videos an offer still needs and swaps the watch button for the get button when
 * none remain. A watch click stores its request, and the answer is matched against it before the
 * offer's count goes up. The texts and buttons are not touched there: they follow
 * ShopOfferChangeEvent. A purchase event makes the row destroy itself and then call the callback
 * given to Initialize. Build has to come before Initialize.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One offer unlocked by videos: its parts, the videos still to watch, and a watch or a get button.
/// Each watched video counts once, on the answer to this row's own request; getting the pack removes
/// the row and lets the window reload.
/// </summary>
public sealed class WindowSpecialOfferAdsItem : Component
{
    public const float TileSize = 150f;

    private RectTransform _itemsTransform = null!;
    private UiText _title = null!;
    private UiText _titleCounter = null!;
    private GameObject _buttonGet = null!;
    private GameObject _buttonAds = null!;
    private Action? _onUpdate;
    private Core.ShopOfferAds? _offer;
    /// <summary>
    /// Null while no answer is awaited; it is the token an answer must match to count.
    /// </summary>
    private AdRequest? _adRequest;
    // The row listens for the offer it shows; a new Initialize starts over.
    private SubscriptionScope? _listening;

    public Core.ShopOfferAds? Offer => _offer;

    public string TitleText => _title.Text;

    public string CounterText => _titleCounter.Text;

    public bool GetShown => _buttonGet.ActiveSelf;

    public bool AdsShown => _buttonAds.ActiveSelf;

    public bool WaitsForVideo => _adRequest is not null;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_itemsTransform);

    public Button GetButton { get; private set; } = null!;

    public Button AdsButton { get; private set; } = null!;

    public void Initialize(Core.ShopOffer offer, Action? onUpdate)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _onUpdate = onUpdate;
        _title.Text = LocalizationHelper.GetLocale(offer.Id);
        // A plain offer becomes null here. The counter then reads 0 and the watch button shows,
        // but OnClickShow returns without sending a request.
        _offer = offer as Core.ShopOfferAds;
        if (!offer.IsActive())
            Runtime.Destroy(GameObject);
        var require = _offer?.AdsRequire ?? 0;
        var seen = _offer?.AdsSeen ?? 0;
        // With 5 videos required and 2 seen the button reads 3.
        _titleCounter.Text = (require - seen).ToString(CultureInfo.InvariantCulture);
        var ready = _offer?.IsReady ?? false;
        // Exactly one of the two buttons is active; Build puts them in the same place.
        _buttonAds.SetActive(!ready);
        _buttonGet.SetActive(ready);

        RewardTiles.Clear(_itemsTransform);
        if (offer.ShopPack is { } pack)
        {
            RewardTiles.Items(_itemsTransform, TileSize, pack.Items);
            RewardTiles.Features(_itemsTransform, TileSize, pack.Features);
            RewardTiles.RandomCards(_itemsTransform, TileSize, pack.ItemsRandomByRarity);
            RewardTiles.Currencies(_itemsTransform, TileSize, pack.Currency);
        }
        var listening = _listening ??= Own(new SubscriptionScope());
        // Drops the handlers of an earlier Initialize, so one event is not handled twice.
        listening.Clear();
        listening.Subscribe<ShopBuyShopPackEvent>(OnBought);
        listening.Subscribe<ShopOfferChangeEvent>(OnOfferChange);
    }

    /// <summary>Asks for a video; only the answer to this row's latest request counts.</summary>
    public void OnClickShow()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_offer is null || ProfileContext.Current.Advertisement is not { } ads)
            return;
        // Declared before the call so that the callback can capture it. An answer arriving before
        // the call returns still finds null here and is ignored.
        AdRequest? request = null;
        request = ads.RequestRewardedVideo(AdSource.GetSpecialPack, _offer.Id, shown => OnVideoCompleted(request, shown));
        // A request that is already completed is not stored, or the row would go on waiting for an
        // answer. Storing a new one replaces the last, whose late answer then no longer matches.
        if (!request.IsCompleted)
            _adRequest = request;
    }

    public void OnClickGet()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_offer is { IsReady: true })
            ProfileContext.Current.Player?.Shop.BuyShopPack(_offer.ShopPack, false, 1f);
    }

    /// <summary>
    /// An answer that comes after the row is gone finds no matching request and counts nothing.
    /// </summary>
    protected override void OnDestroy() => _adRequest = null;

    private void OnVideoCompleted(AdRequest? request, bool shown)
    {
        if (request is null || !ReferenceEquals(request, _adRequest))
            return;
        // Cleared before the count goes up, so a repeat of the same answer fails the check above.
        // A video that was not shown also ends the wait, without counting.
        _adRequest = null;
        if (shown && !IsDestroyed)
            _offer?.AddAdsSeen();
    }

    private void OnOfferChange(ShopOfferChangeEvent e)
    {
        // A change without an offer is a plain offer's; it says nothing about this row.
        if (e.Offer is not Core.ShopOfferAds changed || _offer is null || changed.ShopPack?.OriginalId != _offer.ShopPack?.OriginalId)
            return;
        // The event only says when to look; the numbers come from the row's own offer.
        _titleCounter.Text = (_offer.AdsRequire - _offer.AdsSeen).ToString(CultureInfo.InvariantCulture);
        if (_offer.AdsSeen >= _offer.AdsRequire)
        {
            _buttonAds.SetActive(false);
            _buttonGet.SetActive(true);
        }
    }

    private void OnBought(ShopBuyShopPackEvent e)
    {
        // Compares OriginalId, as OnOfferChange does, so a pack with another Id but the same
        // OriginalId also removes the row.
        if (_offer?.ShopPack is not { } pack || e.ShopPack.OriginalId != pack.OriginalId)
            return;
        // The order matters: the handlers go first so that the dying row hears no more events, and
        // the row is destroyed at once so that it is gone before the callback rebuilds the list.
        _listening?.Clear();
        Runtime.DestroyImmediate(GameObject);
        _onUpdate?.Invoke();
    }

    internal static WindowSpecialOfferAdsItem Build(Transform parent)
    {
        var size = new Vector2(900f, 330f);
        var rect = WindowLook.Rect(parent, nameof(WindowSpecialOfferAdsItem), size);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        // The window's column sizes its rows by this height.
        element.PreferredHeight = size.Y;
        var row = rect.GameObject.AddComponent<WindowSpecialOfferAdsItem>();
        WindowLook.Sliced(WindowLook.Stretched(rect.Transform, "Card"), HomeLook.Well);
        row._title = HomeLook.Label(rect.Transform, "Title", new Vector2(600f, 60f), new Vector2(0f, 1f), new Vector2(320f, -45f), WindowLook.BodySize, WindowLook.Ink, TextAnchor.MiddleLeft);
        row._itemsTransform = RewardTiles.Row(rect.Transform, "Items", new Vector2(560f, TileSize), new Vector2(0f, 0f), new Vector2(300f, 120f), 12f);
        var ads = HomeLook.Button(rect.Transform, "Ads", new Vector2(260f, 120f), new Vector2(1f, 0.5f), new Vector2(-150f, -20f), ShopLook.Video, row.OnClickShow);
        row.AdsButton = ads;
        row._buttonAds = ads.GameObject;
        HomeLook.Picture(ads.Transform, "Video", HomeLook.Icon("time_reward"), new Vector2(64f, 64f), new Vector2(0f, 0.5f), new Vector2(52f, 0f));
        // A child of the watch button, so the counter disappears with it once the offer is ready.
        row._titleCounter = HomeLook.Label(ads.Transform, "Counter", new Vector2(150f, 100f), new Vector2(1f, 0.5f), new Vector2(-85f, 0f), 56f, WindowLook.Ink);
        // Same size and position as the watch button, which it replaces; showing both would
        // overlap them.
        var get = HomeLook.Button(rect.Transform, "Get", new Vector2(260f, 120f), new Vector2(1f, 0.5f), new Vector2(-150f, -20f), WindowLook.Accent, row.OnClickGet);
        row.GetButton = get;
        row._buttonGet = get.GameObject;
        ShopLook.Caption(get, "window_special_offer_ads_get", WindowLook.BodySize, WindowLook.AccentInk);
        return row;
    }
}
