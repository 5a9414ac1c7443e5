using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The head start of a run: a panel slides up with two abilities of the booster table, each for
/// crystals or a rewarded video; a bought one is learned for the run and announced. Its black backdrop
/// fades to the usual dim, so the field shows behind it as behind other pop-ups. Game time keeps
/// running, and so do the tweens. A pool of one row offers it alone; an absent booster's buttons are
/// hidden.
/// </summary>
public sealed class WindowBattleSceneBooster : WindowBase, IBattleOffer
{
    public const int Price = 30;
    public const float SlideSeconds = 0.75f;
    public const float FadeSeconds = 0.25f;
    public const float StartY = -200f;
    /// <summary>Where the panel comes to rest: its top edge clear of the currency panel above it.</summary>
    public const float EndY = 200f;
    public const string UpgradeSound = "upgrade";
    public const string TitleKey = "window_battle_booster_title";
    public const string VideoKey = "window_battlescene_booster_video";
    public const string DeclineKey = "window_battle_decline";

    private RectTransform _window = null!;
    private Image _fade = null!;
    private UiText _boosterTitle1 = null!;
    private UiText _boosterTitle2 = null!;
    private Image _boosterPicture1 = null!;
    private Image _boosterPicture2 = null!;
    private GameObject _card1 = null!;
    private GameObject _card2 = null!;
    private Static.Ability? _booster1;
    private Static.Ability? _booster2;
    private Static.Ability? _adsShowBooster;
    private BattleSceneUnitPlayer? _player;
    private readonly RewardedVideoListen _videos;


    public WindowBattleSceneBooster() => _videos = Own(new RewardedVideoListen(OnRewardedShown));
    public Static.Ability? Booster1 => _booster1;

    public Static.Ability? Booster2 => _booster2;

    public RectTransform Panel => _window;

    public Image Fade => _fade;

    public UiText BoosterTitle1 => _boosterTitle1;

    public bool Card2Shown => _card2.ActiveSelf;

    public Button Buy1 { get; private set; } = null!;

    public Button Buy2 { get; private set; } = null!;

    public Button Ads1 { get; private set; } = null!;

    public Button Ads2 { get; private set; } = null!;

    public Button NoThanks { get; private set; } = null!;

    public bool IsHearingAds => _videos.IsHearing;

    /// <summary>Back to the start: panel down, backdrop black, no offers, no ad handler.</summary>
    public void Clear()
    {
        _window.Transform.KillTweens();
        _fade.KillTweens();
        _window.AnchoredPosition = new Vector2(_window.AnchoredPosition.X, StartY);
        _fade.Color = new Color(0f, 0f, 0f, 1f);
        _booster1 = null;
        _booster2 = null;
        _adsShowBooster = null;
        _videos.Stop();
    }

    public void Initialize(BattleSceneUnitPlayer? player)
    {
        Clear();
        _player = player;
        if (BoosterProvider.Instance.ItemList.Count == 0)
        {
            Close();
            return;
        }
        var offer = new AbilityOffer(player);
        var pool = GetAbilities(offer, BoosterProvider.Instance.ItemList[0].Abilities);
        if (pool.Count == 0)
        {
            Close();
            return;
        }
        var drawn = offer.DrawForSlots(pool, 2);
        _booster1 = drawn.Count > 0 ? drawn[0] : null;
        _booster2 = drawn.Count > 1 ? drawn[1] : null;
        Show(_booster1, _card1, _boosterPicture1, _boosterTitle1);
        Show(_booster2, _card2, _boosterPicture2, _boosterTitle2);
        _videos.Hear();
        _window.TweenAnchorPosY(EndY, SlideSeconds).SetEase(Ease.OutElastic).SetTarget(_window.Transform);
        _fade.TweenFade(WindowLook.Backdrop.A, FadeSeconds).SetTarget(_fade);
    }

