/*
 * Shows a talent's accumulated reward and pays it out on request. BuildLayout creates the widgets
 * and has to run before Initialize, which writes into them. Initialize recalculates the talent,
 * draws its tiles and starts listening for second ticks and video completions. A take goes one of
 * two ways: ClickTake calls the talent at once, while ClickTakeDouble only requests a video and
 * OnRewardedShown does the taking when the answer arrives. Both ways end in Initialize with the
 * same talent, so the window stays open and is redrawn from the state after the take.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// What the time-reward talent has gathered since the last take, what it yields per period and how
/// long it has been gathering; taken once, or three times over after a watched video.
/// </summary>
public sealed class WindowTalentTimeReward : WindowBase
{
    public const string TitleKey = "window_talent_time_reward_title";
    public const string GoldKey = "window_talent_time_reward_gold";
    public const string CardKey = "window_talent_time_reward_card";
    public const string TimeKey = "window_talent_time_reward_time_left";
    public const string TakeKey = "window_talent_time_reward_take";
    public const string TakeAdsKey = "window_talent_time_reward_take_ads";
    public const string FreeEvent = "get_time_reward_free";
    public const string AdsEvent = "get_time_reward_ads";
    /// <summary>
    /// Passed to Take after a watched video, where the free button passes 1; the factor is three
    /// although the method and ad source names say double.
    /// </summary>
    public const int AdsMultiplier = 3;

    private const float TileSize = 170f;

    private UiText _goldGrow = null!;
    private UiText _cardGrow = null!;
    private UiText _timer = null!;
    private RectTransform _itemsContainer = null!;
    private Button _takeAds = null!;
    private Button _takeFree = null!;
    /// <summary>
    /// Set before the null check in Initialize; while it is null, a tick closes the window and a
    /// take or video answer does nothing.
    /// </summary>
    private Core.TalentTimeReward? _talent;
    // The clock and the video handler of the reward shown; a new Initialize in the same show replaces them.
    private SubscriptionScope? _listening;

    public Button TakeAds => _takeAds;

    public Button TakeFree => _takeFree;

    public string Timer => _timer.Text;

    public string GoldGrow => _goldGrow.Text;

    public string CardGrow => _cardGrow.Text;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_itemsContainer);

    public void Initialize(Core.TalentTimeReward? talent)
    {
        _talent = talent;
        if (talent is null)
        {
            Close();
            return;
        }
        RewardTiles.Clear(_itemsContainer);
        // Runs before the cards, gold and CanTake are read below, so the tiles and buttons show
        // the recalculated state.
        talent.Calculate();

        // Initialize runs again after each successful take, so the previous tick and video
        // handlers are dropped before new ones are added.
        _listening?.Dispose();
        _listening = Subscriptions.Add(new SubscriptionScope());
        _listening.Subscribe<SecondsTickEvent>(_ => OnTick());
        var ads = HomeServices.Of(Runtime).Ads;
        ads.OnVideoCompleted += OnRewardedShown;
        // Ties the removal to the scope; without it every take would leave one more handler
        // behind, and a single video would call OnRewardedShown several times.
        _listening.Add(() => ads.OnVideoCompleted -= OnRewardedShown);

        foreach (var (id, cards) in talent.CardsReward)
        {
            // An id with no matching item gets no tile, and the loop goes on with the rest.
            if (ItemHelper.GetItem(id) is { } item)
                RewardTiles.New(_itemsContainer, TileSize).Initialize(item, cards);
        }
        if (talent.GoldReward > 0)
            RewardTiles.New(_itemsContainer, TileSize).Initialize(ProfilerWalletCurrencyType.Gold, talent.GoldReward);

        // Set only here, as are the tiles; the clock tick refreshes just the timer text.
        _takeFree.Interactable = talent.CanTake;
        _takeAds.Interactable = talent.CanTake;
        var row = talent.TalentData;
        // A talent without a data row shows a yield of 0, here and for the cards.
        _goldGrow.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(GoldKey), row?.Gold ?? 0);
        _cardGrow.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(CardKey), row?.Cards ?? 0);
        // Fills the timer right away, so it does not stay empty or stale until the next second.
        OnTick();
    }

    public void OnTick()
    {
        if (_talent is null)
        {
            Close();
            return;
        }
        // The time is elapsed, not remaining: with a last take at 1400 and the clock at 5000, 3600
        // seconds are formatted, and the figure grows until a take moves LastTimeTaken.
        _timer.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TimeKey),
            TimeHelper.GetOfferData(ProfileClock.NowUnixSeconds - _talent.LastTimeTaken));
    }

    public void ClickTake()
    {
        // A refused take sends no analytics event and leaves the window as it is.
        if (_talent is null || !_talent.Take(1))
            return;
        ProfileContext.Of(Runtime).Analytics.CustomEvent(FreeEvent);
        Initialize(_talent);
    }

    /// <summary>
    /// Grants nothing itself; the answer comes back through OnVideoCompleted.
    /// </summary>
    public void ClickTakeDouble() => HomeServices.Of(Runtime).Ads.ShowRewardedVideo(AdSource.GetTimeRewardDouble);

    /// <summary>Only a watched video of this window's own source pays, three times over.</summary>
    public void OnRewardedShown(AdSource source, bool shown)
    {
        // The event carries completions for other ad sources too, hence the source check.
        if (source != AdSource.GetTimeRewardDouble || !shown || _talent is null)
            return;
        if (!_talent.Take(AdsMultiplier))
            return;
        ProfileContext.Of(Runtime).Analytics.CustomEvent(AdsEvent);
        // Replaces this very handler while its event is being raised; a delegate's invocation list
        // is fixed once the call starts, so the newly added handler does not receive the same
        // completion.
        Initialize(_talent);
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var panel = HomeLook.Card(Transform, "Panel", new Vector2(1000f, 1000f), center, Vector2.Zero, WindowLook.Panel);
        // Lets the panel catch taps on its empty areas instead of passing them to what lies
        // behind.
        panel.RaycastTarget = true;
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(740f, 90f), top, new Vector2(0f, -80f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -140f), WindowLook.Accent);
        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(90f, 90f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, () => Close());
        HomeLook.Label(close.Transform, "X", new Vector2(90f, 90f), center, Vector2.Zero, WindowLook.TitleSize, WindowLook.Ink).Text = "\u00d7";

        _timer = HomeLook.Label(panel.Transform, "Timer", new Vector2(900f, 60f), top, new Vector2(0f, -200f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        _goldGrow = HomeLook.Label(panel.Transform, "GoldGrow", new Vector2(900f, 56f), top, new Vector2(0f, -270f), WindowLook.BodySize, WindowLook.Accent);
        _cardGrow = HomeLook.Label(panel.Transform, "CardGrow", new Vector2(900f, 56f), top, new Vector2(0f, -330f), WindowLook.BodySize, WindowLook.Accent);
        var well = HomeLook.Card(panel.Transform, "Rewards", new Vector2(920f, 260f), top, new Vector2(0f, -520f), HomeLook.Well);
        _itemsContainer = RewardTiles.Row(well.Transform, "Items", new Vector2(880f, TileSize), center, Vector2.Zero);

        // The two buttons are 400 wide and centred at -215 and 215, which leaves a gap of 30
        // between them.
        _takeFree = HomeLook.Button(panel.Transform, "Take", new Vector2(400f, 120f), bottom, new Vector2(-215f, 110f), WindowLook.Secondary, ClickTake);
        Caption(_takeFree, TakeKey);
        _takeAds = HomeLook.Button(panel.Transform, "TakeAds", new Vector2(400f, 120f), bottom, new Vector2(215f, 110f), WindowLook.Accent, ClickTakeDouble);
        Caption(_takeAds, TakeAdsKey);
    }

    private static void Caption(Button button, string key)
    {
        var text = HomeLook.Label(button.Transform, "Text", new Vector2(380f, 100f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
    }
}
