/*
 * Shows the daily rewards as a scrolling column of day rows. Initialize clears the column and
 * builds a row for each entry of DailyRewardProvider's list, passing its position as the day
 * index; BuildLayout must have run before. Each row fills its own tiles and derives its state from
 * the player's DailyReward. A tap on Take only asks for the reward to be completed, and the
 * resulting DailyRewardCompleteEvent makes the rows refresh themselves, so the window need not be
 * rebuilt.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The daily reward's calendar: one row per day, rebuilt from scratch at every opening.</summary>
public sealed class WindowDailyReward : WindowBase
{
    public const string TitleKey = "window_daily_reward_title";

    private UiCustomScrollRect _scroll = null!;
    private RectTransform _content = null!;

    /// <summary>
    /// Read from the content's children on each call, so it matches the rows now in the column, in
    /// day order.
    /// </summary>
    public List<WindowDailyRewardItem> Rows =>
        [.. _content.Transform.Children.Select(c => c.GameObject.GetComponent<WindowDailyRewardItem>()).OfType<WindowDailyRewardItem>()];

    public UiCustomScrollRect Scroll => _scroll;

    public void Initialize()
    {
        // Build only appends, so without this a second opening would list each day twice.
        RewardTiles.Clear(_content);
        var rows = DailyRewardProvider.Instance.ItemList;
        // The list position doubles as the day index that RefreshState compares with
        // LastRewardTaken, so the provider's order decides which day comes next.
        for (var i = 0; i < rows.Count; i++)
            WindowDailyRewardItem.Build(_content.Transform).Initialize(rows[i], i);
        // Set after the rows are added, so a reopened calendar starts at the first day and not
        // where it was last scrolled.
        _scroll.VerticalNormalizedPosition = 1f;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var top = new Vector2(0.5f, 1f);
        var panel = HomeLook.Card(Transform, "Panel", new Vector2(1000f, 1400f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), WindowLook.Panel);
        panel.RaycastTarget = true;
        var title = HomeLook.Label(panel.Transform, "Title", new Vector2(740f, 90f), top, new Vector2(0f, -80f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -140f), WindowLook.Accent);
        var close = HomeLook.Button(panel.Transform, "Close", new Vector2(90f, 90f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, () => Close());
        HomeLook.Label(close.Transform, "X", new Vector2(90f, 90f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.TitleSize, WindowLook.Ink).Text = "\u00d7";

        var view = HomeLook.Card(panel.Transform, "View", new Vector2(940f, 1200f), top, new Vector2(0f, -780f), HomeLook.Well);
        view.RaycastTarget = true;
        view.GameObject.AddComponent<RectMask>();
        _content = WindowLook.Rect(view.Transform, "Content", new Vector2(940f, 0f));
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added.
        _content.AnchorMin = _content.AnchorMax = top;
        _content.Pivot = top;
        var column = _content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16f;
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The content starts with height 0 and takes its height from the rows: five need 5 × 240 +
        // 4 × 16 + 20 = 1284, more than the 1200 of the view, so from five days on it scrolls.
        _content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _scroll = view.GameObject.AddComponent<UiCustomScrollRect>();
        _scroll.Content = _content;
        _scroll.Viewport = view.RectTransform;
        _scroll.Horizontal = false;
    }
}

/// <summary>
/// A day of the calendar: its title, its reward tiles, the take button on the next day while a new
/// day is ready, and a check on the days taken. Its state follows every completed day.
/// </summary>
public sealed class WindowDailyRewardItem : Component
{
    public const string DayKey = "day";
    public const string TakeKey = "window_daily_reward_take";
    public const float Height = 240f;

    private const float TileSize = 150f;

    private UiText _title = null!;
    private UiText _takeText = null!;
    private RectTransform _content = null!;
    private GameObject _button = null!;
    private GameObject _completeCheck = null!;
    private GameObject _readyCover = null!;
    private Static.DailyReward? _reward;
    /// <summary>
    /// Zero-based position in the calendar; the title shows it plus one.
    /// </summary>
    private int _index;
    private EventSubscription _completed;

    public string Title => _title.Text;

    public int Index => _index;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_content);

    public Button TakeButton { get; private set; } = null!;

    public bool TakeShown => _button.ActiveSelf;

    public bool ReadyShown => _readyCover.ActiveSelf;

    public bool CheckShown => _completeCheck.ActiveSelf;

    /// <summary>
    /// Fills a row made by Build and can be called again, since the tiles are cleared and the
    /// subscription replaced.
    /// </summary>
    public void Initialize(Static.DailyReward reward, int index)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _reward = reward;
        _index = index;
        _title.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", LocalizationHelper.GetLocale(DayKey), index + 1);
        _takeText.Text = LocalizationHelper.GetLocale(TakeKey);

        RewardTiles.Clear(_content);
        // The order of these calls is the order of the tiles: items, features, random cards,
        // currencies, energy, then the contents of the shop pack.
        RewardTiles.Items(_content, TileSize, reward.Items);
        RewardTiles.Features(_content, TileSize, reward.Features);
        RewardTiles.RandomCards(_content, TileSize, reward.ItemsRandomByRarity);
        RewardTiles.Currencies(_content, TileSize, reward.Currency);
        RewardTiles.Energy(_content, TileSize, reward.Energy);
        // A reward may also name a shop pack; its contents are appended as further tiles, and when
        // no pack is found the row shows only the reward's own.
        if (ShopHelper.GetShopPack(reward.ShopPack) is { } pack)
        {
            RewardTiles.Items(_content, TileSize, pack.Items);
            RewardTiles.Features(_content, TileSize, pack.Features);
            RewardTiles.RandomCards(_content, TileSize, pack.ItemsRandomByRarity);
            RewardTiles.Currencies(_content, TileSize, pack.Currency);
        }

        // Drops the earlier subscription first, so a row filled twice still refreshes once per
        // event.
        _completed.Dispose();
        // The event's data is ignored: completing one day also changes which day is next, so each
        // row works out its state again.
        _completed = this.Subscribe<DailyRewardCompleteEvent>(_ => RefreshState());
        RefreshState();
    }

    /// <summary>
    /// Changes no widget itself; the button and the check move when the completion event reaches
    /// RefreshState.
    /// </summary>
    public void OnClickComplete()
    {
        if (_reward is not null)
            App.Instance?.Player?.DailyReward.CompleteReward(_reward, false);
    }

    private void RefreshState()
    {
        // Without a reward or a player the widgets are left as they are, not reset.
        if (_reward is null || App.Instance?.Player?.DailyReward is not { } daily)
            return;
        var completed = daily.IsCompleted(_reward);
        // At most one row qualifies: with LastRewardTaken at 2 and a day ready, it is index 3,
        // titled day 4. Index 0 qualifies only while LastRewardTaken is -1.
        var next = daily.IsReady && !completed && daily.LastRewardTaken + 1 == _index;
        _button.SetActive(next);
        _readyCover.SetActive(next);
        // The button needs a day that is not completed, so the check and the button, which share
        // one place in the row, are never on together.
        _completeCheck.SetActive(completed);
    }

    /// <summary>
    /// Creates the row with all its widgets but no data; Initialize must follow, as it sets the
    /// texts and decides which of cover, button and check are visible.
    /// </summary>
    internal static WindowDailyRewardItem Build(Transform parent)
    {
        var rect = WindowLook.Rect(parent, "Day", new Vector2(920f, Height));
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = element.PreferredHeight = Height;
        WindowLook.Sliced(rect, WindowLook.Panel);
        var row = rect.GameObject.AddComponent<WindowDailyRewardItem>();
        var left = new Vector2(0f, 0.5f);
        var cover = HomeLook.Card(rect.Transform, "ReadyCover", new Vector2(920f, Height), new Vector2(0.5f, 0.5f), Vector2.Zero, new Color(0.98f, 0.78f, 0.25f, 0.18f));
        row._readyCover = cover.GameObject;
        row._title = HomeLook.Label(rect.Transform, "Title", new Vector2(180f, 60f), left, new Vector2(100f, 0f), WindowLook.BodySize, WindowLook.Ink);
        // The container is 500 wide: three tiles of 150 with gaps of 12 take 474, while a fourth
        // would need 636.
        row._content = RewardTiles.Row(rect.Transform, "Rewards", new Vector2(500f, TileSize), left, new Vector2(450f, 0f), 12f);
        var take = HomeLook.Button(rect.Transform, "Take", new Vector2(180f, 100f), new Vector2(1f, 0.5f), new Vector2(-110f, 0f), WindowLook.Accent, row.OnClickComplete);
        row._takeText = HomeLook.Label(take.Transform, "Text", new Vector2(170f, 80f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        row.TakeButton = take;
        row._button = take.GameObject;
        row._completeCheck = Check(rect.Transform);
        return row;
    }

    /// <summary>The taken mark: a tick of two bars on a green disc.</summary>
    private static GameObject Check(Transform parent)
    {
        var disc = HomeLook.Card(parent, "Check", new Vector2(96f, 96f), new Vector2(1f, 0.5f), new Vector2(-110f, 0f), HomeLook.Energy);
        var center = new Vector2(0.5f, 0.5f);
        // The short bar slopes down to the right and the long one up to the right; their offsets
        // make the lower ends meet, which forms the tick. Changing a length or an angle means
        // adjusting the offsets too.
        var shortBar = HomeLook.Card(disc.Transform, "Short", new Vector2(34f, 14f), center, new Vector2(-14f, -4f), WindowLook.Ink);
        shortBar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        var longBar = HomeLook.Card(disc.Transform, "Long", new Vector2(58f, 14f), center, new Vector2(10f, 4f), WindowLook.Ink);
        longBar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return disc.GameObject;
    }
}