    /// <summary>The booster's pool: every level of its ids, less what the run has and the unit cannot learn, one per family.</summary>
    public static List<Static.Ability> GetAbilities(AbilityOffer offer, List<string> ids)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return offer.BoosterPool(ids ?? []);
    }

    public void OnClickBooster1Buy() => Buy(_booster1, OnClickBooster1Buy);

    public void OnClickBooster2Buy() => Buy(_booster2, OnClickBooster2Buy);

    public void OnClickBooster1Ads() => AskVideo(_booster1);

    public void OnClickBooster2Ads() => AskVideo(_booster2);

    public void OnClickNoThanks() => Close();

    public void AnswerFirst() => OnClickNoThanks();

    /// <summary>Only a finished video of this window's placement buys the booster it was asked for.</summary>
    public void OnRewardedShown(AdSource source, bool shown)
    {
        if (source != AdSource.GetBooster || !shown || IsClosing || !GameObject.ActiveSelf)
            return;
        ProfileContext.Current.Analytics.CustomEvent("battle_scene_booster_ads");
        LearnAbility(_adsShowBooster);
        Close();
    }

    /// <summary>Learned for the run (and by the unit, announced, when there is one); nothing for an absent row.</summary>
    public void LearnAbility(Static.Ability? row)
    {
        if (row is null)
            return;
        new AbilityOffer(_player).Learn(row);
        if (_player is not null && IsAlive(_player))
            AbilityOffer.Announce(AbilityOffer.AnnouncementText(row));
    }

    protected override void OnClose()
    {
        _videos.Stop();
        _adsShowBooster = null;
    }

    private void Buy(Static.Ability? booster, Action retry)
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (booster is null || IsClosing)
            return;
        if (!BattleWindowServices.Current.PayCrystals(Price, retry))
            return;
        ProfileContext.Current.Analytics.CustomEvent("battle_scene_booster_buy");
        AudioManager.Instance?.PlayOneShot(UpgradeSound);
        LearnAbility(booster);
        Close();
    }

    private void AskVideo(Static.Ability? booster)
    {
        if (booster is null)
            return;
        _adsShowBooster = booster;
        BattleWindowServices.Current.Ads?.ShowRewardedVideo(AdSource.GetBooster, "");
    }

    private static void Show(Static.Ability? row, GameObject card, Image picture, UiText title)
    {
        card.SetActive(row is not null);
        if (row is null)
            return;
        picture.Sprite = SpriteHelper.GetAbilityIcon(row);
        title.Text = AbilityOffer.Title(row);
    }

    internal void BuildLayout()
    {
        _fade = WindowLook.AddBackdrop(this);
        _window = WindowLook.Rect(Transform, "Panel", new Vector2(1000f, 1020f));
        _window.AnchoredPosition = new Vector2(0f, StartY);
        WindowLook.Sliced(_window, WindowLook.Panel).RaycastTarget = true;
        BattleReelLook.Title(_window, TitleKey, 80f);
        (_card1, _boosterPicture1, _boosterTitle1, var buy1, var ads1) = Card(_window.Transform, "Booster1", -240f, OnClickBooster1Buy, OnClickBooster1Ads);
        (_card2, _boosterPicture2, _boosterTitle2, var buy2, var ads2) = Card(_window.Transform, "Booster2", 240f, OnClickBooster2Buy, OnClickBooster2Ads);
        (Buy1, Ads1, Buy2, Ads2) = (buy1, ads1, buy2, ads2);
        NoThanks = BattleReelLook.TextButton(_window.Transform, "NoThanks", DeclineKey, new Vector2(520f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), false, OnClickNoThanks, out _);
    }

    private static (GameObject Card, Image Picture, UiText Title, Button Buy, Button Ads) Card(Transform parent, string name, float x, Action onBuy, Action onAds)
    {
        var card = HomeLook.Card(parent, name, new Vector2(440f, 660f), new Vector2(0.5f, 1f), new Vector2(x, -520f), BattleReelLook.Well);
        var top = new Vector2(0.5f, 1f);
        var picture = HomeLook.Picture(card.Transform, "Picture", null, new Vector2(220f, 220f), top, new Vector2(0f, -140f));
        var title = HomeLook.Label(card.Transform, "Title", new Vector2(400f, 120f), top, new Vector2(0f, -320f), WindowLook.SmallSize + 4f, WindowLook.Ink);
        AbilityOffer.FitName(title);
        var buy = BattleReelLook.IconButton(card.Transform, "Buy", SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Crystals), new Vector2(380f, 110f), top, new Vector2(0f, -460f), true, onBuy, out var price);
        price.Text = Price.ToString(CultureInfo.InvariantCulture);
        var ads = BattleReelLook.IconButton(card.Transform, "Ads", HomeLook.Icon("time_reward"), new Vector2(380f, 110f), top, new Vector2(0f, -585f), false, onAds, out var video);
        video.GameObject.AddComponent<TextUiLocalizer>().SetText(VideoKey, "", "");
        return (card.GameObject, picture, title, buy, ads);
    }
}
