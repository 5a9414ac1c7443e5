using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The checkpoint offer at a level's exit door: the price of a saved start at this level. A bought
/// (or, with the first subscription and no earlier checkpoint of the stage, free) checkpoint is saved
/// and confirmed by the result window, which takes the next-level action along; closing without
/// buying runs it at once. Either way it runs once. A shortfall goes through the currency exchanges
/// and buys again once they are done.
/// </summary>
public sealed class WindowBattleSceneCheckpointPurchase : WindowBase, IBattleOffer
{
    public const string TitleKey = "window_battle_checkpoint_purchase_title";
    public const string SubtitleKey = "window_battlescene_checkpoint_purchase_subtitle";
    public const string BuyKey = "window_battle_checkpoint_buy";
    public const float BobHeight = 300f;
    public const float BobSeconds = 1.5f;

    private UiText _subtitle = null!;
    private Image _currencyPicture = null!;
    private UiText _currencyValue = null!;
    private RectTransform _checkPointIcon = null!;
    private string? _stage;
    private int _level;
    private Static.StageLevelCheckpoint? _data;
    private Action? _onClose;

    public UiText Subtitle => _subtitle;

    public UiText CurrencyValue => _currencyValue;

    public Image CurrencyPicture => _currencyPicture;

    public RectTransform CheckPointIcon => _checkPointIcon;

    public Button BuyButton { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <param name="checkPointData">The stage level's checkpoint row with its price.</param>
    /// <param name="stage">The stage id.</param>
    /// <param name="level">The stage level the checkpoint starts at.</param>
    /// <param name="showLevel">The level number the player sees.</param>
    /// <param name="onClose">Loads the next level; runs once.</param>
    public void Initialize(Static.StageLevelCheckpoint checkPointData, string stage, int level, int showLevel, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(checkPointData);
        _data = checkPointData;
        _onClose = onClose;
        _stage = stage;
        _level = level;
        _subtitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(SubtitleKey), showLevel);
        _currencyPicture.Sprite = SpriteHelper.GetCurrencyIcon(checkPointData.Cost.Type);
        _currencyValue.Text = checkPointData.Cost.Amount.ToString(CultureInfo.InvariantCulture);

        _checkPointIcon.Transform.KillTweens();
        _checkPointIcon.AnchoredPosition = Vector2.Zero;
        _checkPointIcon.TweenAnchorPosY(BobHeight, BobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealtime().SetTarget(_checkPointIcon.Transform);

        var subscription = App.Existing?.Player?.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1);
        if (subscription is { IsActive: true } && !StageLevelCheckpointProvider.Instance.ItemList.Exists(r => r.Stage == stage && r.Level < level))
            GetCheckPointAndClose();
    }

    /// <summary>Saves the checkpoint and hands the next-level action to the result window.</summary>
    public void GetCheckPointAndClose()
    {
        if (_stage is null)
            return;
        CheckpointHelper.Save(_stage, _level);
        ProfileContext.Current.Analytics.CustomEvent(string.Format(CultureInfo.InvariantCulture, "buy_check_point_{0}_{1}", _stage, _level));
        var onClose = _onClose;
        _onClose = null;
        var result = WindowManager.Instance?.Show<WindowBattleSceneCheckpointPurchaseResult>();
        if (result is null)
        {
            onClose?.Invoke();
            Close();
            return;
        }
        result.Initialize(onClose);
        Close();
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_data?.Cost is not { } cost || IsClosing || !GameObject.ActiveSelf)
            return;
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (wallet.Has(cost))
        {
            wallet.Remove(cost);
            GetCheckPointAndClose();
            return;
        }
        var need = cost.Amount - wallet.Get(cost.Type);
        var connections = BattleWindowServices.Current.Connections;
        if (cost.Type == ProfilerWalletCurrencyType.Crystals)
        {
            connections.ShowExchangeCrystals((int)Math.Min(need, int.MaxValue), OnClickBuy);
            return;
        }
        // The gold exchange asks at least one crystal: without it the crystals come first.
        var crystals = GoldShortfall.CrystalsFor(need);
        if (wallet.Has(ProfilerWalletCurrencyType.Crystals, crystals))
        {
            connections.ShowExchangeGold(need, OnClickBuy);
            return;
        }
        var missing = crystals - wallet.Get(ProfilerWalletCurrencyType.Crystals);
        connections.ShowExchangeCrystals((int)Math.Min(missing, int.MaxValue), () => connections.ShowExchangeGold(need, OnClickBuy));
    }

    /// <summary>Declines: a run without a window goes on without the checkpoint.</summary>
    public void AnswerFirst() => Close();

    protected override bool OnCloseRequest()
    {
        if (IsClosing || !GameObject.ActiveSelf)
            return false;
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        return true;
    }

    protected override void OnClose()
    {
        _onClose = null;
        _checkPointIcon.Transform.KillTweens();
    }

    internal void BuildLayout()
    {
        var panel = BattleReelLook.Panel(this, new Vector2(960f, 1060f));
        BattleReelLook.Title(panel, TitleKey);
        var top = new Vector2(0.5f, 1f);
        _subtitle = HomeLook.Label(panel.Transform, "Subtitle", new Vector2(860f, 130f), top, new Vector2(0f, -250f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);
        // The bob's travel is in the holder's units: scaled down, it is a gentle float.
        var holder = HomeLook.Place(panel.Transform, "IconHolder", new Vector2(2600f, 2600f), top, new Vector2(0f, -500f));
        holder.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        _checkPointIcon = HomeLook.Place(holder.Transform, "CheckPointIcon", new Vector2(2400f, 2400f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var flag = _checkPointIcon.GameObject.AddComponent<Image>();
        flag.Sprite = HomeLook.Icon("tab_map");
        flag.PreserveAspect = true;
        flag.Color = WindowLook.Accent;
        flag.RaycastTarget = false;

        var price = HomeLook.Card(panel.Transform, "Price", new Vector2(360f, 110f), top, new Vector2(0f, -720f), BattleReelLook.Well);
        _currencyPicture = HomeLook.Picture(price.Transform, "Currency", null, new Vector2(80f, 80f), new Vector2(0f, 0.5f), new Vector2(70f, 0f));
        _currencyValue = HomeLook.Label(price.Transform, "Value", new Vector2(220f, 90f), new Vector2(0f, 0.5f), new Vector2(230f, 0f), WindowLook.BodySize + 6f, WindowLook.Ink);
        BuyButton = BattleReelLook.TextButton(panel.Transform, "Buy", BuyKey, new Vector2(400f, 130f), new Vector2(0.5f, 0f), new Vector2(210f, 110f), true, OnClickBuy, out _);
        CloseButton = BattleReelLook.TextButton(panel.Transform, "Close", WindowBattleSceneBooster.DeclineKey, new Vector2(400f, 130f), new Vector2(0.5f, 0f), new Vector2(-210f, 110f), false, Close, out _);
    }
}
