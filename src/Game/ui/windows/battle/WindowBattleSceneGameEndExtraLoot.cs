/*
 * Offers one random prize out of a few slots for crystals or a watched video, then lets the run go
 * on. Initialize fills three dictionaries with each slot's prize, chance and reel; a payment or a
 * shown video locks the window and calls GetReward, which draws the winner, plays Choose as a
 * routine and grants through ReceiveReward. Video results come back through OnRewardedShown, not
 * from the button handlers. Every ending goes through Close, where OnCloseRequest runs the
 * continuation. BuildLayout must come before Initialize, which resets the buttons, panel and
 * border.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The extra prize at some exit doors: up to five slots (gold and four kinds of item cards), each a
/// short reel that settles on its prize. Crystals or a rewarded video send a glowing border hopping
/// over the slots until it stops on one, drawn by the slots' chances; that prize is granted and shown
/// in the reward popup, whose close closes this window. Declining may show an interstitial first. The
/// run's continuation runs once, when the window closes. From payment to grant every button is
/// locked, so nothing is paid twice and a paid highlight is never abandoned.
/// </summary>
public sealed class WindowBattleSceneGameEndExtraLoot : WindowBase, IBattleOffer
{
    /// <summary>The kinds of slot.</summary>
    public enum SlotType
    {
        Gold = 0,
        Usual = 1,
        Epic = 2,
        /// <summary>
        /// Draws from the same rarity as Usual, but with its own chance and amount, so both slots
        /// can appear together.
        /// </summary>
        UsualDouble = 3,
        Rare = 4,
    }

    public const int Price = 20;
    public const int GoldAmounts = 8;
    /// <summary>
    /// Seconds the border rests on a slot before it moves on, and also the length of one glow.
    /// </summary>
    public const float Hop = 0.125f;
    /// <summary>
    /// The least time spent hopping; the border then goes on until it reaches the winner.
    /// </summary>
    public const float HopSeconds = 2f;
    public const float SlotSpacing = 200f;
    public const string TickSound = "talent_lot";
    public const string UpgradeSound = "upgrade";
    public const string TitleKey = "window_battle_extra_loot_title";
    public const string SubtitleKey = "window_battlescene_extra_loot_subtitle";

    private RectTransform _panel = null!;
    private RectTransform _container = null!;
    private Image _chooseBorder = null!;
    private Static.GameEndExtraLoot? _data;
    private AudioManager.AudioTrack? _track;
    /// <summary>
    /// This and the next two dictionaries share their keys: a slot is entered in all three or in
    /// none, so a slot drawn from the chances has a prize and a reel.
    /// </summary>
    private Dictionary<SlotType, object> _slotWinnerContainer = [];
    private Dictionary<SlotType, float> _slotPercents = [];
    private Dictionary<SlotType, WindowBattleSceneGameEndExtraLootItem> _slotSpin = [];
    private Action? _onClose;
    private bool _locked;
    private readonly RewardedVideoListen _videos;


    /// <summary>
    /// One listener serves the window's whole life: Initialize starts it hearing and OnClose stops
    /// it.
    /// </summary>
    public WindowBattleSceneGameEndExtraLoot() => _videos = Own(new RewardedVideoListen(OnRewardedShown));
    public IReadOnlyDictionary<SlotType, object> Prizes => _slotWinnerContainer;

    public IReadOnlyDictionary<SlotType, float> Chances => _slotPercents;

    public IReadOnlyDictionary<SlotType, WindowBattleSceneGameEndExtraLootItem> Reels => _slotSpin;

    public Image Border => _chooseBorder;

    /// <summary>Payment taken and the prize not yet granted: the buttons do nothing.</summary>
    public bool IsLocked => _locked;

    public Button BuyButton { get; private set; } = null!;

    public Button AdsButton { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The reels in their order on screen.</summary>
    public List<WindowBattleSceneGameEndExtraLootItem> Order => [.. _container.Transform.Children.Select(c => c.GameObject.GetComponent<WindowBattleSceneGameEndExtraLootItem>()).OfType<WindowBattleSceneGameEndExtraLootItem>()];

    /// <param name="stage">The stage id.</param>
    /// <param name="action">The run's continuation; runs once when the window closes.</param>
    public void Initialize(string stage, Action? action)
    {
        // Stored before anything can fail, because a missing row or an empty set of slots closes
        // the window at once and the run still has to continue.
        _onClose = action;
        _videos.Hear();
        Clear();
        _data = GameEndExtraLootProvider.Instance.GetItem(stage);
        if (_data is not { } data)
        {
            Log.Error(stage);
            Close();
            return;
        }
        var player = ProfileContext.CurrentPlayer;
        var droppable = new List<Static.Item>();
        var last = player.Progress.GetLastOpenedStageNumber(StageType.Usual);
        // Gathers what the usual stages up to the last opened one can drop. Numbers without a
        // stage are skipped, and an item dropped by several stages is listed once, so it gets no
        // extra weight.
        for (var n = 0; n <= last; n++)
        {
            if (StageProvider.Instance.GetItemWithNull(StageType.Usual, n) is not { } s)
                continue;
            foreach (var id in s.DropItems)
                if (ItemHelper.GetItem(id) is { } row && !droppable.Contains(row))
                    droppable.Add(row);
        }
        var random = Runtime.Random;
        var first = true;
        if (data.GoldChance > 0f && data.GoldAmountMin > 0)
        {
            var max = data.GoldAmountMax;
            // The upper bound of the draw is exclusive, so equal bounds need one more: 50 and 50
            // become a draw from 50 up to 51, which gives 50. With 50 and 100 the highest amount
            // is 99.
            if (max <= data.GoldAmountMin)
            {
                Log.Info("Extra loot of " + stage + ": the gold maximum is not above the minimum, the minimum is given");
                max = data.GoldAmountMin + 1;
            }
            _slotPercents[SlotType.Gold] = data.GoldChance;
            var amounts = new List<Static.CurrencyContainer>();
            for (var i = 0; i < GoldAmounts; i++)
                amounts.Add(new Static.CurrencyContainer(ProfilerWalletCurrencyType.Gold, random.Range(data.GoldAmountMin, max)));
            // The prize is one of the eight amounts on the reel, so the reel can settle on exactly
            // what will be granted.
            var prize = amounts.RandomElement(random);
            _slotWinnerContainer[SlotType.Gold] = prize;
            var reel = WindowBattleSceneGameEndExtraLootItem.Create(_container.Transform);
            _slotSpin[SlotType.Gold] = reel;
            reel.Initialize(null, amounts, prize, null, first);
            first = false;
        }
        foreach (var (slot, chance, amount, rarity) in new[]
        {
            (SlotType.Usual, data.UsualChance, data.UsualAmount, ItemRarity.Usual),
            (SlotType.UsualDouble, data.DoubleUsualChance, data.DoubleUsualAmount, ItemRarity.Usual),
            (SlotType.Epic, data.EpicChance, data.EpicAmount, ItemRarity.Epic),
            (SlotType.Rare, data.RareChance, data.RareAmount, ItemRarity.Rare),
        })
        {
            // A slot needs both a chance and an amount. A slot left out here never enters the
            // chances, so the others share the whole draw.
            if (chance <= 0f || amount <= 0)
                continue;
            var entries = new List<Static.ItemContainer>();
            // Only cards the player already owns are offered, each with the slot's amount. A
            // rarity with no owned droppable card leaves its slot out.
            foreach (var row in droppable)
                if (row.Rarity == rarity && player.Inventory.GetItemById(row.Id) is { } owned)
                    entries.Add(new Static.ItemContainer(owned.StaticItem.Id, amount));
            if (entries.Count == 0)
                continue;
            _slotPercents[slot] = chance;
            var prize = entries.RandomElement(random);
            _slotWinnerContainer[slot] = prize;
            var reel = WindowBattleSceneGameEndExtraLootItem.Create(_container.Transform);
            _slotSpin[slot] = reel;
            reel.Initialize(entries, null, prize, null, first);
            first = false;
        }
        // No slot could be filled, so there is nothing to sell: closing runs the continuation
        // straight away.
        if (_slotSpin.Count == 0)
        {
            Close();
            return;
        }
        // Mixes the reels so that the place on screen says nothing about the kind of slot. Order
        // reads the children, so LayOut and Choose both follow the mixed sequence.
        var reels = Order;
        for (var i = 0; i < reels.Count; i++)
            reels[i].Transform.SetSiblingIndex(random.Range(0, reels.Count));
        LayOut();
    }

    /// <summary>
    /// Returns the window to its unpaid state, so a repeated Initialize starts without old slots,
    /// lock or highlight.
    /// </summary>
    public void Clear()
    {
        _slotWinnerContainer = [];
        _slotPercents = [];
        _slotSpin = [];
        _locked = false;
        SetButtons(true);
        _panel.Transform.KillTweens();
        _panel.Transform.LocalScale = new Vector3(0.9f);
        _panel.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetTarget(_panel.Transform);
        _chooseBorder.KillTweens();
        _chooseBorder.GameObject.SetActive(false);
        // The border lives among the reels and is kept, since BuildLayout makes it only once. The
        // copy of the list is needed because destroying a child changes the collection being
        // walked.
        foreach (var child in _container.Transform.Children.ToList())
            if (child.GameObject != _chooseBorder.GameObject)
                Runtime.DestroyImmediate(child.GameObject);
    }

    /// <summary>A slot drawn by its chance against the sum of all chances, whatever their scale.</summary>
    public SlotType CalculateWinnerSlot(Dictionary<SlotType, float> chances)
    {
        // Needs at least one entry, because the fallback at the end reads the last one. Example:
        // chances 50, 30 and 20 make a total of 100; a draw of 60 passes the first sum of 50 and
        // stops at the second, 80, so the slot with 30 wins.
        ArgumentNullException.ThrowIfNull(chances);
        var total = 0f;
        foreach (var chance in chances.Values)
            total += chance;
        var list = chances.ToList();
        // The order does not change the odds, since each slot still covers a stretch of the total
        // as long as its chance.
        list.ShuffleList(Runtime.Random);
        var draw = Runtime.Random.Range(0f, total);
        Log.Info("Chance drop " + draw.ToString(CultureInfo.InvariantCulture) + " from " + total.ToString(CultureInfo.InvariantCulture));
        var sum = 0f;
        foreach (var (slot, chance) in list)
        {
            sum += chance;
            Log.Info(slot + " from " + sum.ToString(CultureInfo.InvariantCulture));
            // The strict comparison keeps a slot with chance 0 from winning on a draw of 0.
            if (sum > draw)
                return slot;
        }
        // Reached when no sum exceeds the draw, as when the draw equals the total.
        return list[^1].Key;
    }

    /// <summary>
    /// The winner and its prize are settled before the highlight starts, so the hopping only shows
    /// a result that is already fixed. The prize is held by the callback until the routine ends.
    /// </summary>
    public void GetReward()
    {
        var slot = CalculateWinnerSlot(_slotPercents);
        var prize = _slotWinnerContainer.GetValueOrDefault(slot);
        StartRoutine(Choose(_slotSpin[slot], () => ReceiveReward(prize)));
    }

    /// <summary>The highlight: a wait, the border hopping over the slots for at least 2 s until it is on the winner, three blinks, the grant.</summary>
    public IEnumerator Choose(WindowBattleSceneGameEndExtraLootItem winner, Action grant)
    {
        // With two or more reels the winner must be one of those in Order, because the hopping
        // ends only when the border's position matches its index.
        ArgumentNullException.ThrowIfNull(winner);
        var reels = Order;
        yield return new WaitForSeconds(0.5f);
        var audio = AudioManager.Instance;
        // The track is loaded once and reused by later highlights, unless it has been destroyed in
        // between.
        if (_track is null || _track.IsDestroyed)
            _track = audio?.LoadTrack(TickSound);
        var position = 0;
        var target = reels.IndexOf(winner);
        if (reels.Count < 2)
        {
            // A single slot shows the border too, or the blinks would light nothing.
            _chooseBorder.GameObject.SetActive(true);
            PutBorder(winner);
        }
        else
        {
            _chooseBorder.GameObject.SetActive(true);
            PutBorder(reels[0]);
            var remaining = HopSeconds;
            var hop = Hop;
            // Both conditions must be met: the time is used up and the border is on the winner.
            // With four slots, that takes at most three more hops after the 2 s.
            while (remaining > 0f || position != target)
            {
                var dt = Runtime.Clock.DeltaTime;
                remaining -= dt;
                // The rest is counted down frame by frame, and the move comes in the first frame
                // that finds it used up, so a hop lasts slightly longer than 0.125 s.
                if (hop > 0f)
                {
                    hop -= dt;
                }
                else
                {
                    position = (position + 1) % reels.Count;
                    hop = Hop;
                    ShowGlow(_chooseBorder, true, Hop);
                    PutBorder(reels[position]);
                    audio?.PlayTrack(_track, true, false);
                }
                yield return null;
            }
            PutBorder(winner);
        }
        // Three blinks of 0.25 s add 0.75 s on the winner before the grant.
        for (var i = 0; i < 3; i++)
        {
            ShowGlow(_chooseBorder, true, 0.25f);
            audio?.PlayTrack(_track, true, false);
            yield return new WaitForSeconds(0.25f);
        }
        // The grant is the routine's last step, so stopping the routine earlier would lose the
        // prize. The lock keeps OnClickClose from doing that.
        grant();
    }

    public void ShowGlow(Image image, bool state, float period)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Hops follow one another closely, so the previous glow is stopped and the image starts
        // again from transparent.
        image.KillTweens();
        image.Color = new Color(1f, 1f, 1f, 0f);
        if (!state)
            return;
        // Half the period to light up and half to fade: a hop's 0.125 s is 0.0625 s each way. A
        // false state ends above, with the image left transparent.
        image.TweenFade(1f, period / 2f).SetTarget(image).OnComplete(() => image.TweenFade(0f, period / 2f).SetTarget(image));
    }

    public void ReceiveReward(object? prize)
    {
        // The popup's template is registered before ShowPopup asks for that window.
        ProfileWindowTemplates.RegisterAll(Runtime);
        var windows = WindowManager.Instance;
        var player = ProfileContext.CurrentPlayer;
        switch (prize)
        {
            case Static.ItemContainer item when ItemHelper.GetItem(item.Name) is not null:
                // The prize is added before the popup is shown, so the player has it even if no
                // popup can be opened.
                player.Inventory.Add(item);
                // The flag falls once the prize is granted, so AnswerFirst can close the window
                // again. The buttons themselves stay off until Clear.
                _locked = false;
                ShowPopup(windows, [item], []);
                break;
            case Static.CurrencyContainer money:
                player.Wallet.Add(money);
                _locked = false;
                ShowPopup(windows, [], [money]);
                break;
            default:
                _locked = false;
                break;
        }
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_locked || IsClosing || !GameObject.ActiveSelf)
            return;
        // A false result means nothing was paid now, so nothing is locked or drawn. OnClickBuy
        // goes along as the callback, so a later retry passes all the checks above again.
        if (!BattleWindowServices.Current.PayCrystals(Price, OnClickBuy))
            return;
        // Locked straight after the payment and before the routine starts, so no second press can
        // pay or close during the highlight.
        Lock();
        AudioManager.Instance?.PlayOneShot(UpgradeSound);
        GetReward();
        ProfileContext.Current.Analytics.CustomEvent("get_end_game_extra_loot_buy");
    }

    public void OnClickAds()
    {
        if (_locked)
            return;
        // Only starts the video. The prize follows in OnRewardedShown once the video is reported
        // as shown.
        BattleWindowServices.Current.Ads?.ShowRewardedVideo(AdSource.GetEndGameExtraLoot, "");
    }

    public void OnClickClose()
    {
        if (_locked || IsClosing)
            return;
        StopAllRoutines();
        // When an interstitial can be shown, the window stays open behind it and OnRewardedShown
        // closes it afterwards; otherwise it closes at once.
        if (BattleWindowServices.Current.Ads is { IsCanShowInterstitial: true } ads)
        {
            ads.ShowInterstitialVideo(AdSource.GetEndGameExtraLootRegret, "");
            return;
        }
        Close();
    }

    public void AnswerFirst() => OnClickClose();

    /// <summary>
    /// Takes the results of both videos and tells them apart by source: the reward video starts the
    /// draw, the one after declining closes the window. A video that was not shown does neither.
    /// </summary>
    public void OnRewardedShown(AdSource source, bool shown)
    {
        if (IsClosing || !GameObject.ActiveSelf)
            return;
        Log.Info(source.ToString());
        if (!shown)
            return;
        // The lock check keeps a second highlight from starting over a running one, and the slot
        // count makes sure there is something to draw from.
        if (source == AdSource.GetEndGameExtraLoot && !_locked && _slotSpin.Count > 0)
        {
            Lock();
            GetReward();
            ProfileContext.Current.Analytics.CustomEvent("get_end_game_extra_loot_ads");
        }
        else if (source == AdSource.GetEndGameExtraLootRegret && !_locked)
        {
            ProfileContext.Current.Analytics.CustomEvent("get_end_game_extra_loot_regret");
            Close();
        }
    }

    protected override bool OnCloseRequest()
    {
        if (IsClosing || !GameObject.ActiveSelf)
            return false;
        // Taken out before it runs, so a continuation that closes this window again cannot start
        // itself twice.
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        return true;
    }

    protected override void OnClose()
    {
        _videos.Stop();
        _onClose = null;
        _locked = false;
        // Ends a highlight still in progress before its track is removed, so it cannot play a tick
        // on a track that is gone.
        StopAllRoutines();
        AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    protected override void OnDestroy()
    {
        // Covers a window destroyed while it still holds its track. The audio manager may already
        // be gone by then, so its existence is checked first.
        if (AudioManager.IsExist)
            AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    private void ShowPopup(WindowManager? windows, List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies)
    {
        var popup = windows?.Show<WindowShopReward>();
        // Without a popup nobody would call Close later, so the window closes itself and the run
        // continues.
        if (popup is null)
        {
            Close();
            return;
        }
        popup.Initialize(items, currencies, [], 0, Close);
    }

    private void Lock()
    {
        _locked = true;
        SetButtons(false);
    }

    private void SetButtons(bool on)
    {
        BuyButton.Interactable = on;
        AdsButton.Interactable = on;
        CloseButton.Interactable = on;
    }

    /// <summary>
    /// Copies a reel's place within the container, so LayOut must have placed the reels before.
    /// </summary>
    private void PutBorder(WindowBattleSceneGameEndExtraLootItem reel) =>
        _chooseBorder.RectTransform.AnchoredPosition = reel.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>The reels side by side in their order, the border behind them.</summary>
    private void LayOut()
    {
        // The first sibling is drawn first, so the border glows behind the reels. Order skips it,
        // because it has no reel component.
        _chooseBorder.Transform.SetAsFirstSibling();
        var reels = Order;
        // Centres the row on x = 0 for any count: four reels stand at -300, -100, 100 and 300, a
        // single one at 0.
        for (var i = 0; i < reels.Count; i++)
            reels[i].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (reels.Count - 1) / 2f) * SlotSpacing, 0f);
    }

    internal void BuildLayout()
    {
        _panel = BattleReelLook.Panel(this, new Vector2(1040f, 1100f));
        BattleReelLook.Title(_panel, TitleKey);
        var top = new Vector2(0.5f, 1f);
        BattleReelLook.Caption(_panel.Transform, "Subtitle", SubtitleKey, new Vector2(940f, 110f), top, new Vector2(0f, -250f), WindowLook.SmallSize, WindowLook.BodyInk, bold: false);
        _container = HomeLook.Place(_panel.Transform, "Slots", new Vector2(1000f, 240f), top, new Vector2(0f, -460f));
        var border = HomeLook.Place(_container.Transform, "ChooseBorder", new Vector2(216f, 216f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Starts transparent and switched off; Choose turns it on and ShowGlow alone gives it its
        // alpha.
        _chooseBorder = WindowLook.Sliced(border, new Color(1f, 1f, 1f, 0f));
        _chooseBorder.RaycastTarget = false;
        border.GameObject.SetActive(false);

        BuyButton = BattleReelLook.IconButton(_panel.Transform, "Buy", SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Crystals), new Vector2(420f, 130f), new Vector2(0.5f, 0f), new Vector2(-225f, 260f), true, OnClickBuy, out var price);
        // The label is written from the same constant that OnClickBuy charges, so the price shown
        // and the price paid change together.
        price.Text = Price.ToString(CultureInfo.InvariantCulture);
        AdsButton = BattleReelLook.IconButton(_panel.Transform, "Ads", HomeLook.Icon("time_reward"), new Vector2(420f, 130f), new Vector2(0.5f, 0f), new Vector2(225f, 260f), false, OnClickAds, out var video);
        video.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowBattleSceneBooster.VideoKey, "", "");
        CloseButton = BattleReelLook.TextButton(_panel.Transform, "Close", WindowBattleSceneBooster.DeclineKey, new Vector2(500f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), false, OnClickClose, out _);
    }
}
