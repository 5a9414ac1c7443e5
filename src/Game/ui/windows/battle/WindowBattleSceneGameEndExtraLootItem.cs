/*
 * Spins a strip of reward tiles and stops it on the chosen entry. Create sets the strip and reel
 * fields that the other methods use, so it has to run before Initialize. Initialize clears the
 * last run, merges and shuffles the rewards, lays out one cell per entry and starts Roll, which
 * moves the strip frame by frame and then calls onEnd. An entry's position in _items is also its
 * cell on the strip, and the landing sum depends on that match.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>One extra-loot slot: a short reel of reward tiles that settles on the slot's prize.</summary>
public sealed class WindowBattleSceneGameEndExtraLootItem : Component
{
    public const float Speed = 4000f;
    public const float CellSize = 400f;
    public const float Scale = 0.45f;

    private RectTransform _container = null!;
    private float _speed = Speed;
    private float _cellSizeHeight = CellSize;
    private float _maxBottom;
    private float _firstOffset;
    private AudioManager.AudioTrack? _track;
    private Routine? _roll;
    private readonly List<object> _items = [];
    private object? _selected;
    private bool _noSound;
    private RectTransform _first = null!;

    /// <summary>The prize the reel settles on.</summary>
    public object? Selected => _selected;

    public IReadOnlyList<object> Entries => _items;

    /// <summary>
    /// Already true during the short wait before the strip moves; a cleared or finished reel has no
    /// routine and reads false.
    /// </summary>
    public bool IsSpinning => _roll is { IsDone: false, IsStopped: false };

    public float StripY => BattleReelLook.StripY(_container);

    public void Initialize(List<Static.ItemContainer>? items, List<Static.CurrencyContainer>? currency, object? selected, Action? onEnd, bool noSound)
    {
        Clear();
        _noSound = noSound;
        _selected = selected;
        if (items is not null)
            _items.AddRange(items);
        if (currency is not null)
            _items.AddRange(currency);
        if (_items.Count == 0)
        {
            GameObject.SetActive(false);
            onEnd?.Invoke();
            return;
        }
        if (selected is not null)
        {
            // Removing by reference and adding back once leaves the prize in the reel exactly one
            // time, even if neither list held it: two rewards plus an outside prize give three
            // cells.
            _items.RemoveAll(e => ReferenceEquals(e, selected));
            _items.Add(selected);
        }
        _items.ShuffleList(Runtime.Random);
        var index = 0;
        foreach (var entry in _items)
            AddItem(entry, index++);
        _maxBottom = _cellSizeHeight * _items.Count;
        BattleReelLook.SetStripY(_container, _maxBottom);
        _roll = StartRoutine(Roll(0.4f, onEnd));
    }

    public void Clear()
    {
        // A stopped roll does not reach its onEnd, so a slot refilled in mid-spin reports only for
        // the new roll.
        StopRoutine(_roll);
        _roll = null;
        _first.AnchoredPosition = Vector2.Zero;
        _items.Clear();
        _firstOffset = 0f;
        BattleReelLook.Clear(_container);
    }

    /// <summary>A tile for an item (with a row) or a currency; anything else gets none.</summary>
    public void AddItem(object entry, int index)
    {
        // The index is used up even when no tile is made: an unknown item leaves an empty cell and
        // later tiles keep their places.
        ItemDefaultSlot? tile = null;
        if (entry is Static.ItemContainer item && ItemHelper.GetItem(item.Name) is { } row)
        {
            tile = NewTile(index);
            tile.Initialize(row, item.Amount);
        }
        else if (entry is Static.CurrencyContainer money)
        {
            tile = NewTile(index);
            tile.Initialize(money.Type, money.Amount);
        }
        if (tile is not null)
            tile.Rect.SizeDelta = new Vector2(_cellSizeHeight, _cellSizeHeight);
    }

    public IEnumerator Roll(float time, Action? onEnd)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        var a = _items.FindIndex(e => ReferenceEquals(e, _selected));
        // Taken from _maxBottom at the end, this leaves the strip at _cellSizeHeight * a. With
        // five entries and the prize at index 2, 2000 - 1200 = 800, which cancels that tile's
        // offset of -800.
        var landing = _cellSizeHeight * (_items.Count - a);
        var left = time + 0.4f;
        var tick = 0.1f;
        var audio = AudioManager.Instance;
        // A roll stopped early skips its own clean-up, so its track can still be held here.
        audio?.RemoveTrack(_track);
        _track = audio?.PlayTrack(WindowBattleSceneLevelUpAbility.SpinSound);
        while (left > 0f)
        {
            var dt = Runtime.Clock.DeltaTime;
            if (!_noSound)
            {
                if (tick <= 0f)
                {
                    audio?.PlayTrack(_track, false, false);
                    tick = 0.1f;
                }
                else
                {
                    tick -= dt;
                }
            }
            left -= dt;
            var y = BattleReelLook.StripY(_container) - _speed * dt;
            // Past the first cell the strip jumps back to the last one and drops any overshoot;
            // five entries wrap to 1600.
            if (y < _firstOffset)
                y = _maxBottom - 400f;
            BattleReelLook.SetStripY(_container, y);
            yield return null;
        }
        audio?.RemoveTrack(_track);
        _track = null;
        BattleReelLook.SetStripY(_container, _maxBottom - landing);
        // Cleared before the callback, so IsSpinning is false inside it and an Initialize made
        // there keeps its new routine.
        _roll = null;
        onEnd?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (AudioManager.IsExist)
            AudioManager.Instance?.RemoveTrack(_track);
        _track = null;
    }

    private ItemDefaultSlot NewTile(int index)
    {
        var go = ItemDefaultSlot.BuildTemplate(Runtime, _container.Transform, _cellSizeHeight);
        var rect = go.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -index * _cellSizeHeight);
        rect.Transform.LocalPosition = new Vector3(rect.Transform.LocalPosition.X, rect.Transform.LocalPosition.Y, 0f);
        return go.GetComponent<ItemDefaultSlot>()!;
    }

    /// <summary>The slot's template: a masked well of one tile, shrunk to sit five in a row.</summary>
    internal static WindowBattleSceneGameEndExtraLootItem Create(Transform parent)
    {
        var root = WindowLook.Rect(parent, "LootSlot", new Vector2(CellSize, CellSize));
        // Scaling the root keeps the reel's sums in 400-unit cells while the slot takes up 180
        // units in its parent.
        root.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var self = root.GameObject.AddComponent<WindowBattleSceneGameEndExtraLootItem>();
        var reel = BattleReelLook.Reel(root.Transform, "Reel", new Vector2(CellSize, CellSize), out self._container);
        reel.StretchToParent();
        self._first = reel;
        return self;
    }
}
