using System.Numerics;
using Duskwater.Engine.Backends.Raylib;

namespace Duskwater.Engine.UI;

/// <summary>
/// The UI of a runtime: its root canvases, the pass that places rect transforms and runs layout
/// (after input and before drawing), the drawing of the canvases as one 2D overlay, pointer
/// raycasts and the <see cref="EventSystem"/>. Reached as <see cref="GameRuntime.Ui"/>.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Order of the UI among the 2D overlays; overlays with higher orders draw over it.</summary>
    public const int OverlayOrder = 0;

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private ITextMetrics? _metrics;
    private Task<(ITextMetrics? Metrics, Exception? Failure)>? _metricsAhead;
    // Rects whose layout inputs changed since the last pass; each is laid out from its layout root.
    private readonly HashSet<RectTransform> _marked = [];
    private readonly List<RectTransform> _markedCopy = [];
    private readonly HashSet<RectTransform> _roots = [];
    private readonly List<RectTransform> _rootOrder = [];
    // Rects to place again from their anchored values: they moved to another parent, or got a rect with rect children below.
    private readonly HashSet<RectTransform> _unplaced = [];
    private readonly List<RectTransform> _unplacedCopy = [];
    // Root canvases in drawing order and, per registered canvas, what that order was sorted by.
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<(Canvas Canvas, bool Root, bool Camera, int Order)> _orderKeys = [];
    private bool _orderStale = true;
    private List<Canvas>? _placing;
    private List<Canvas>? _drawing;
    private UiDrawContext? _context;
    private bool _dirty = true;
    private bool _inLayout;
    private bool _layingOutMarked;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Events = new EventSystem(runtime, this);
        runtime.AddSystem(FramePhase.AfterInput, () =>
        {
            // Input sees current sizes and places.
            if (_dirty || _marked.Count > 0 || _unplaced.Count > 0)
                UpdateCanvases();
            Events.Process();
        }, runsWhilePaused: true);
        runtime.AddSystem(FramePhase.BeforeRender, UpdateCanvases, runsWhilePaused: true);
        runtime.Rendering.AddOverlay(OverlayOrder, Draw);
    }

    public EventSystem Events { get; }

    /// <summary>Font measurements for text layout; loaded from the content's font files on first use.</summary>
    public ITextMetrics TextMetrics
    {
        get => _metrics ??= TakeMetricsAhead() ?? LoadMetrics();
        set => _metrics = value;
    }

    /// <summary>
    /// Starts reading the font files for <see cref="TextMetrics"/> on a worker thread, so the first text
    /// laid out finds them read; main thread only. The first use takes the worker's measurements when
    /// it is done, and otherwise reads the files itself: it never waits. Does nothing once they are there.
    /// </summary>
    public void PrepareTextMetrics()
    {
        if (_metrics is not null || _metricsAhead is not null)
            return;
        var folder = FontsFolder;
        _metricsAhead = Task.Run(() => ReadMetrics(folder));
    }

    /// <summary>Enabled canvases, root and nested.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>While set, rect transform changes do not re-place their children at once (the layout pass does it once at the end).</summary>
    internal bool DeferPlacement { get; private set; }

    /// <summary>Root canvases from the bottom to the top: camera canvases before overlays, then by sorting order.</summary>
    public List<Canvas> RootCanvasesInDrawOrder() => [.. DrawOrder()];

    /// <summary>
    /// The root canvases in drawing order, sorted again only when a canvas came or went or one's
    /// order, camera, enable flag or place under another canvas changed. Valid until the next call.
    /// </summary>
    internal List<Canvas> DrawOrder()
    {
        if (_orderStale || OrderKeysChanged())
            SortCanvases();
        return _drawOrder;
    }

    private bool OrderKeysChanged()
    {
        for (var i = 0; i < _orderKeys.Count; i++)
            if (_orderKeys[i] != KeyOf(_orderKeys[i].Canvas))
                return true;
        return false;
    }

    private static (Canvas, bool, bool, int) KeyOf(Canvas c) =>
        (c, c.IsActiveAndEnabled && c.IsRootCanvas, c.EffectiveCamera is not null, c.SortingOrder);

    private void SortCanvases()
    {
        _orderStale = false;
        _orderKeys.Clear();
        _drawOrder.Clear();
        foreach (var c in _canvases)
        {
            var key = KeyOf(c);
            _orderKeys.Add(key);
            if (key.Item2)
                _drawOrder.Add(c);
        }
        // Stable: canvases alike keep the order they were enabled in.
        for (var i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && CompareDrawOrder(_drawOrder[j], c) > 0)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
    }

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        var c = (a.EffectiveCamera is null ? 1 : 0).CompareTo(b.EffectiveCamera is null ? 1 : 0);
        return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _orderStale = true;
        Revision++;
        MarkDirty(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderStale = true;
        Revision++;
        MarkDirty(canvas);
    }

    /// <summary>
    /// Asks for layout to run again before the next drawing, over the part of the tree that
    /// <paramref name="source"/> can change: its object's subtree, or the subtree of the outermost
    /// layout group it sits in. Null lays out every canvas. Layout inputs in the engine call it when
    /// they change; a component of its own that offers changing layout sizes calls
    /// <see cref="LayoutRebuilder.MarkLayoutForRebuild"/>.
    /// </summary>
    internal void MarkDirty(Component? source)
    {
        if (_inLayout)
            return;
        if (source is null)
            _dirty = true;
        else if ((source as RectTransform ?? RectTransform.Of(source.GameObject)) is { } rect)
            _marked.Add(rect);
        else if (source.Transform.Parent is { } parent && RectTransform.Of(parent.GameObject) is { } parentRect)
            _marked.Add(parentRect);
    }

    /// <summary>
    /// A rect moved without changing size: nothing below it needs layout, but a layout group
    /// above it places it, so it is laid out again there.
    /// </summary>
    internal void MarkMoved(RectTransform rect)
    {
        if (!_inLayout && rect.Transform.Parent is { } parent && HasLayoutGroup(parent.GameObject))
            _marked.Add(rect);
    }

    /// <summary>Counts rect changes anywhere in this UI; cached sizes and lookups compare against it.</summary>
    internal int Revision { get; private set; }

    /// <summary>Records a change to a rect's size or place in the tree: caches go stale and its part of the layout runs again.</summary>
    internal void Touch(RectTransform rect)
    {
        Revision++;
        MarkDirty(rect);
    }

    /// <summary>
    /// The tree's shape changed under <paramref name="parent"/>: its rect is laid out again. Kept
    /// even while layout runs (a layout hook that turns a child on), for the next pass.
    /// </summary>
    internal void ChildrenChanged(Transform parent)
    {
        if (RectTransform.Of(parent.GameObject) is { } rect)
            _marked.Add(rect);
    }

    /// <summary>Both parents' shapes changed, and a moved rect is placed again under its new parent.</summary>
    internal void ParentChanged(Transform child, Transform? oldParent)
    {
        if (oldParent is not null)
            ChildrenChanged(oldParent);
        if (child.Parent is { } parent)
            ChildrenChanged(parent);
        if (RectTransform.Of(child.GameObject) is { } rect)
            _unplaced.Add(rect);
    }

    /// <summary>Places the rect and the tree below it again in the next pass.</summary>
    internal void Unplace(RectTransform rect) => _unplaced.Add(rect);

    /// <summary>How many subtrees the layout pass has laid out so far (a canvas laid out whole counts once).</summary>
    internal int LayoutRuns { get; private set; }

    /// <summary>
    /// Fits every root canvas to its screen, places again the rects that moved to another parent,
    /// and runs layout over the parts whose inputs changed (a rect's size, a text, a layout setting,
    /// or the tree's shape) since the last time. A rect that only moved is not laid out again, and
    /// nothing is walked where nothing changed.
    /// </summary>
    public void UpdateCanvases()
    {
        var all = _dirty;
        _dirty = false;
        // A canvas moved under another one stops sizing itself to the screen.
        foreach (var nested in _canvases)
            if (nested.RectTransform.IsDrivenByCanvas && !nested.IsRootCanvas)
                nested.Place();
        // A copy: placing a canvas may enable or disable others through their hooks.
        var canvases = TakeCopy(ref _placing, DrawOrder());
        foreach (var canvas in canvases)
        {
            canvas.Place();
            if (all)
                canvas.RectTransform.ApplyChildren();
        }
        PlaceUnplaced();
        if (all)
        {
            _marked.Clear();
            foreach (var canvas in canvases)
                LayOut(canvas.RectTransform);
        }
        else if (_marked.Count > 0 && !_layingOutMarked)
        {
            // A pass run from inside a layout hook leaves the marks to the next one.
            _layingOutMarked = true;
            try
            {
                LayOutMarked(canvases);
            }
            finally
            {
                _layingOutMarked = false;
            }
        }
        canvases.Clear();
        _placing = canvases;
    }

    private void PlaceUnplaced()
    {
        if (_unplaced.Count == 0)
            return;
        // Taken out first: placing may reparent or add rects for the next pass.
        _unplacedCopy.AddRange(_unplaced);
        _unplaced.Clear();
        foreach (var rect in _unplacedCopy)
        {
            if (rect.IsDestroyed)
                continue;
            rect.ApplyPosition();
            rect.ApplyChildren();
        }
        _unplacedCopy.Clear();
    }

    private void LayOutMarked(List<Canvas> canvases)
    {
        // Taken out first: a layout hook may mark more for the next pass.
        _markedCopy.AddRange(_marked);
        _marked.Clear();
        foreach (var rect in _markedCopy)
            if (!rect.IsDestroyed && LayoutRootOf(rect) is { IsDestroyed: false } root)
                if (_roots.Add(root))
                    _rootOrder.Add(root);
        _markedCopy.Clear();
        foreach (var root in _rootOrder)
        {
            // Once per subtree: a root inside another one is laid out with it.
            if (!root.GameObject.ActiveInHierarchy || UnderAnotherRoot(root) || !DrawnOn(root, canvases))
                continue;
            LayOut(root);
        }
        _roots.Clear();
        _rootOrder.Clear();
    }

    private void LayOut(RectTransform root)
    {
        _inLayout = true;
        DeferPlacement = true;
        bool ran;
        try
        {
            ran = LayoutRebuilder.Rebuild(root);
        }
        finally
        {
            DeferPlacement = false;
            _inLayout = false;
        }
        if (ran)
        {
            LayoutRuns++;
            root.ApplyChildren();
        }
    }

    /// <summary>The outermost rect whose layout a change at <paramref name="rect"/> can reach: up through the layout groups that place it.</summary>
    private static RectTransform LayoutRootOf(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (!HasLayoutGroup(t.GameObject) || RectTransform.Of(t.GameObject) is not { } parent)
                break;
            root = parent;
        }
        return root;
    }

    private static bool HasLayoutGroup(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is ILayoutController and not ILayoutSelfController && c.Enabled && !c.IsDestroyed)
                return true;
        return false;
    }

    private bool UnderAnotherRoot(RectTransform root)
    {
        for (var t = root.Transform.Parent; t is not null; t = t.Parent)
            if (RectTransform.Of(t.GameObject) is { } above && _roots.Contains(above))
                return true;
        return false;
    }

    /// <summary>True when the rect is in the tree of a root canvas being drawn; rects elsewhere are never laid out by the pass.</summary>
    private static bool DrawnOn(RectTransform rect, List<Canvas> canvases)
    {
        Canvas? top = null;
        for (var t = rect.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is Canvas canvas)
                    top = canvas;
        return top is not null && canvases.Contains(top);
    }

    /// <summary>Draws every root canvas; the runtime's renderer calls it as an overlay, tests may call it with a recorder.</summary>
    public void Draw(IDraw2D draw)
    {
        var context = _context is not null && _context.Draw == draw ? _context : _context = new UiDrawContext(draw);
        context.Reset();
        var canvases = TakeCopy(ref _drawing, DrawOrder());
        foreach (var canvas in canvases)
            DrawNode(canvas.GameObject, canvas, context, 1f);
        canvases.Clear();
        _drawing = canvases;
    }

    /// <summary>
    /// A reused list holding a copy of <paramref name="source"/>, taken out of its slot while in use so a
    /// nested call makes its own; the caller puts it back.
    /// </summary>
    private static List<Canvas> TakeCopy(ref List<Canvas>? slot, List<Canvas> source)
    {
        var list = slot ?? [];
        slot = null;
        list.Clear();
        list.AddRange(source);
        return list;
    }

    private static void DrawNode(GameObject go, Canvas canvas, UiDrawContext context, float alpha)
    {
        var masked = false;
        var components = go.ComponentList;
        foreach (var c in components)
        {
            switch (c)
            {
                case Canvas nested when nested != canvas && !nested.Enabled:
                    return;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
            }
        }
        if (alpha > 0f)
        {
            foreach (var c in components)
            {
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    context.Alpha = alpha;
                    try
                    {
                        g.DrawWithEffects(context, canvas);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, $"Drawing {g.GetType().Name} on '{go.Name}'");
                    }
                }
            }
        }
        foreach (var c in components)
        {
            if (c is RectMask mask && mask.IsActiveAndEnabled)
            {
                context.Draw.PushClip(mask.ScreenClipRect());
                masked = true;
                break;
            }
        }
        foreach (var child in go.Transform.ChildList)
            if (child.GameObject.ActiveInHierarchy)
                DrawNode(child.GameObject, canvas, context, alpha);
        if (masked)
            context.Draw.PopClip();
    }

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        var paused = _runtime.IsStagePaused;
        foreach (var canvas in DrawOrder().ToArray())
        {
            // Behind an application pause's stage the game takes no pointer.
            if (paused && !_runtime.RunsWhilePaused(canvas.GameObject))
                continue;
            RaycastNode(canvas.GameObject, canvas, screen, true, hits);
        }
        hits.Reverse();
        return hits;
    }

    /// <summary>The topmost raycast-target graphic under a screen point, if any.</summary>
    public RaycastResult? Raycast(Vector2 screen)
    {
        var hits = RaycastAll(screen);
        return hits.Count > 0 ? hits[0] : null;
    }

    private static void RaycastNode(GameObject go, Canvas canvas, Vector2 screen, bool blocks, List<RaycastResult> hits)
    {
        var components = go.ComponentList;
        foreach (var c in components)
        {
            switch (c)
            {
                case Canvas nested when nested != canvas && !nested.Enabled:
                    return;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
            }
        }
        if (blocks)
        {
            foreach (var c in components)
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.IsRaycastHit(screen))
                    hits.Add(new RaycastResult(go, g, canvas, screen));
        }
        foreach (var c in components)
            if (c is RectMask mask && mask.IsActiveAndEnabled && !mask.ScreenClipRect().Contains(screen))
                return;
        foreach (var child in go.Transform.ChildList)
            if (child.GameObject.ActiveInHierarchy)
                RaycastNode(child.GameObject, canvas, screen, blocks, hits);
    }

    /// <summary>The worker's read of the font files while nothing has taken it.</summary>
    internal Task? TextMetricsAhead => _metricsAhead;

    private string FontsFolder => Path.Combine(_runtime.Resources.ContentRoot, "Fonts");

    private ITextMetrics LoadMetrics() => Measured(ReadMetrics(FontsFolder));

    // The worker's read, when it is done; the line a failure is worth is written here, on this thread.
    private ITextMetrics? TakeMetricsAhead()
    {
        var ahead = _metricsAhead;
        _metricsAhead = null;
        return ahead is { IsCompleted: true } ? Measured(ahead.GetAwaiter().GetResult()) : null;
    }

    // Reads the faces without a word in the log, so a worker can do it.
    private static (ITextMetrics? Metrics, Exception? Failure) ReadMetrics(string folder)
    {
        try
        {
            return (RaylibTextMetrics.Load(folder), null);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or DllNotFoundException or UnauthorizedAccessException)
        {
            return (null, ex);
        }
    }

    private static ITextMetrics Measured((ITextMetrics? Metrics, Exception? Failure) read)
    {
        if (read.Metrics is { } metrics)
            return metrics;
        Log.Error($"The UI font could not be measured ({read.Failure!.Message}); text is laid out with rough fixed widths.");
        return new FixedTextMetrics();
    }

    /// <summary>Rough measurements used only when the font cannot be read, so text still lays out.</summary>
    private sealed class FixedTextMetrics : ITextMetrics
    {
        public float Ascent => 0.93f;

        public float Descent => 0.24f;

        public float LineHeight => 1.17f;

        public GlyphMetrics GetGlyph(int codepoint, bool bold) =>
            codepoint == ' ' ? new GlyphMetrics(codepoint, 0.32f, 0f, 0f, 0f, 0f) : new GlyphMetrics(codepoint, 0.6f, 0.05f, 0f, 0.5f, 0.72f);
    }
}
