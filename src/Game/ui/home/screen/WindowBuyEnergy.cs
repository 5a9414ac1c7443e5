/*
 * Sells energy through two cards, one paid in crystals and one with a rewarded video. OnClickBuy
 * settles at once when the wallet covers the price, and otherwise passes itself to the crystal
 * exchange to be run again. The video path is split: OnClickAds only asks for the video, and
 * OnRewardedShown takes the charge and adds the energy when the ad service answers. Both paths end
 * in Close, where OnCloseRequest runs the continuation stored by Initialize. BuildLayout has to
 * run before OnShow, which writes to the label built there.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Refills energy: 100 crystals buy 20, or a rewarded video gives 5 while the ad counter has charges.
/// Closing it, by any path, first runs the caller's continuation, so a purchase made here leads
/// straight back into the play flow. It keeps listening for its video while hidden.
/// </summary>
public sealed class WindowBuyEnergy : WindowBase
{
    public const string CounterId = "energy_ads";
    public const int CrystalsPrice = 100;
    public const int CrystalsEnergy = 20;
    public const int AdEnergy = 5;
    public const string NetworkErrorKey = "window_alarm_network_error";
    public const string UpgradeTrack = "upgrade";

    private UiText _leftToday = null!;
    /// <summary>
    /// The counter of remaining videos, fetched again on each show. It is null when there is no
    /// player, and the video path then does nothing.
    /// </summary>
    private Core.TimeCounter? _counter;
    private Action? _onBuy;
    // The video handler of this show; a show while open replaces it.
    private SubscriptionScope? _listening;
    /// <summary>
    /// True only while the continuation runs, so that a close asked for from inside it is refused.
    /// </summary>
    private bool _closing;

    public string LeftTodayText => _leftToday.Text;

    /// <summary>Buttons by name: "Buy", "Ads", "Close".</summary>
    public Button ButtonNamed(string name) => GetComponentsInChildren<Button>(true).Single(b => b.Name == name);

    /// <summary>
    /// Replaces any earlier continuation; null means that closing leads nowhere further, as when
    /// the currency panel opens this window.
    /// </summary>
    public void Initialize(Action? action) => _onBuy = action;

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (App.Instance?.Player is not { } player)
            return;
        var wallet = player.Wallet;
        if (wallet.Has(ProfilerWalletCurrencyType.Crystals, CrystalsPrice))
        {
            // The crystals go first, then the energy is added, and Close comes last because it
            // runs the continuation, which has to find the new energy in place.
            wallet.Remove(ProfilerWalletCurrencyType.Crystals, CrystalsPrice);
            player.Energy.AddEnergy(CrystalsEnergy, false);
            HomeServices.Of(Runtime).Ads.BuyEnergy(1);
            AudioManager.Instance?.LoadTrack(UpgradeTrack);
            Close();
            return;
        }
        // Only the shortfall is asked for: with 70 crystals in the wallet, need is 100 - 70 = 30.
        // Passing OnClickBuy as the callback checks the wallet afresh after the exchange instead
        // of assuming the crystals arrived.
        var need = (int)(CrystalsPrice - wallet.Get(ProfilerWalletCurrencyType.Crystals));
        HomeServices.Of(Runtime).Connections.ShowExchangeCrystals(need, OnClickBuy);
    }

    public void OnClickAds()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // With no charges left the click ends after its sound. The charge is not taken here, so a
        // video that is abandoned costs nothing.
        if (_counter is null || _counter.Current <= 0)
            return;
        var network = NetworkManager.Instance;
        if (network is null)
            return;
        // The time itself is ignored; the request serves as a connection check. Success starts the
        // video and failure shows the network alarm.
        network.GetTime(
            _ => HomeServices.Of(Runtime).Ads.ShowRewardedVideo(AdSource.GetEnergy),
            () => WindowManager.Instance?.Show<WindowAlarm>()?.Initialize(NetworkErrorKey),
            false);
    }

    public void OnRewardedShown(AdSource source, bool shown)
    {
        // The event carries answers for every ad source, so those meant for other windows are
        // dropped here, as are videos not watched to the end.
        if (source != AdSource.GetEnergy || !shown || _counter is null)
            return;
        // The charge is taken before the energy is given, so a refused Extract shows the alarm and
        // grants nothing.
        if (!_counter.Extract(1))
        {
            WindowManager.Instance?.Show<WindowAlarm>()?.Initialize(NetworkErrorKey);
            return;
        }
        App.Instance?.Player?.Energy.AddEnergy(AdEnergy, false);
        HomeServices.Of(Runtime).Ads.BuyEnergy(0);
        Close();
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        _counter = App.Instance?.Player?.Timer.GetTimer(CounterId);
        _counter?.Check();
        // The count is written only on show. It needs no update after a video, since a paid video
        // closes the window, and it reads 0 when there is no counter.
        _leftToday.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationHelper.GetLocale("left"), _counter?.Current ?? 0);
        var ads = HomeServices.Of(Runtime).Ads;
        // Disposing the previous scope removes its handler. Without this, showing the window twice
        // would leave two handlers, and one video would be paid out twice.
        _listening?.Dispose();
        _listening = Subscriptions.Add(new SubscriptionScope());
        ads.OnVideoCompleted += OnRewardedShown;
        // The removal uses the captured ads object, so it reaches the service that was subscribed
        // to even if HomeServices.Ads has been replaced since.
        _listening.Add(() => ads.OnVideoCompleted -= OnRewardedShown);
    }

    /// <summary>The continuation runs before the window goes, once per close however many times close is asked for.</summary>
    protected override bool OnCloseRequest()
    {
        // A nested request comes from the continuation itself; refusing it leaves the outer close
        // to finish the job.
        if (_closing)
            return false;
        _closing = true;
        try
        {
            // The field is emptied before the call so that the continuation cannot run twice, and
            // so that a new one set during the call is not overwritten afterwards.
            var onBuy = _onBuy;
            _onBuy = null;
            onBuy?.Invoke();
        }
        finally
        {
            // Reset even when the continuation throws, or every later close would be refused.
            _closing = false;
        }
        // A continuation that showed this window again (still short of energy) does not keep it open:
        // the close goes on and its steps drop the new continuation.
        return true;
    }

    protected override void OnClose()
    {
        _onBuy = null;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = HomeLook.Card(Transform, "Panel", new Vector2(940f, 900f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), WindowLook.Panel);
        panel.RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(860f, 90f), top, new Vector2(0f, -90f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText("window_buy_energy_title", "", "");
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -150f), WindowLook.Accent);

        var sprites = DataReferences.Of(Runtime).SpriteData;
        // The names given to the three buttons are what ButtonNamed searches for with Single, so
        // each has to stay unique within the window or the lookup throws.
        Offer(panel.Transform, "Buy", -200f, CrystalsEnergy, sprites.CrystalsIcon, CrystalsPrice.ToString(CultureInfo.InvariantCulture), WindowLook.Accent, OnClickBuy);
        var ads = Offer(panel.Transform, "Ads", 200f, AdEnergy, HomeLook.Icon("time_reward"), "", WindowLook.Secondary, OnClickAds);
        // The ad card has an empty price, so this label takes the place of the icon and number, at
        // the same anchor and offset as the price plate.
        var video = HomeLook.Label(ads.Transform, "Video", new Vector2(300f, 60f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), 40f, WindowLook.Ink);
        video.GameObject.AddComponent<TextUiLocalizer>().SetText("window_buy_energy_video", "", "");
        _leftToday = HomeLook.Label(panel.Transform, "LeftToday", new Vector2(360f, 60f), top, new Vector2(200f, -690f), WindowLook.SmallSize, WindowLook.Muted, bold: false);

        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(380f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), WindowLook.Secondary, Close);
        var closeLabel = HomeLook.Label(close.Transform, "Label", new Vector2(360f, 110f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        closeLabel.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowDialogKeys.Close, "", "");
    }

    /// <summary>One way to refill: the energy it gives over what it costs.</summary>
    private static Button Offer(Transform parent, string name, float x, int energy, Sprite? priceIcon, string price, Color color, Action onClick)
    {
        var card = HomeLook.Button(parent, name, new Vector2(360f, 460f), new Vector2(0.5f, 1f), new Vector2(x, -420f), HomeLook.Well, onClick);
        var center = new Vector2(0.5f, 0.5f);
        HomeLook.Picture(card.Transform, "Energy", DataReferences.Of(card.Runtime).SpriteData.EnergyIcon, new Vector2(170f, 170f), center, new Vector2(0f, 90f));
        HomeLook.Label(card.Transform, "Amount", new Vector2(300f, 80f), center, new Vector2(0f, -30f), 64f, WindowLook.Ink).Text = "+" + energy.ToString(CultureInfo.InvariantCulture);
        var cost = HomeLook.Card(card.Transform, "Price", new Vector2(300f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), color);
        // An empty price leaves the coloured plate bare for the caller to fill; a price such as
        // "100" gets its icon and value.
        if (price.Length > 0)
        {
            HomeLook.Picture(cost.Transform, "Icon", priceIcon, new Vector2(70f, 70f), center, new Vector2(-60f, 0f));
            HomeLook.Label(cost.Transform, "Value", new Vector2(140f, 90f), center, new Vector2(40f, 0f), 52f, WindowLook.AccentInk).Text = price;
        }
        return card;
    }
}
