/*
 * Lists the offers unlocked by videos and keeps one timer text running above them. Initialize
 * rebuilds the rows and gives each one Refresh as its callback; a row calls it once its pack is
 * bought, and Refresh queries the offers again and either rebuilds or closes. BuildLayout has to
 * run first, since it creates the timer label and the row container.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The offers unlocked by videos, one row each, under a common countdown to the daily renewal. A row
/// that is bought goes; the window reloads and closes when no such offer is active any more.
/// </summary>
public sealed class WindowSpecialOfferAds : WindowBase
{
    public const string TimerKey = "window_special_offer_ads_title_timer";
    public const string TitleKey = "window_special_offer_ads_title";

    private UiText _titleTime = null!;
    private RectTransform _container = null!;
    /// <summary>
    /// Feeds only the timer; the rows are made from the list passed to Initialize.
    /// </summary>
    private readonly List<Core.ShopOffer> _offers = [];
    private EventSubscription _tick;

    public string TimerText => _titleTime.Text;

    public List<WindowSpecialOfferAdsItem> Rows =>
        [.. _container.Transform.Children.Select(c => c.GameObject.GetComponent<WindowSpecialOfferAdsItem>()).OfType<WindowSpecialOfferAdsItem>().Where(r => !r.IsDestroyed)];

    public void Initialize(List<Core.ShopOffer> offers)
    {
        ArgumentNullException.ThrowIfNull(offers);
        _offers.Clear();
        _offers.AddRange(ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.Ads));
        RewardTiles.Clear(_container);
        foreach (var offer in offers)
            WindowSpecialOfferAdsItem.Build(_container.Transform).Initialize(offer, Refresh);
        // Each Refresh runs Initialize again, so without this every reload would add another
        // countdown per second.
        _tick.Dispose();
        _tick = Subscriptions.Subscribe<SecondsTickEvent>(_ => Countdown());
        Countdown();
    }

    private void Refresh()
    {
        var offers = ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.Ads);
        if (offers.Count == 0)
        {
            Close();
            return;
        }
        Initialize(offers);
    }

    private void Countdown()
    {
        // The first offer's time stands for all rows; with no offers the text stays as it was.
        if (_offers.Count > 0)
            _titleTime.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TimerKey), TimeHelper.GetOfferData(_offers[0].TimeLeft));
    }

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(980f, 1500f), out var title, Close);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        _titleTime = HomeLook.Label(panel.Transform, "Timer", new Vector2(860f, 60f), ShopLook.Top, new Vector2(0f, -185f), WindowLook.SmallSize, WindowLook.Muted, bold: false);
        _container = HomeLook.Place(panel.Transform, "Rows", new Vector2(900f, 1200f), ShopLook.Top, new Vector2(0f, -830f));
        var column = _container.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows prefer a height of 330, so three take 3 × 330 + 2 × 24 = 1038 of the container's
        // 1200; a fourth would need 1392.
        column.Spacing = 24f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
    }
}
