using System.Globalization;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A day of the daily reward: the free side and the extra side. Taking the free side runs the free
/// action; buying the extra side takes <see cref="ExtraCrystals"/> crystals and runs the extra action
/// with false, and a rewarded video watched to the end runs it with true. The actions grant; the window
/// then closes.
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

    private UiText _title = null!;
    private UiText _freeSide = null!;
    private UiText _extraSide = null!;
    private RewardList _free = null!;
    private RewardList _extra = null!;
    private Action? _freeAction;
    private Action<bool>? _extraAction;
    private AdRequest? _adRequest;

    public RewardList Free => _free;

    public RewardList Extra => _extra;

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
        _freeAction = freeAction;
        _extraAction = extraAction;
        _title.Text = LocalizationHelper.GetLocale(TitleKey);
        _freeSide.Text = LocalizationHelper.GetLocale(FreeSideKey);
        _extraSide.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(ExtraSideKey), ExtraCrystals);
        _free.Fill(freeItems, freeCurrencies, freeFeatures, freeEnergy);
        _extra.Fill(extraItems, extraCurrencies, extraFeatures, extraEnergy);
    }

    public void OnClickFree()
    {
        _freeAction?.Invoke();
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
        _extraAction?.Invoke(true);
        Close();
    }

    /// <summary>Pays for the extra side when the wallet holds the crystals; otherwise nothing happens.</summary>
    public void OnClickBuy()
    {
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (!wallet.Has(ProfilerWalletCurrencyType.Crystals, ExtraCrystals))
            return;
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, ExtraCrystals);
        _extraAction?.Invoke(false);
        Close();
    }

    protected override void OnClose()
    {
        _adRequest = null;
        _freeAction = null;
        _extraAction = null;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _freeSide = WindowLook.Text(panel, "FreeSide", WindowLook.BodySize, WindowLook.Accent, bold: true);
        _free = RewardList.AddTo(panel, "FreeRewards");
        _extraSide = WindowLook.Text(panel, "ExtraSide", WindowLook.BodySize, WindowLook.Accent, bold: true);
        _extra = RewardList.AddTo(panel, "ExtraRewards");
        var row = WindowLook.AddButtonRow(panel);
        FreeButton = WindowLook.AddButton(row.Transform, "Free", FreeButtonKey, WindowLook.ButtonStyle.Secondary, OnClickFree);
        AdsButton = WindowLook.AddButton(row.Transform, "Ads", AdsButtonKey, WindowLook.ButtonStyle.Primary, OnClickAds);
        BuyButton = WindowLook.AddButton(row.Transform, "Buy", BuyButtonKey, WindowLook.ButtonStyle.Primary, OnClickBuy);
    }
}
