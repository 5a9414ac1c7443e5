/*
 * Shows the reward ladder, previews the selected row's rewards and grants them. Initialize builds
 * a tile per row and scrolls to the row after the player's LastRewardTaken. ScrollRoutine moves
 * the strip and, when the tween completes, OnSelectedChanged sets _selected, fills the reward
 * cells and calls RefreshButton. OnClickTake grants the selected row and scrolls on, which repeats
 * that path. BuildLayout must run before all this, since it creates the elements the other methods
 * use.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The stage-progress reward ladder: one rung per row of the ladder table, scrolled to the first row
/// not taken, that row's rewards, and a take button once its level is reached (else the level to
/// reach). Rows are taken strictly in order. The window is built anew on each show and destroyed on
/// close; its scroll runs on real time.
/// </summary>
public sealed class WindowRewardProgress : WindowBase
{
    public const string CantTakeKey = "window_reward_progress_reward_cant_take_title";
    public const string SubTitleKey = "window_reward_progress_sub_title";
    public const string ItemTemplate = "Prefabs/Home/RewardProgressItem";
    public const string CellTemplate = "Prefabs/Home/RewardProgressRewardItem";

    private RectTransform _root = null!;
    private UiText _cantTakeRewardTitle = null!;
    private UiText _subTitle = null!;
    private RectTransform _scrollContent = null!;
    private RectTransform _rewardItems = null!;
    private GameObject _take = null!;
    private GameObject _unTake = null!;
    /// <summary>
    /// True from the first step of ScrollRoutine until OnSelectedChanged. OnClickTake refuses while
    /// it is set, because _selected still names the row chosen before the scroll.
    /// </summary>
    private bool _isBusy;
    /// <summary>
    /// Zero-based row index, used to look up the ladder table and compared with the player's
    /// LastRewardTaken.
    /// </summary>
    private int _selected;

    public bool IsBusy => _isBusy;

    public int Selected => _selected;

    public string SubTitleText => _subTitle.Text;

    public string CantTakeText => _cantTakeRewardTitle.Text;

    public bool TakeShown => _take.ActiveSelf;

    public bool UnTakeShown => _unTake.ActiveSelf;

    public IReadOnlyList<WindowRewardProgressItem> Tiles =>
        [.. _scrollContent.Transform.Children.Select(c => c.GameObject.GetComponent<WindowRewardProgressItem>()).OfType<WindowRewardProgressItem>()];

    /// <summary>
    /// Clear switches a cell off before destroying it, so this filter drops old cells even while
    /// they are still among the children.
    /// </summary>
    public IReadOnlyList<WindowRewardProgressRewardItem> Cells =>
        [.. _rewardItems.Transform.Children.Where(c => !c.GameObject.IsDestroyed && c.GameObject.ActiveSelf).Select(c => c.GameObject.GetComponent<WindowRewardProgressRewardItem>()).OfType<WindowRewardProgressRewardItem>()];

    public Button TakeButton => _take.GetComponent<Button>()!;

    /// <summary>
    /// Single throws unless exactly one button in the window is named "Close", so that name must
    /// stay unique.
    /// </summary>
    public Button CloseButton => GetComponentsInChildren<Button>(true).Single(b => b.Name == "Close");

    public void Initialize()
    {
        Clear(_rewardItems);
        Clear(_scrollContent);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_scrollContent);
        var template = Runtime.Resources.Load<Prefab>(ItemTemplate)!;
        foreach (var row in RewardProgressProvider.Instance.ItemList)
        {
            var stage = StageProvider.Instance.GetItem(row.StageId, true);
            var tile = Runtime.Instantiate(template, _scrollContent.Transform).GetComponent<WindowRewardProgressItem>()!;
            // A row whose stage is not found is shown with stage number 0.
            tile.Initialize(stage?.Number ?? 0, row.StageLevel);
        }
        // The next row to take follows the last one taken: after row 4 it is row 5. Without a
        // player the sum is -1 + 1 = 0, the first row.
        ScrollTo((App.Instance?.Player?.LastRewardTaken ?? -1) + 1, false);
    }

    public void ScrollTo(int index, bool immediately)
    {
        var tiles = Tiles;
        // With 10 tiles, index 10 is ignored, so taking the last row leaves the strip and the
        // selection where they are.
        if (index < 0 || index >= tiles.Count)
            return;
        StartRoutine(ScrollRoutine(index, immediately, tiles));
    }

    public void OnSelectedChanged(int index)
    {
        _isBusy = false;
        _selected = index;
        var row = RewardProgressProvider.Instance.GetItem(index);
        Clear(_rewardItems);
        // An index without a row leaves the reward area empty.
        if (row is not null)
        {
            var template = Runtime.Resources.Load<Prefab>(CellTemplate)!;
            // Each call adds one cell to the row, so the order of the calls below is the order on
            // screen: energy, currencies, items.
            WindowRewardProgressRewardItem Cell() => Runtime.Instantiate(template, _rewardItems.Transform).GetComponent<WindowRewardProgressRewardItem>()!;
            if (row.Energy > 0)
                Cell().InitializeEnergy(row.Energy);
            foreach (var currency in row.Currency)
                Cell().InitializeCurrency(currency.Type, currency.Amount);
            foreach (var entry in row.Items)
            {
                // A name ItemHelper does not know gets no cell.
                if (ItemHelper.GetItem(entry.Name) is { } item)
                    Cell().InitializeItems(item, entry.Amount);
            }
        }
        RefreshButton();
    }

    public void RefreshButton()
    {
        var row = RewardProgressProvider.Instance.GetItem(_selected);
        // Without a row or a player, the button and texts keep their last state.
        if (row is null || App.Instance?.Player is not { } player)
            return;
        var stage = StageProvider.Instance.GetItem(row.StageId, true);
        var progress = player.Progress;
        var met = RewardProgressProvider.Instance.IsRequirementCompleted(row, progress.GetLastOpenedStageNumber(StageType.Usual), progress.GetLastCompletedLevelNumber(StageType.Usual));
        // A row is open while its index lies above LastRewardTaken. With LastRewardTaken at 4, row
        // 5 is open and shows either the button or the notice; row 4 shows neither.
        var open = player.LastRewardTaken < _selected;
        _take.SetActive(open && met);
        _unTake.SetActive(open && !met);
        // The texts show stage and level one higher than stored: stage 0, level 4 reads as stage
        // 1, level 5.
        var stageNumber = (stage?.Number ?? 0) + 1;
        var level = row.StageLevel + 1;
        if (_unTake.ActiveSelf)
            _cantTakeRewardTitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(CantTakeKey), stageNumber, level);
        _subTitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(SubTitleKey), stageNumber, level);
    }

    public void OnClickTake()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_isBusy || App.Instance?.Player is not { } player)
            return;
        var row = RewardProgressProvider.Instance.GetItem(_selected);
        if (row is null)
            return;
        var progress = player.Progress;
        // Repeats the conditions that show the take button, so a call that arrives while the
        // button should be hidden grants nothing, and a row already taken is refused.
        if (!RewardProgressProvider.Instance.IsRequirementCompleted(row, progress.GetLastOpenedStageNumber(StageType.Usual), progress.GetLastCompletedLevelNumber(StageType.Usual))
            || player.LastRewardTaken >= _selected)
            return;
        // Recorded before the rewards are added, so a call for the same row made while they are
        // being added stops at the check above.
        player.SetLastRewardTaken(_selected);
        foreach (var entry in row.Items)
        {
            // An item missing from the inventory is logged and skipped; the rest of the row is
            // still granted.
            if (player.Inventory.GetItemById(entry.Name) is { } item)
                item.AddCards(entry.Amount);
            else
                Log.Error("Item not exist: " + entry.Name);
        }
        foreach (var currency in row.Currency)
            player.Wallet.Add(currency.Type, currency.Amount);
        player.Energy.AddEnergy(row.Energy, false);
        // The row just taken now shows neither button nor notice. The scroll then selects the next
        // row and refreshes again; after the last row there is no scroll, and this state stays.
        RefreshButton();
        ScrollTo(player.LastRewardTaken + 1, false);
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        HomeWindowTemplates.WithCurrencyPanel(settings);
        Initialize();
        var screen = Runtime.Screen;
        _root.OffsetMin = new Vector2(_root.OffsetMin.X, 0f);
        // Lowers the top edge by twice the height outside the safe area: a screen of 2400 with a
        // safe area of 2300 gives (2400 - 2300) * -2 = -200.
        _root.OffsetMax = new Vector2(_root.OffsetMax.X, (screen.Height - screen.SafeArea.Height) * -2f);
    }

    /// <summary>The ladder is built anew on each show, so a close destroys it.</summary>
    protected override bool OnCloseRequest()
    {
        WindowManager.Instance?.Close(this, true, true);
        return false;
    }

    private IEnumerator ScrollRoutine(int index, bool immediately, IReadOnlyList<WindowRewardProgressItem> tiles)
    {
        _isBusy = true;
        // The tile position read below needs a finished layout, so the routine waits for the end
        // of the frame and then rebuilds the strip before reading it.
        yield return new WaitForEndOfFrame();
        // Stops a scroll still under way, so that two tweens do not pull the strip to different
        // places. The tween below names the strip as its target for this.
        _scrollContent.KillTweens();
        LayoutRebuilder.ForceRebuildLayoutImmediate(_scrollContent);
        var x = tiles[index].GetComponent<RectTransform>()!.AnchoredPosition.X;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (i == index)
                tiles[i].SizeUp();
            else
                tiles[i].SizeDown();
        }
        // The strip's goal is -x, so x plus its current position is the distance left. Half of
        // that is capped at 1: with x at 600 and the strip at -400, 200 * 0.5 = 100 becomes 1, and
        // a strip already in place gets 0.
        var duration = immediately ? 0f : Math.Clamp(MathF.Abs(x + _scrollContent.AnchoredPosition.X) * 0.5f, 0f, 1f);
        _scrollContent.TweenAnchorPosX(-x, duration).SetRealtime().SetTarget(_scrollContent).OnComplete(() => OnSelectedChanged(index));
    }

    private void Clear(RectTransform parent)
    {
        // Loops over a copy, because destroying a child can change the collection of children.
        foreach (var child in parent.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
            Runtime.Destroy(child.GameObject);
        }
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        _root = WindowLook.Stretched(Transform, "Root");
        var panel = HomeLook.Card(_root.Transform, "Panel", new Vector2(1000f, 1160f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), WindowLook.Panel);
        // The panel takes taps itself, so they do not fall through to what lies behind it.
        panel.RaycastTarget = true;
        var top = new Vector2(0.5f, 1f);
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(900f, 90f), top, new Vector2(0f, -90f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText("window_reward_progress_title", "", "");
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -150f), WindowLook.Accent);
        _subTitle = HomeLook.Label(panel.Transform, "SubTitle", new Vector2(900f, 60f), top, new Vector2(0f, -205f), WindowLook.BodySize, WindowLook.BodyInk, bold: false);

        var view = HomeLook.Card(panel.Transform, "Strip", new Vector2(940f, 250f), top, new Vector2(0f, -380f), HomeLook.Well);
        view.GameObject.AddComponent<RectMask>();
        _scrollContent = WindowLook.Rect(view.Transform, "Content", new Vector2(0f, 230f));
        _scrollContent.AnchorMin = _scrollContent.AnchorMax = new Vector2(0.5f, 0.5f);
        // Anchored at the view's centre with its pivot on the left, the strip starts at the centre
        // when its X is 0. Moving it to -x therefore brings the tile at x to the centre, over the
        // marker. ScrollRoutine relies on this anchor and pivot.
        _scrollContent.Pivot = new Vector2(0f, 0.5f);
        var strip = _scrollContent.GameObject.AddComponent<HorizontalLayoutGroup>();
        strip.ChildControlWidth = true;
        strip.ChildControlHeight = true;
        strip.ChildForceExpandWidth = false;
        strip.ChildForceExpandHeight = false;
        strip.ChildAlignment = TextAnchor.MiddleLeft;
        // The strip is created with width 0 and takes its width from its tiles through this
        // fitter.
        _scrollContent.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        HomeLook.Picture(panel.Transform, "Marker", HomeLook.Icon("arrow"), new Vector2(60f, 60f), top, new Vector2(0f, -530f)).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        _rewardItems = HomeLook.Place(panel.Transform, "Rewards", new Vector2(940f, 200f), top, new Vector2(0f, -680f));
        var cells = _rewardItems.GameObject.AddComponent<HorizontalLayoutGroup>();
        cells.Spacing = 24f;
        cells.ChildControlWidth = true;
        cells.ChildControlHeight = true;
        cells.ChildForceExpandWidth = false;
        cells.ChildForceExpandHeight = false;
        cells.ChildAlignment = TextAnchor.MiddleCenter;

        var take = HomeLook.Button(panel.Transform, "Take", new Vector2(560f, 150f), top, new Vector2(0f, -880f), WindowLook.Accent, OnClickTake);
        var takeLabel = HomeLook.Label(take.Transform, "Label", new Vector2(540f, 140f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.AccentInk);
        takeLabel.GameObject.AddComponent<TextUiLocalizer>().SetText("window_reward_progress_take", "", "");
        _take = take.GameObject;
        // Placed where the take button sits, at -880; the two can share the spot because
        // RefreshButton shows at most one of them.
        _cantTakeRewardTitle = HomeLook.Label(panel.Transform, "CantTake", new Vector2(900f, 150f), top, new Vector2(0f, -880f), WindowLook.BodySize, WindowLook.Muted);
        _unTake = _cantTakeRewardTitle.GameObject;

        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(380f, 120f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), WindowLook.Secondary, () =>
        {
            Close();
        });
        var closeLabel = HomeLook.Label(close.Transform, "Label", new Vector2(360f, 110f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        closeLabel.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowDialogKeys.Close, "", "");
    }
}
