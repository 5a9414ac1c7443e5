/*
 * Runs the home page from which a battle is started. BuildLayout creates the parts, and the rest
 * depends on it; OnAwake builds a first preview, OnInitialize reads the player's stage and
 * rebuilds it, and Start adds the buff tiles and sends off pending gold. Events then lead back to
 * Refresh, RefreshBuffOffers or CheckTutor, each of which redraws its own area from current data.
 * Choosing a stage goes through the selection window and returns by callback to LateShow, the one
 * place here that saves a new stage.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The stage page, where a run starts: the selected usual stage's picture and colours, how many of its
/// levels are done, the Play button with the energy a run costs, the reward-ladder chest (shaking with
/// a count while rewards wait) and a row of tiles for buffs, offers, the subscription, the daily and
/// the time reward. After a battle, ten coins fly the pending gold to the currency panel.
/// </summary>
public sealed class WindowsHomeStages : WindowHomeContent
{
    public const string GoldTemplate = "Prefabs/Home/StageGoldCoin";
    public const string BuffItemTemplate = "Prefabs/Home/StageBuffItem";
    public const string StageKeyPrefix = "stage_";
    public const string SubtitleKey = "window_home_stage_play_subtitle";
    public const string RewardKey = "window_home_stage_play_reward";
    public const string PlayKey = "window_home_stage_play";
    public const string ComingSoonKey = "window_home_stage_battle_coming_soon";
    public const string CollectCoinsSound = "collect_coins";
    /// <summary>
    /// Also the divisor of the pending gold, so changing it alters both the number of coins and the
    /// share each one carries.
    /// </summary>
    public const int Coins = 10;

    /// <summary>
    /// Must stay equal to the list in WindowStageSelection, or the two windows show different
    /// totals for one stage.
    /// </summary>
    private static readonly List<StageLevelType> _levelTypes = [StageLevelType.Kill, StageLevelType.Angel, StageLevelType.RouletteRandom];

    private RectTransform _content = null!;
    private RectTransform _contentStrachable = null!;
    private GameObject _main = null!;
    private RectTransform _goldFlyTransform = null!;
    private UiText _title = null!;
    private UiText _subTitle = null!;
    private RectTransform _stagePreviewContainer = null!;
    /// <summary>
    /// Replaced as a whole by CreateStagePreview, so do not hold on to it across a stage change.
    /// </summary>
    private WindowStageSelectionItem? _stagePreviewObject;
    private Image _stagePreviewBackground_1 = null!;
    private Image _stagePreviewBackground_2 = null!;
    private Image _stagePreviewCloud1 = null!;
    private Image _stagePreviewCloud2 = null!;
    private GameObject _reward = null!;
    private RectTransform _rewardChest = null!;
    private UiText _rewardTitle = null!;
    private UiText _rewardNotificationTitle = null!;
    private GameObject _rewardNotification = null!;
    private Button _startButton = null!;
    private UiText _startLabel = null!;
    private UiText _startCost = null!;
    private RectTransform _buffsOffersContainer = null!;
    private RectTransform _tutorialArrowContainer = null!;
    private RectTransform _tutorialArrowContainer2 = null!;
    /// <summary>
    /// Zero-based index among the usual stages, used both to look up the row and to pick per-stage
    /// colours.
    /// </summary>
    private int _selectedStage;
    /// <summary>
    /// The pulse and the tilt are two endless sequences that StopShake has to end together.
    /// </summary>
    private Sequence? _shakeTween;
    private Sequence? _rotateTween;

    public RectTransform TutorialArrowContainer => _tutorialArrowContainer;

    public RectTransform TutorialArrowContainer2 => _tutorialArrowContainer2;

    public int SelectedStage => _selectedStage;

    public string Title => _title.Text;

    public string SubTitle => _subTitle.Text;

    public string RewardTitle => _rewardTitle.Text;

    public bool RewardShown => _reward.ActiveSelf;

    public bool RewardNotificationShown => _rewardNotification.ActiveSelf;

    public string RewardNotificationText => _rewardNotificationTitle.Text;

    public bool IsChestShaking => _shakeTween is { IsActive: true };

    public Button PlayButton => _startButton;

    public string PlayText => _startLabel.Text;

    public string PlayCostText => _startCost.Text;

    public WindowStageSelectionItem? Preview => _stagePreviewObject;

    public Image PreviewBackground1 => _stagePreviewBackground_1;

    public Transform BuffsOffersContainer => _buffsOffersContainer.Transform;

    /// <summary>The button over the preview that opens the stage selection.</summary>
    public Button SelectButton { get; private set; } = null!;

    public Button RewardButton { get; private set; } = null!;

    public override void SetYOffset(float val)
    {
        // The backdrop and the content are separate siblings, so both need the same offset to stay
        // aligned.
        SetTopOffset(_content, val);
        SetTopOffset(_contentStrachable, val);
    }

    public void CreateStagePreview()
    {
        var stage = StageProvider.Instance.GetItem(StageType.Usual, _selectedStage, true);
        // Without a stage row the count is zero, and the title below falls back to the selected
        // index for its key.
        var n = stage is null ? 0 : StageLevelProvider.Instance.GetItemsByStageUnique(stage.Id, _levelTypes).Count;
        if (_stagePreviewObject is { } old && IsAlive(old))
        {
            // Hidden before it is destroyed, so the old picture is out of view at once and cannot
            // show beside the new one.
            old.GameObject.SetActive(false);
            Runtime.Destroy(old.GameObject);
        }
        _stagePreviewObject = StagePreviews.Create(Runtime, _selectedStage, _stagePreviewContainer.Transform);
        _stagePreviewCloud1.Color = _stagePreviewObject.Cloud1Color;
        _stagePreviewCloud2.Color = _stagePreviewObject.Cloud2Color;
        _stagePreviewBackground_1.Color = _stagePreviewObject.Background1Color;
        _stagePreviewBackground_2.Color = _stagePreviewObject.Background2Color;
        // Source and target are the same stage, so each part simply takes that stage's own colour
        // or alpha.
        _stagePreviewObject.RecolorCustom(1f, _selectedStage, _selectedStage);
        _title.Text = LocalizationHelper.GetLocale(StageKeyPrefix + (stage?.Number ?? _selectedStage).ToString(CultureInfo.InvariantCulture));
        // This reads the player's progress, so building a preview needs a loaded player.
        var done = DoneLevels(_selectedStage, n);
        _subTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} /{2}", LocalizationHelper.GetLocale(SubtitleKey), done, n);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_stagePreviewContainer);
    }

    /// <summary>The levels of a stage counted done: all before the last opened stage, the completed ones of it, none after.</summary>
    public static int DoneLevels(int stage, int n)
    {
        var progress = App.Instance!.Player!.Progress;
        var lastOpened = progress.GetLastOpenedStageNumber(StageType.Usual);
        if (stage < lastOpened)
            return n;
        // With 20 levels and level 6 last completed the count is 7: the one added turns a
        // zero-based number into a count, and the minimum keeps it within the stage's total.
        // OnItemChange in the stage selection repeats this rule.
        if (stage == lastOpened)
            return Math.Min(n, progress.GetLastCompletedLevelNumber(StageType.Usual) + 1);
        return 0;
    }

    /// <summary>The reward-ladder button: the next reward's level, and a shaking chest with a count while rewards wait.</summary>
    public void Refresh()
    {
        // Stopped first, whatever follows, so that a taken reward leaves the chest still; it
        // starts again below only if one is ready.
        StopShake();
        var player = App.Instance?.Player;
        var rewards = RewardProgressProvider.Instance;
        var reward = player is null ? null : rewards.GetCloses(player.LastRewardTaken);
        if (player is not null && reward is not null)
        {
            var stage = StageProvider.Instance.GetItem(reward.StageId, true);
            var progress = player.Progress;
            var lastOpened = progress.GetLastOpenedStageNumber(StageType.Usual);
            var lastCompleted = progress.GetLastCompletedLevelNumber(StageType.Usual);
            // Two tests, since a reward whose stage and level have been reached may already have
            // been taken.
            var ready = rewards.IsRequirementCompleted(reward, lastOpened, lastCompleted) && !rewards.IsCompleted(reward, player.LastRewardTaken);
            _rewardNotification.SetActive(ready);
            // Written even while the badge is hidden, so the text may be read but counts only with
            // the badge on.
            _rewardNotificationTitle.Text = rewards.AllCompletedNoTaken(player.LastRewardTaken, lastOpened, lastCompleted).ToString(CultureInfo.InvariantCulture);
            if (ready)
                StartShake();
            // Both numbers are zero-based, so stage 0 with level 2 reads "1-3". A missing stage
            // row reads as the first stage.
            var level = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", (stage?.Number ?? 0) + 1, reward.StageLevel + 1);
            _rewardTitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(RewardKey), level);
            _reward.SetActive(true);
        }
        else
        {
            _reward.SetActive(false);
        }
        // Outside the branches, since Play has to be brought up to date with or without a reward
        // to show.
        CheckTutor();
    }

    /// <summary>
    /// Play can be pressed once the first fight's step is ready or done, and only while battles can
    /// start; short of energy it stays pressable, since the press is what offers more.
    /// </summary>
    public void CheckTutor()
    {
        var tutorial = HomeServices.Of(Runtime).Tutorial;
        var canStart = HomeServices.Of(Runtime).Connections.CanStartBattle;
        // Battles being available is a must; the tutorial step may be either ready or complete, so
        // Play stays usable after the first fight.
        _startButton.Interactable = canStart
            && (tutorial.IsStepReady(TutorialStepType.StartFight) || tutorial.IsStepComplete(TutorialStepType.StartFight));
        _startLabel.Text = LocalizationHelper.GetLocale(canStart ? PlayKey : ComingSoonKey);
        // An accent Play invites a press; one that cannot be pressed stands back in the secondary colour.
        var look = _startButton.Interactable ? WindowLook.Accent : WindowLook.Secondary;
        if (_startButton.TargetGraphic is { } graphic)
            graphic.Color = look;
        // The ink follows the button's colour, for the label and the cost alike, so that both stay
        // readable on either background.
        _startLabel.Color = _startCost.Color = _startButton.Interactable ? WindowLook.AccentInk : WindowLook.Ink;
        // The same setting that OnClickPlay compares with the player's energy, so the price shown
        // is the price tested.
        _startCost.Text = SettingsProvider.Instance.Settings.EnergyGameCost.ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshBuffOffers()
    {
        // Works on a copy, because destroying tiles changes the list of children. Only buff tiles
        // are removed; the fixed tiles in the same row stay.
        foreach (var child in _buffsOffersContainer.Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<WindowHomeStagesBuffItem>() is not null)
            {
                child.GameObject.SetActive(false);
                Runtime.Destroy(child.GameObject);
            }
        }
        // Checked after the removal, so without a player or a template the row is left with no
        // buff tiles.
        if (App.Instance?.Player is not { } player || Runtime.Resources.Load<Prefab>(BuffItemTemplate) is not { } template)
            return;
        foreach (var buff in player.Buffs.BuffsList.ToArray())
        {
            var go = Runtime.Instantiate(template, _buffsOffersContainer.Transform);
            // Puts buffs ahead of the fixed tiles and reverses them: buffs A, B, C end up as C, B,
            // A and then the offer tile.
            go.Transform.SetAsFirstSibling();
            go.GetComponent<WindowHomeStagesBuffItem>()!.Initialize(buff);
        }
    }

    public void OnClickPlay()
    {
        var player = App.Instance?.Player;
        // Without a player or an energy counter the press does nothing.
        if (player?.Energy.Counter is not { } counter)
            return;
        var cost = SettingsProvider.Instance.Settings.EnergyGameCost;
        if (counter.Current < cost)
        {
            // Passes this method as the callback, so a retry goes through the energy test again.
            // At a cost of 5, a player with 4 comes here and one with 5 goes on.
            WindowManager.Instance?.Show<WindowBuyEnergy>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(OnClickPlay);
            return;
        }
        // Copied at the press, so the battle uses this stage even if the selection changes before
        // the callback runs.
        var stage = _selectedStage;
        // Shared by both ways of starting, so sound and flying energy come only once a start has
        // succeeded; a failed start through StartFirst only logs.
        void Started()
        {
            FlyEnergy();
            AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
            Log.Info("Start ok");
        }
        void StartFirst() => HomeServices.Of(Runtime).Connections.StartBattle(stage, Started, error => Log.Error("failed start: " + error));
        // A stage with a saved checkpoint asks where the run begins.
        if (StageProvider.Instance.GetItem(StageType.Usual, stage) is { } row && CheckpointHelper.LoadAndSelect(row.Id) is not null
            && WindowManager.Instance?.Show<WindowCheckpointSelect>() is { } select)
        {
            // Takes both callbacks: Started for a run the window starts itself, StartFirst for one
            // from the beginning.
            select.Initialize(row.Id, Started, StartFirst);
            return;
        }
        StartFirst();
    }

    public void OnClickSelect()
    {
        // The preview and the home canvas are switched off while the selection is up; LateShow
        // turns both back on, so keep the two methods matched.
        _stagePreviewContainer.GameObject.SetActive(false);
        if (WindowManager.Instance?.Get<WindowHome>() is { } home)
            home.Canvas.Enabled = false;
        WindowManager.Instance?.Show<WindowStageSelection>()?.Initialize(OnWindowSelectStageClose, _selectedStage);
    }

    public void OnClickStageReward()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        WindowManager.Instance?.Show<WindowRewardProgress>();
    }

    /// <summary>The energy a run costs, dropping from the currency panel's energy icon.</summary>
    private void FlyEnergy()
    {
        if (WindowManager.Instance?.Get<WindowCurrency>() is { } panel)
            panel.ShowFlyCurrency(ProfilerWalletCurrencyType.Crystals, -SettingsProvider.Instance.Settings.EnergyGameCost);
    }

    /// <summary>
    /// Run as a routine because the selection window has to stay open for a moment after it
    /// reports.
    /// </summary>
    private void OnWindowSelectStageClose(int stage) => StartRoutine(LateShow(stage));

    private IEnumerator LateShow(int stage)
    {
        // The page is restored while the selection window still covers it, so the player does not
        // see it being rebuilt.
        if (WindowManager.Instance?.Get<WindowHome>() is { } home)
            home.Canvas.Enabled = true;
        _stagePreviewContainer.GameObject.SetActive(true);
        // Coming back with the same stage skips both the save and the rebuild.
        if (stage != _selectedStage && App.Instance?.Player is { } player)
        {
            player.SetSelectStage(stage);
            // Read back from the player, so the page follows the value the player kept and not
            // merely the one requested.
            _selectedStage = player.SelectedStage;
            CreateStagePreview();
        }
        // Real time, so the wait ends even when game time is stopped. Only then does the selection
        // window close, since it never closes itself.
        yield return new WaitForSecondsRealtime(0.3f);
        WindowManager.Instance?.Close<WindowStageSelection>(false, true);
    }

    protected override void OnAwake()
    {
        CreateStagePreview();
    }

    protected override void OnInitialize()
    {
        _main.SetActive(true);
        // Has to come before CreateStagePreview, which reads this field. The preview made in
        // OnAwake is replaced here.
        _selectedStage = App.Instance?.Player?.SelectedStage ?? 0;
        CreateStagePreview();
        Refresh();
    }

    protected override void OnSubscribe()
    {
        this.Subscribe<WindowCloseEvent>(OnWindowClose);
        // Taking a reward starts the whole page afresh with the scroll it already has; before a
        // scroll is set there is nothing to redo.
        this.Subscribe<LastRewardTakenEvent>(_ =>
        {
            if (Scroll is { } scroll)
                Initialize(scroll);
        });
        this.Subscribe<ShopBuyShopPackEvent>(_ => RefreshBuffOffers());
        this.Subscribe<TutorialStepCompleteEvent>(_ => CheckTutor());
        // Play depends on the first fight's tutorial step, so both a ready and a completed step
        // re-test it.
        this.Subscribe<TutorialStepReadyEvent>(_ => CheckTutor());
    }

    protected override void OnUnSubscribe()
    {
        // The subscriptions are the page's own and go with it.
    }

    protected override void Start()
    {
        RefreshBuffOffers();
        FlyCoins();
    }

    private void OnWindowClose(WindowCloseEvent e)
    {
        // The chest depends on the reward ladder alone among windows, so closing any other one
        // changes nothing here.
        if (e.Window is WindowRewardProgress)
            Refresh();
    }

    internal void FlyCoins()
    {
        var wallet = App.Instance?.Player?.Wallet;
        if (wallet is null)
            return;
        // Gold added to the wallet but not yet shown as arrived; the coins work it off as they
        // land.
        var pending = wallet.GetLastAdded(ProfilerWalletCurrencyType.Gold);
        if (pending <= 0)
            return;
        // A coin lands between 1.4 and 3.1 seconds from now (0.2 + 0.2 + 1 up to 0.4 + 0.7 + 2),
        // so the sound falls among the first arrivals.
        AudioManager.Instance?.PlayOneShotDelayUnscaled(CollectCoinsSound, 1.6f);
        // Whole division: 105 gives 10 a coin, and the tenth coin clears what is left instead of
        // taking a share. With 7 pending the share is 0 and the tenth coin accounts for the lot.
        var share = pending / Coins;
        if (Runtime.Resources.Load<Prefab>(GoldTemplate) is not { } template)
            return;
        var random = Runtime.Random;
        for (var i = 0; i < Coins; i++)
        {
            // Declared inside the loop, as are the coin and its image, so each callback keeps its
            // own values.
            var last = i == Coins - 1;
            var coin = Runtime.Instantiate(template, _goldFlyTransform.Transform);
            var image = coin.GetComponent<Image>()!;
            // Invisible until its own delay is over, when OnStart shows it; otherwise all ten
            // would sit in a pile at the start point.
            image.Color = new Color(1f, 1f, 1f, 0f);
            var spot = new Vector3(random.Range(-200, 200), random.Range(-200, 200), 0f);
            // First leg, in local space: the coins scatter around the start point. The second leg,
            // in FlyToPanel, uses world space because the panel is in another window.
            coin.Transform.TweenLocalMove(spot, random.Range(0.2f, 0.7f))
                .SetDelay(random.Range(0.2f, 0.4f))
                .SetEase(Ease.Linear)
                .SetRealtime()
                .OnStart(() => image.Color = Color.White)
                .OnComplete(() => FlyToPanel(coin, wallet, share, last));
        }
    }

    private void FlyToPanel(GameObject coin, Core.Wallet wallet, long share, bool last)
    {
        // Settles this coin's part of the pending gold and removes the coin. Both ways out of
        // FlyToPanel end here, so the wallet is settled even if nothing can be flown to.
        void Land()
        {
            if (last)
                wallet.ClearLastAdded(ProfilerWalletCurrencyType.Gold);
            else
                wallet.RemoveLastAdded(ProfilerWalletCurrencyType.Gold, share);
            if (IsAlive(coin))
                Runtime.Destroy(coin);
        }

        // With the coin gone or no currency panel open there is no flight, and the coin lands on
        // the spot.
        if (!IsAlive(coin) || WindowManager.Instance?.Get<WindowCurrency>() is not { } panel)
        {
            Land();
            return;
        }
        coin.Transform.TweenMove(panel.GoldIconTransform.Position, Runtime.Random.Range(1f, 2f))
            .SetEase(Ease.OutSine)
            .SetRealtime()
            .OnComplete(Land);
    }

    private void StartShake()
    {
        // Ends any earlier pair first, since overwriting the fields would leave endless sequences
        // with nothing to stop them.
        StopShake();
        var chest = _rewardChest.Transform;
        _rotateTween = Runtime.Tweens.Sequence().SetTarget(chest);
        // Eleven turns of 0.1 seconds make 1.1 seconds, the same as the pulse of 0.55 up and 0.55
        // down, so both loops stay in step. The closing 0 brings the chest upright before the next
        // round.
        foreach (var angle in new[] { -3f, 3f, -6f, 6f, -10f, 10f, -6f, 6f, -3f, 3f, 0f })
            _rotateTween.Append(chest.TweenLocalRotate(new Vector3(0f, 0f, angle), 0.1f));
        _rotateTween.SetLoops(-1);
        _shakeTween = Runtime.Tweens.Sequence().SetTarget(chest);
        _shakeTween.Append(chest.TweenScale(1.2f, 0.55f)).Append(chest.TweenScale(1f, 0.55f)).SetLoops(-1);
    }

    private void StopShake()
    {
        _shakeTween?.Kill();
        _rotateTween?.Kill();
        // Cleared so that IsChestShaking reads false and a second call has nothing to kill.
        _shakeTween = null;
        _rotateTween = null;
        // The chest exists only once BuildLayout has run; before that there is no pose to reset.
        if (_rewardChest is null)
            return;
        // A killed sequence stops wherever it was, so scale and tilt are put back by hand.
        _rewardChest.Transform.LocalScale = Vector3.One;
        _rewardChest.Transform.LocalRotation = Quaternion.Identity;
    }

    internal override void BuildLayout()
    {
        _contentStrachable = WindowLook.Stretched(Transform, "Backdrop");
        // The two bands share the edge at 0.45 of the height, so change both values together.
        _stagePreviewBackground_1 = Band(_contentStrachable, "Background1", 0.45f, 1f);
        _stagePreviewBackground_2 = Band(_contentStrachable, "Background2", 0f, 0.45f);
        _stagePreviewCloud1 = Cloud(_contentStrachable, "Cloud1", new Vector2(720f, 220f), new Vector2(-300f, 640f));
        _stagePreviewCloud2 = Cloud(_contentStrachable, "Cloud2", new Vector2(640f, 200f), new Vector2(320f, -40f));

        _content = WindowLook.Stretched(Transform, "Content");
        _main = _content.GameObject;
        var top = new Vector2(0.5f, 1f);
        _title = HomeLook.Label(_content.Transform, "Title", new Vector2(1000f, 100f), top, new Vector2(0f, -290f), 72f, WindowLook.Ink);
        _title.GameObject.AddComponent<Shadow>().EffectColor = new Color(0f, 0f, 0f, 0.5f);
        _subTitle = HomeLook.Label(_content.Transform, "SubTitle", new Vector2(1000f, 64f), top, new Vector2(0f, -372f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);

        _stagePreviewContainer = HomeLook.Place(_content.Transform, "Preview", new Vector2(StagePreviews.Width, StagePreviews.Height), top, new Vector2(0f, -700f));
        var hit = _stagePreviewContainer.GameObject.AddComponent<Image>();
        // Transparent, since it is there only as the button's target graphic over the preview.
        hit.Color = new Color(0f, 0f, 0f, 0f);
        SelectButton = _stagePreviewContainer.GameObject.AddComponent<Button>();
        SelectButton.TargetGraphic = hit;
        SelectButton.Transition = Selectable.TransitionType.Scale;
        SelectButton.PressedScale = 0.97f;
        // Listeners are added in the order they should act: the click sound, then the selection,
        // which hides this very button.
        SelectButton.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound));
        SelectButton.OnClick.AddListener(OnClickSelect);
        // Placed from the preview's size and centre, 40 units in from its lower right corner, so
        // it follows if the size constants change.
        var hint = HomeLook.Picture(_content.Transform, "SelectHint", HomeLook.Icon("arrow"), new Vector2(84f, 84f), top, new Vector2(StagePreviews.Width / 2f - 40f, -700f - StagePreviews.Height / 2f + 40f));
        hint.Transform.SetAsLastSibling();

        _buffsOffersContainer = HomeLook.Place(_content.Transform, "BuffsOffers", new Vector2(760f, 200f), new Vector2(0f, 0f), new Vector2(40f, 560f), new Vector2(0f, 0f));
        var row = _buffsOffersContainer.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The fixed tiles are made once here and keep this order; RefreshBuffOffers puts the buff
        // tiles in front of them.
        WindowHomeStagesOfferItem.Build(_buffsOffersContainer.Transform, ShopPackCategory.Usual);
        WindowHomeStageSubscriptionItem.Build(_buffsOffersContainer.Transform);
        WindowHomeStagesDailyRewardItem.Build(_buffsOffersContainer.Transform);
        WindowHomeTimeRewardItem.Build(_buffsOffersContainer.Transform);

        // No click sound is added here because OnClickStageReward plays its own.
        RewardButton = HomeLook.Button(_content.Transform, "Reward", new Vector2(200f, 200f), new Vector2(1f, 0f), new Vector2(-140f, 660f), WindowLook.Panel, OnClickStageReward);
        _reward = RewardButton.GameObject;
        _rewardChest = HomeLook.Picture(_reward.Transform, "Chest", HomeLook.Icon("chest"), new Vector2(150f, 150f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f)).RectTransform;
        _rewardTitle = HomeLook.Label(_reward.Transform, "RewardTitle", new Vector2(250f, 80f), new Vector2(0.5f, 0f), new Vector2(-20f, -46f), 30f, WindowLook.BodyInk, bold: false);
        _rewardNotificationTitle = HomeLook.CountBadge(_reward.Transform, out _rewardNotification);

        // These colours are only the starting look; CheckTutor sets button, label and cost colours
        // on each refresh.
        _startButton = HomeLook.Button(_content.Transform, "Play", new Vector2(760f, 190f), new Vector2(0.5f, 0f), new Vector2(0f, 370f), WindowLook.Accent, OnClickPlay);
        var shine = _startButton.GameObject.AddComponent<Shadow>();
        shine.EffectDistance = new Vector2(0f, -10f);
        shine.EffectColor = new Color(0f, 0f, 0f, 0.4f);
        _startLabel = HomeLook.Label(_startButton.Transform, "Label", new Vector2(560f, 120f), new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), 60f, WindowLook.AccentInk);
        var cost = HomeLook.Card(_startButton.Transform, "Cost", new Vector2(150f, 110f), new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Color(0f, 0f, 0f, 0.18f));
        HomeLook.Picture(cost.Transform, "Energy", DataReferences.Of(Runtime).SpriteData.EnergyIcon, new Vector2(64f, 64f), new Vector2(0f, 0.5f), new Vector2(40f, 0f));
        _startCost = HomeLook.Label(cost.Transform, "Value", new Vector2(80f, 80f), new Vector2(1f, 0.5f), new Vector2(-46f, 0f), 46f, WindowLook.AccentInk);

        // A small anchor point: coins are created under it, and their scatter is measured from it.
        _goldFlyTransform = HomeLook.Place(_content.Transform, "GoldFly", new Vector2(10f, 10f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f));
        // Above the reward-progress control, and above Play.
        _tutorialArrowContainer = HomeLook.Place(_content.Transform, "TutorialArrow", new Vector2(100f, 100f), new Vector2(1f, 0f), new Vector2(-140f, 780f));
        // Play is centred at 370 and 190 high, so its top edge is at 465 and the arrow's centre
        // sits just above it. Move this point whenever Play moves.
        _tutorialArrowContainer2 = HomeLook.Place(_content.Transform, "TutorialArrow2", new Vector2(100f, 100f), new Vector2(0.5f, 0f), new Vector2(0f, 480f));
    }

    private static Image Band(RectTransform parent, string name, float from, float to)
    {
        var rt = WindowLook.Rect(parent.Transform, name, Vector2.Zero);
        rt.AnchorMin = new Vector2(0f, from);
        rt.AnchorMax = new Vector2(1f, to);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var image = rt.GameObject.AddComponent<Image>();
        // The bands are decoration over the whole width and must let presses through.
        image.RaycastTarget = false;
        return image;
    }

    private static Image Cloud(RectTransform parent, string name, Vector2 size, Vector2 position) => HomeLook.Cloud(parent.Transform, name, size, position);

    /// <summary>Registers the coin and buff tile templates of the page.</summary>
    internal static void RegisterTemplates(GameRuntime runtime)
    {
        // The checks let this be called again without registering a template twice. It has to run
        // before the page starts, since FlyCoins and RefreshBuffOffers quietly skip their work
        // when a template does not load.
        if (!runtime.Resources.HasTemplate(GoldTemplate))
        {
            runtime.Resources.RegisterTemplate(GoldTemplate, (rt, parent) =>
            {
                var go = new GameObject(rt, "Coin", parent);
                go.AddComponent<RectTransform>().SizeDelta = new Vector2(80f, 80f);
                // FlyCoins fetches this image without a null check, so the template has to keep it
                // on the root object.
                var image = go.AddComponent<Image>();
                image.Sprite = DataReferences.Of(rt).SpriteData.GoldIcon;
                // Keeps flying coins from catching presses meant for the buttons beneath.
                image.RaycastTarget = false;
                return go;
            });
        }
        if (!runtime.Resources.HasTemplate(BuffItemTemplate))
            runtime.Resources.RegisterTemplate(BuffItemTemplate, (rt, parent) => WindowHomeStagesBuffItem.BuildTemplate(rt, parent));
    }
}
