using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A horizontal scroll view that pages from screen to screen, one child of its content per page.
/// A fast flick (more than <see cref="SwipePixels"/> in one drag event) moves one page, skipping a
/// locked one; a slow drag follows the finger and snaps to the closest page when it ends. Page
/// moves run on game time, so they stand still while the game is paused.
/// </summary>
/// <remarks>
/// Call <see cref="Initialize"/> after the content's children are in place and again whenever the
/// set of pages changes: the page positions are read from the laid-out children at that moment.
/// </remarks>
public class ScrollSnapUi : ScrollRect
{
    /// <summary>A drag event that moves further than this is a swipe to the next or previous page.</summary>
    public const float SwipePixels = 60f;

    private List<Vector3> _activePositions = [];
    private int _activeScreens = 1;
    private int _totalScreens = 1;
    private int _currentScreen;
    private bool _isBusy;
    private bool _isDrag;
    private Tween? _moveTween;
    private List<int> _lockedToggle = [];

    /// <summary>Raised when a page move or a drag starts.</summary>
    public event Action? OnDragStart;

    /// <summary>Raised with the page index when a page move ends.</summary>
    public event Action<int>? OnItemChanged;

    /// <summary>Seconds an animated page move takes.</summary>
    public float MoveSpeed { get; set; } = 0.5f;

    public bool IsDragEnable { get; private set; } = true;

    public int CurrentScreen => _currentScreen;

    /// <summary>Active children of the content at the last <see cref="Initialize"/>.</summary>
    public int ActiveScreens => _activeScreens;

    /// <summary>All children of the content at the last <see cref="Initialize"/>.</summary>
    public int TotalScreens => _totalScreens;

    /// <summary>The pages that can be landed on, in child order.</summary>
    public int PageCount => _activePositions.Count;

    public bool IsBusy => _isBusy;

    public bool IsDrag => _isDrag;

    /// <summary>0 on the first page, 1 on the last, in between while moving; the home bar's slider follows it.</summary>
    public float HorizontalNormalizePositionByScreens
    {
        get
        {
            if (_activePositions.Count == 0)
                return 0f;
            if (_activePositions.Count == 1)
                return 1f;
            var first = _activePositions[0];
            var last = _activePositions[^1];
            var content = ContentPosition;
            return 1f - (Distance2(content, last) + 0.01f) / (Distance2(first, last) + 0.01f);
        }
    }

    /// <summary>Rebuilds the page list from the content's children and shows <paramref name="startScreen"/> at once.</summary>
    /// <param name="savePositions">True keeps what the reset leaves (page 0, the content centred); every caller passes false.</param>
    public void Initialize(int startScreen, bool savePositions)
    {
        Clear();
        if (Content is null)
            return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        var children = Content.Transform.Children;
        _totalScreens = children.Count;
        _activeScreens = children.Count(c => c.GameObject.ActiveSelf);
        if (_totalScreens > 0 && _activeScreens > 0)
        {
            // The view pages horizontally only, so every page keeps the content's vertical place.
            var y = Content.Transform.LocalPosition.Y;
            for (var i = 0; i < _totalScreens; i++)
            {
                var child = children[i];
                var page = child.GameObject.GetComponentInChildren<IScrollSnapPage>(includeInactive: true);
                if (page is not null && !page.IsActive)
                    continue;
                _activePositions.Add(new Vector3(-child.LocalPosition.X, y, 0f));
            }
        }
        if (!savePositions && startScreen >= 0 && startScreen < _activePositions.Count)
        {
            _currentScreen = startScreen;
            ContentPosition = _activePositions[startScreen];
        }
    }

    /// <summary>Forgets the pages and stops any move.</summary>
    public void Clear()
    {
        _activePositions = [];
        _currentScreen = 0;
        StopMove();
        _activeScreens = 0;
        _totalScreens = 0;
        _isBusy = false;
        _isDrag = false;
        HorizontalNormalizedPosition = 0.5f;
    }

    /// <summary>Moves to page <paramref name="pos"/>, animated over <see cref="MoveSpeed"/> or at once; ends a drag.</summary>
    public void ScrollTo(int pos, bool instant)
    {
        if (pos < 0 || pos >= _activePositions.Count)
            return;
        OnDragStart?.Invoke();
        _isBusy = true;
        _isDrag = false;
        StopMove();
        var target = _activePositions[pos];
        if (instant)
        {
            ContentPosition = target;
            Arrive(pos);
            return;
        }
        _moveTween = Content!.Transform.TweenLocalMove(target, MoveSpeed).OnComplete(() => Arrive(pos));
    }

    public void EnableDisableDrag(bool enable) => IsDragEnable = enable;

    /// <summary>Pages that swipes skip and snaps never land on; null unlocks every page.</summary>
    public void SetLock(List<int>? lockedPages) => _lockedToggle = lockedPages is null ? [] : [.. lockedPages];

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsDragEnable || _isDrag || _isBusy)
            return;
        _isDrag = true;
        OnDragStart?.Invoke();
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!IsDragEnable || !_isDrag)
            return;
        var delta = eventData.Delta;
        if (delta.Length() <= SwipePixels)
        {
            base.OnDrag(eventData);
            return;
        }
        int target;
        if (delta.X < 0f && _currentScreen < _activeScreens)
        {
            target = _currentScreen + 1;
            if (IsLocked(target))
                target = !IsLocked(target + 1) && target + 1 <= _activeScreens ? target + 1 : _currentScreen;
        }
        else if (delta.X > 0f && _currentScreen > 0)
        {
            target = _currentScreen - 1;
            if (IsLocked(target))
                target = !IsLocked(target - 1) && target - 1 >= 0 ? target - 1 : _currentScreen;
        }
        else
        {
            EndDragAndSnap();
            return;
        }
        ScrollTo(target, false);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // The base view's own drag state ends with the finger, whether or not a swipe took the drag over.
        base.OnEndDrag(eventData);
        EndDragAndSnap();
    }

    protected override void Awake()
    {
        base.Awake();
        Inertia = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A drag cut off by hiding the view never gets its end event; without this no drag could begin again.
        _isDrag = false;
    }

    /// <summary>The page that a released drag settles on: the closest one, passing over locked pages.</summary>
    private int ClosestPage()
    {
        var position = ContentPosition;
        var best = float.PositiveInfinity;
        // A locked first page must not become the answer by default; staying put is the safe fallback.
        var answer = IsLocked(0) ? _currentScreen : 0;
        for (var i = 0; i < _activePositions.Count; i++)
        {
            var distance = Vector3.Distance(position, _activePositions[i]);
            if (distance >= best)
                continue;
            best = distance;
            if (!IsLocked(i))
                answer = i;
        }
        return answer;
    }

    private void EndDragAndSnap()
    {
        if (!IsDragEnable || !_isDrag || _isBusy)
            return;
        _isDrag = false;
        ScrollTo(ClosestPage(), false);
    }

    private void Arrive(int pos)
    {
        _isBusy = false;
        _currentScreen = pos;
        _moveTween = null;
        OnItemChanged?.Invoke(pos);
    }

    private void StopMove()
    {
        _moveTween?.Kill();
        _moveTween = null;
    }

    private bool IsLocked(int page) => _lockedToggle.Contains(page);

    private Vector3 ContentPosition
    {
        get => Content?.Transform.LocalPosition ?? Vector3.Zero;
        set
        {
            if (Content is not null)
                Content.Transform.LocalPosition = value;
        }
    }

    private static float Distance2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
