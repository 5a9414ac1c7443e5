using System.Globalization;
using System.Numerics;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A day of the daily reward: the free side and the extra side as reward tiles. Taking the free side
/// runs the free action; buying the extra side takes <see cref="ExtraCrystals"/> crystals and runs the
/// extra action with false, and a rewarded video watched to the end runs it with true. The actions
/// grant; the window then closes. With nothing to show on either side it closes at once.
/// </summary>
public sealed class WindowDailyRewardTake : WindowBase
{
    public const int ExtraCrystals = 30;
    public const string TitleKey = "window_daily_reward_take_title";
    public const string FreeSideKey = "window_daily_reward_take_free_side";
    public const string ExtraSideKey = "window_daily_reward_take_extra_side";
    public const string FreeButtonKey = "window_daily_reward_take_free";
    public const string BuyButtonKey = "window_daily_reward_take_buy";
    public const string AdsButtonKey = "window_daily_reward_take_ads";

    private const float TileSize = 170f;

    private RectTransform _window = null!;
    private RectTransform _container1 = null!;
    private RectTransform _container2 = null!;
    private UiText _title = null!;
    private UiText _freeSide = null!;
    private UiText _extraSide = null!;
    private Action<bool>? _onExtra;
    private Action? _onFree;
    private Tween? _tween;
    private AdRequest? _adRequest;

    public List<ItemDefaultSlot> FreeTiles => RewardTiles.Of(_container1);

    public List<ItemDefaultSlot> ExtraTiles => RewardTiles.Of(_container2);

    public RectTransform Panel => _window;

    public Button FreeButton { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    public Button AdsButton { get; private set; } = null!;

    public void Initialize(
        List<Static.ItemContainer> freeItems,
        List<Static.CurrencyContainer> freeCurrencies,
        List<Static.FeatureContainer> freeFeatures,
        int freeEnergy,
        List<Static.ItemContainer> extraItems,
        List<Static.CurrencyContainer> extraCurrencies,
        List<Static.FeatureContainer> extraFeatures,
        int extraEnergy,
        Action freeAction,
        Action<bool> extraAction)
    {
        _onFree = freeAction;
        _onExtra = extraAction;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        _freeSide.Text = LocalizationHelper.GetLocale(FreeSideKey);
        _extraSide.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(ExtraSideKey), ExtraCrystals);

        _window.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        RewardTiles.Clear(_container1);
        RewardTiles.Clear(_container2);
        _tween?.Kill();
        var pop = Runtime.Tweens.Sequence().SetTarget(_window.Transform).SetRealtime();
        pop.Append(_window.Transform.TweenScale(1.05f, 0.2f).SetRealtime()).Append(_window.Transform.TweenScale(1f, 0.2f).SetRealtime());
        _tween = pop;

        Fill(_container1, freeItems, freeCurrencies, freeFeatures, freeEnergy);
        Fill(_container2, extraItems, extraCurrencies, extraFeatures, extraEnergy);
        if (_container1.Transform.ChildCount == 0 && _container2.Transform.ChildCount == 0)
            Close();
    }

    public void OnClickFree()
    {
        _onFree?.Invoke();
        Close();
    }

    /// <summary>
    /// Asks for a rewarded video; the extra side is granted when this window's own request is answered
    /// shown. A closed window, or a request replaced by a later one, grants nothing.
    /// </summary>
    public void OnClickAds()
    {
        if (ProfileContext.Of(Runtime).Advertisement is not { } ads)
            return;
        AdRequest? request = null;
        request = ads.RequestRewardedVideo(AdSource.GetDailyRewardExtra, "", shown =>
        {
            if (request is not null && ReferenceEquals(request, _adRequest))
                OnRewardedShown(AdSource.GetDailyRewardExtra, shown);
        });
        if (!request.IsCompleted)
            _adRequest = request;
    }

    /// <summary>The answer to this window's video: only a shown video of its own source takes the extra side.</summary>
    public void OnRewardedShown(AdSource source, bool shown)
    {
        if (source != AdSource.GetDailyRewardExtra || !shown)
            return;
        _adRequest = null;
        _onExtra?.Invoke(true);
        Close();
    }

