/*
 * Builds and runs a timed offer window. BuildLayout creates the controls and must run before
 * Initialize, which resets the countdown, chooses between the free button and the paid pair, and
 * rebuilds the cards. From then on Update counts down on unscaled time, while the button handlers
 * and OnRewardedShown lead to Resurrect or a refusal. These paths share _isActive, which gates the
 * countdown, and the two stored callbacks. A callback is invoked before Close, because OnClose
 * drops both.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The offer to go on after the player's unit died: 10 s of real time to resurrect with a free
/// resurrection of the profile, a rewarded video or crystals, above the cards and gold that a refusal
/// loses. Exactly one of the caller's callbacks runs per outcome (OK on a resurrection, cancel on a
/// refusal or when the time is up), and the window closes itself in every case. The countdown stands
/// still while a video plays and while a crystal exchange is open.
/// </summary>
public sealed class WindowBattleSceneResurrect : WindowBase
{
    public const float Seconds = 10f;
    public const float PopSeconds = 0.2f;
    public const float PopScale = 1.3f;
    public const string LeftKey = "left";
    public const string TitleKey = "window_resurrect_title";
    public const string RewardTitleKey = "window_resurrect_reward_title";
    public const string FreeKey = "window_resurrect_free";
    public const string VideoKey = "window_resurrect_video";
    public const string CancelKey = "window_resurrect_cancel";
    public const string UpgradeSound = "upgrade";

    private readonly List<WindowBattleSceneResurrectCardItem> _cards = [];
    private Action? _onOk;
    private Action? _onCancel;
    private RectTransform _window = null!;
    private CanvasGroup _canvasGroup = null!;
    private UiText _timer = null!;
    private GameObject _openByAds = null!;
    private GameObject _openByBuy = null!;
    private UiText _openByBuyPrice = null!;
    private GameObject _openByFree = null!;
    private UiText _openByFreeLeft = null!;
    /// <summary>
    /// Seconds left. It starts at 10 and can end slightly below zero, since Update subtracts whole
    /// frames: 0.010 left minus a frame of 0.016 gives -0.006.
    /// </summary>
    private float _timerValue;
    /// <summary>
    /// Gate for the countdown in Update. Initialize and a finished video set it; asking for a
    /// video, running out of time and closing clear it.
    /// </summary>
    private bool _isActive;
    private RectTransform _container = null!;
    private UiText _rewardTitle = null!;
    private readonly RewardedVideoListen _videos;

    /// <summary>
    /// Created here and not in the field's initializer, because C# does not let an initializer
    /// refer to an instance method such as OnRewardedShown.
    /// </summary>
    public WindowBattleSceneResurrect() => _videos = Own(new RewardedVideoListen(OnRewardedShown));

    public UiText Timer => _timer;

    public float TimerValue => _timerValue;

    /// <summary>The countdown runs (not while a video is asked for).</summary>
    public bool IsCounting => _isActive;

    public bool FreeShown => _openByFree.ActiveSelf;

    public bool AdsShown => _openByAds.ActiveSelf;

    public bool BuyShown => _openByBuy.ActiveSelf;

    public UiText FreeLeft => _openByFreeLeft;

    public UiText BuyPrice => _openByBuyPrice;

    public bool RewardTitleShown => _rewardTitle.GameObject.ActiveSelf;

    public IReadOnlyList<WindowBattleSceneResurrectCardItem> Cards => _cards;

    public RectTransform Panel => _window;

    public Button FreeButton { get; private set; } = null!;

    public Button AdsButton { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    /// <param name="onOk">Runs after a resurrection.</param>
    /// <param name="dropList">What the run has collected on the field; item cards are shown.</param>
    /// <param name="dropGold">The level's gold.</param>
    /// <param name="onCancel">Runs after a refusal or when the time is up.</param>
    public void Initialize(Action? onOk, IReadOnlyList<BattleSceneUnitDrop>? dropList, long dropGold, Action? onCancel)
    {
        _isActive = true;
        _timerValue = Seconds;
        _openByBuyPrice.Text = Price.ToString(CultureInfo.InvariantCulture);
        _onOk = onOk;
        _onCancel = onCancel;
        // Read once, so that the choice of buttons and the number in the text come from the same
        // value.
        var free = FreeCount;
        // The free button and the paid pair exclude each other: a count of 2 shows the free button
        // alone, while 0 or less shows video and crystals.
        _openByFree.SetActive(free > 0);
        _openByAds.SetActive(free <= 0);
        _openByBuy.SetActive(free <= 0);
        if (free > 0)
            _openByFreeLeft.Text = string.Format(CultureInfo.InvariantCulture, "{0} : {1}", LocalizationHelper.GetLocale(LeftKey), free);
        _videos.Hear();
        // Writes the full 10 at once, so the label does not wait for the first Update.
        ShowTimer();

        // The card objects and the list are emptied together. Otherwise a repeated Initialize
        // would add to the old row, or Cards would still list removed items.
        _container.Transform.ClearChildObjects();
        _cards.Clear();
        // A null list counts as a run without drops.
        var drops = dropList ?? [];
        // The heading needs gold or at least one item drop. With 0 gold and drops of other types
        // alone it stays hidden.
        _rewardTitle.GameObject.SetActive(dropGold > 0 || drops.Any(d => d.Data?.Type == DropType.Item));
        foreach (var drop in drops)
        {
            // Skips drops without data, drops of another type and ids that ItemHelper does not
            // know, so the card's Initialize gets a non-null item.
            if (drop.Data is not { Type: DropType.Item } data || ItemHelper.GetItem(data.Id) is not { } item)
                continue;
            var card = WindowBattleSceneResurrectCardItem.Create(_container.Transform);
            // Drops are not merged: two drops of the same item make two cards, each with its own
            // amount.
            card.Initialize(item, drop.Amount);
            _cards.Add(card);
        }
        // Gold comes after the items as a single card; zero gold adds none.
        if (dropGold > 0)
        {
            var card = WindowBattleSceneResurrectCardItem.Create(_container.Transform);
            card.Initialize(ProfilerWalletCurrencyType.Gold, dropGold);
            _cards.Add(card);
        }

        // Ends tweens still running from an earlier call before the start values are set, as they
        // would otherwise write over the same scale and alpha.
        _window.Transform.KillTweens();
        _canvasGroup.KillTweens();
        // The panel starts at 1.3 times its size and fully transparent, then reaches scale 1 and
        // alpha 1 together after 0.2 s of real time.
        _window.Transform.LocalScale = new Vector3(PopScale);
        _canvasGroup.Alpha = 0f;
        _window.Transform.TweenScale(1f, PopSeconds).SetRealtime().SetTarget(_window.Transform);
        _canvasGroup.TweenFade(1f, PopSeconds).SetRealtime().SetTarget(_canvasGroup);
    }

    public void OnClickOpenFree()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // The count is read again at the click, so nothing is removed or resurrected when no free
        // resurrection is left by then.
        if (FreeCount <= 0)
            return;
        ProfileContext.CurrentPlayer.Features.Remove(ProfileFeaturesType.Resurrection, 1);
        ProfileContext.Current.Analytics.Resurrection(0);
        Resurrect();
    }

    public void OnClickOkAds()
    {
        BattleWindowServices.Current.Ads?.ShowRewardedVideo(AdSource.GetResurrect, "");
        // Holds the countdown until OnRewardedShown reports a finished video.
        _isActive = false;
    }

    /// <summary>Any finished video lets the countdown go on; only a video of this offer, watched to the end, resurrects.</summary>
    public void OnRewardedShown(AdSource source, bool shown)
    {
        // The handler outlives a close; a video of another window then finds nothing here to go on with.
        if (IsClosing)
            return;
        _isActive = true;
        if (source == AdSource.GetResurrect && shown)
            Resurrect();
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // The method passes itself as the callback, so running that callback repeats the purchase
        // from the top, including the payment check. On false it leaves without reporting or
        // resurrecting.
        if (!BattleWindowServices.Current.PayCrystals(Price, OnClickBuy))
            return;
        ProfileContext.Current.Analytics.Resurrection(2);
        AudioManager.Instance?.PlayOneShot(UpgradeSound);
        Resurrect();
    }

    public void OnClickCancel()
    {
        var onCancel = _onCancel;
        onCancel?.Invoke();
        Close();
    }

    protected override void Update()
    {
        // The early return leaves the time untouched, so the countdown later resumes from the same
        // value.
        if (!_isActive || IsClosing || BattleWindowServices.Current.Connections.IsExchangeOpen)
            return;
        if (_timerValue > 0f)
            _timerValue -= Runtime.Clock.UnscaledDeltaTime;
        // Shown before the check for the end, so the label already reads 0 when the window closes
        // on time-out.
        ShowTimer();
        if (_timerValue > 0f)
            return;
        // Cleared before the callback, so the countdown is already stopped while the caller's code
        // runs.
        _isActive = false;
        _onCancel?.Invoke();
        Close();
    }

    protected override void OnClose()
    {
        // Dropping the callbacks keeps a later handler call from running the caller's code again
        // and releases what they hold.
        _onOk = null;
        _onCancel = null;
        _isActive = false;
    }

    /// <summary>
    /// Used for both the button's label and the payment, so the two draw on the same setting.
    /// </summary>
    private static long Price => SettingsProvider.Instance.Settings.ResurrectCoast;

    private static long FreeCount => ProfileContext.CurrentPlayer.Features.Get(ProfileFeaturesType.Resurrection);

    /// <summary>
    /// Shared end of the free, video and crystal paths. It takes no payment itself, so each caller
    /// must have settled that first.
    /// </summary>
    private void Resurrect()
    {
        var onOk = _onOk;
        onOk?.Invoke();
        Close();
    }

    // Halves go to the even number, as the countdown has always shown them.
    private void ShowTimer() => _timer.Text = Math.Round(Math.Max(_timerValue, 0f), MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        _window = WindowLook.Rect(Transform, "Panel", new Vector2(960f, 1360f));
        WindowLook.Sliced(_window, WindowLook.Panel).RaycastTarget = true;
        // Carries the alpha that Initialize fades in for the whole panel.
        _canvasGroup = _window.GameObject.AddComponent<CanvasGroup>();
        var top = new Vector2(0.5f, 1f);
        var title = HomeLook.Label(_window.Transform, "Title", new Vector2(860f, 90f), top, new Vector2(0f, -100f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        HomeLook.Card(_window.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -160f), WindowLook.Accent);

        var ring = HomeLook.Picture(_window.Transform, "Ring", WindowLook.RingSprite(Runtime), new Vector2(330f, 330f), top, new Vector2(0f, -360f));
        ring.Color = WindowLook.Accent;
        _timer = HomeLook.Label(ring.Transform, "Seconds", new Vector2(300f, 200f), new Vector2(0.5f, 0.5f), Vector2.Zero, 150f, WindowLook.Ink);

        _rewardTitle = HomeLook.Label(_window.Transform, "RewardTitle", new Vector2(860f, 70f), top, new Vector2(0f, -580f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        _rewardTitle.GameObject.AddComponent<TextUiLocalizer>().SetText(RewardTitleKey, "", "");
        _container = HomeLook.Place(_window.Transform, "Cards", new Vector2(860f, BattleCardLook.Height), top, new Vector2(0f, -760f));
        var row = _container.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // Width and height control are off, so the cards keep the size they were built with and
        // are just spaced and centred.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;

        var offers = new Vector2(0f, -1010f);
        FreeButton = Offer(_window.Transform, "OpenByFree", new Vector2(760f, 170f), top, offers, SpriteHelper.GetFeatureByType(ProfileFeaturesType.Resurrection), WindowLook.Accent, WindowLook.AccentInk, OnClickOpenFree, out var freeCaption, 16f);
        freeCaption.GameObject.AddComponent<TextUiLocalizer>().SetText(FreeKey, "", "");
        _openByFree = FreeButton.GameObject;
        // Its x of 440 matches the centre of the free caption: 140 + (760 - 160) / 2. The caption
        // is raised by 16 to leave room for this line.
        _openByFreeLeft = HomeLook.Label(_openByFree.Transform, "Left", new Vector2(560f, 50f), new Vector2(0f, 0f), new Vector2(140f + 300f, 34f), WindowLook.SmallSize * 0.8f, WindowLook.AccentInk, bold: false);

        // Offsets of -210 and +210 with a width of 400 leave a gap of 20 between the two paid
        // buttons.
        AdsButton = Offer(_window.Transform, "OpenByAds", new Vector2(400f, 170f), top, offers + new Vector2(-210f, 0f), HomeLook.Icon("time_reward"), WindowLook.Secondary, WindowLook.Ink, OnClickOkAds, out var videoCaption);
        videoCaption.GameObject.AddComponent<TextUiLocalizer>().SetText(VideoKey, "", "");
        _openByAds = AdsButton.GameObject;
        // This caption gets no localizer, because Initialize writes the price into it as a plain
        // number.
        BuyButton = Offer(_window.Transform, "OpenByBuy", new Vector2(400f, 170f), top, offers + new Vector2(210f, 0f), SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Crystals), WindowLook.Accent, WindowLook.AccentInk, OnClickBuy, out _openByBuyPrice);
        _openByBuy = BuyButton.GameObject;
        // The free opening and the paid pair share their place; Initialize shows the one that applies.
        _openByFree.SetActive(false);

        CancelButton = HomeLook.Button(_window.Transform, "Cancel", new Vector2(520f, 130f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), WindowLook.Secondary, OnClickCancel);
        var cancel = HomeLook.Label(CancelButton.Transform, "Label", new Vector2(520f, 130f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        cancel.GameObject.AddComponent<TextUiLocalizer>().SetText(CancelKey, "", "");
    }

    /// <summary>An offer button: its icon on the left and a caption beside it, raised by <paramref name="captionY"/> over a second line.</summary>
    private static Button Offer(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 at, Sprite? icon, Color color, Color ink, Action onClick, out UiText caption, float captionY = 0f)
    {
        var button = HomeLook.Button(parent, name, size, anchor, at, color, onClick);
        HomeLook.Picture(button.Transform, "Icon", icon, new Vector2(100f, 100f), new Vector2(0f, 0.5f), new Vector2(75f, 0f));
        // The 160 covers 140 on the left for the icon and 20 of margin on the right: a 400 wide
        // button gets a 240 wide caption centred at 260.
        var width = size.X - 160f;
        caption = HomeLook.Label(button.Transform, "Caption", new Vector2(width, 80f), new Vector2(0f, 0.5f), new Vector2(140f + width / 2f, captionY), WindowLook.SmallSize + 4f, ink);
        return button;
    }
}