    /// <summary>
    /// Pays for the extra side when the wallet holds the crystals; otherwise the shortfall goes to the
    /// crystal exchange with this tap as the purchase to repeat, and nothing is charged.
    /// </summary>
    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (!wallet.Has(ProfilerWalletCurrencyType.Crystals, ExtraCrystals))
        {
            var need = ExtraCrystals - wallet.Get(ProfilerWalletCurrencyType.Crystals);
            HomeServices.Of(Runtime).Connections.ShowExchangeCrystals((int)Math.Max(1, need), OnClickBuy);
            return;
        }
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, ExtraCrystals);
        // No purchase sound beyond the click: the extra side's own popup follows at once.
        _onExtra?.Invoke(false);
        Close();
    }

    protected override void OnClose()
    {
        _tween?.Kill();
        _tween = null;
        _adRequest = null;
        _onFree = null;
        _onExtra = null;
    }

    private static void Fill(RectTransform container, List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy)
    {
        RewardTiles.Items(container, TileSize, items);
        RewardTiles.Currencies(container, TileSize, currencies);
        RewardTiles.Features(container, TileSize, features);
        RewardTiles.Energy(container, TileSize, energy);
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var panel = HomeLook.Card(Transform, "Window", new Vector2(1000f, 1120f), center, Vector2.Zero, WindowLook.Panel);
        panel.RaycastTarget = true;
        _window = panel.RectTransform;
        _title = HomeLook.Label(_window.Transform, "Title", new Vector2(900f, 90f), top, new Vector2(0f, -80f), WindowLook.TitleSize, WindowLook.Ink);
        HomeLook.Card(_window.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -140f), WindowLook.Accent);

        var free = HomeLook.Card(_window.Transform, "FreeSide", new Vector2(920f, 400f), top, new Vector2(0f, -370f), HomeLook.Well);
        _freeSide = HomeLook.Label(free.Transform, "Title", new Vector2(880f, 60f), top, new Vector2(0f, -40f), WindowLook.BodySize, WindowLook.Accent);
        _container1 = RewardTiles.Row(free.Transform, "Rewards", new Vector2(880f, TileSize), center, new Vector2(0f, -10f));
        FreeButton = HomeLook.Button(free.Transform, "Free", new Vector2(360f, 90f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), WindowLook.Accent, OnClickFree);
        Caption(FreeButton, FreeButtonKey);

        var extra = HomeLook.Card(_window.Transform, "ExtraSide", new Vector2(920f, 500f), top, new Vector2(0f, -840f), HomeLook.Well);
        _extraSide = HomeLook.Label(extra.Transform, "Title", new Vector2(880f, 60f), top, new Vector2(0f, -40f), WindowLook.BodySize, WindowLook.Accent);
        _container2 = RewardTiles.Row(extra.Transform, "Rewards", new Vector2(880f, TileSize), center, new Vector2(0f, 30f));
        AdsButton = HomeLook.Button(extra.Transform, "Ads", new Vector2(400f, 100f), new Vector2(0.5f, 0f), new Vector2(-215f, 70f), WindowLook.Accent, OnClickAds);
        Caption(AdsButton, AdsButtonKey);
        BuyButton = HomeLook.Button(extra.Transform, "Buy", new Vector2(400f, 100f), new Vector2(0.5f, 0f), new Vector2(215f, 70f), WindowLook.Accent, OnClickBuy);
        // The crystal sits at the button's right end; the caption keeps to the space before it.
        Caption(BuyButton, BuyButtonKey, new Vector2(290f, 80f), new Vector2(-40f, 0f));
        HomeLook.Picture(BuyButton.Transform, "Crystals", DataReferences.Of(Runtime).SpriteData.CrystalsIcon, new Vector2(56f, 56f), new Vector2(1f, 0.5f), new Vector2(-44f, 0f));
    }

    private static void Caption(Button button, string key, Vector2? size = null, Vector2 position = default)
    {
        var text = HomeLook.Label(button.Transform, "Text", size ?? new Vector2(300f, 80f), new Vector2(0.5f, 0.5f), position, WindowLook.BodySize, WindowLook.Ink);
        text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
    }
}
