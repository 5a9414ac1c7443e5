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
    private readonly Dictionary<Canvas, int> _signatures = [];
    private bool _dirty = true;
    private bool _inLayout;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        Events = new EventSystem(runtime, this);
        runtime.AddSystem(FramePhase.AfterInput, () =>
        {
            if (_dirty)
                UpdateCanvases();
            Events.Process();
        });
        runtime.AddSystem(FramePhase.BeforeRender, UpdateCanvases);
        runtime.Rendering.AddOverlay(OverlayOrder, Draw);
    }

    public EventSystem Events { get; }

    /// <summary>Font measurements for text layout; loaded from the content's font files on first use.</summary>
    public ITextMetrics TextMetrics
    {
        get => _metrics ??= LoadMetrics();
        set => _metrics = value;
    }

    /// <summary>Enabled canvases, root and nested.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>While set, rect transform changes do not re-place their children at once (the layout pass does it once at the end).</summary>
    internal bool DeferPlacement { get; private set; }

    /// <summary>Root canvases from the bottom to the top: camera canvases before overlays, then by sorting order.</summary>
    public List<Canvas> RootCanvasesInDrawOrder() =>
        _canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas)
            .OrderBy(c => c.EffectiveCamera is null ? 1 : 0)
            .ThenBy(c => c.SortingOrder)
            .ToList();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        Touch();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        Touch();
    }

    /// <summary>
    /// Asks for layout to run again before the next drawing. Layout inputs in the engine call it
    /// when they change; a component of its own that offers changing layout sizes calls
    /// <see cref="LayoutRebuilder.MarkLayoutForRebuild"/>.
    /// </summary>
    internal void MarkDirty()
    {
        if (!_inLayout)
            _dirty = true;
    }

    /// <summary>Counts rect changes anywhere in this UI; cached sizes and lookups compare against it.</summary>
    internal int Revision { get; private set; }

    /// <summary>Records a change to a rect, a canvas or the tree: caches go stale and layout runs again.</summary>
    internal void Touch()
    {
        Revision++;
        MarkDirty();
    }

    /// <summary>
    /// Fits every root canvas to its screen and re-places its rect transforms; runs layout when an
    /// input of it changed (a rect, a text, a layout setting, or the tree's shape) since the last time.
    /// </summary>
    public void UpdateCanvases()
    {
        var layout = _dirty;
        _dirty = false;
        // A canvas moved under another one stops sizing itself to the screen.
        foreach (var nested in _canvases)
            if (nested.RectTransform.IsDrivenByCanvas && !nested.IsRootCanvas)
                nested.Place();
        var canvases = RootCanvasesInDrawOrder();
        foreach (var canvas in canvases)
        {
            canvas.Place();
            var root = canvas.RectTransform;
            var signature = root.ApplyChildrenWithSignature();
            if (!_signatures.TryGetValue(canvas, out var last) || last != signature)
            {
                _signatures[canvas] = signature;
                layout = true;
            }
        }
        if (_signatures.Count > canvases.Count * 2 + 8)
            foreach (var gone in _signatures.Keys.Where(c => c.IsDestroyed || !c.IsActiveAndEnabled).ToList())
                _signatures.Remove(gone);
        if (!layout)
            return;
        foreach (var canvas in canvases)
        {
            var root = canvas.RectTransform;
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
                root.ApplyChildren();
        }
    }

    /// <summary>Draws every root canvas; the runtime's renderer calls it as an overlay, tests may call it with a recorder.</summary>
    public void Draw(IDraw2D draw)
    {
        var context = new UiDrawContext(draw);
        foreach (var canvas in RootCanvasesInDrawOrder())
            DrawNode(canvas.GameObject, canvas, context, 1f);
    }

    private static void DrawNode(GameObject go, Canvas canvas, UiDrawContext context, float alpha)
    {
        var masked = false;
        foreach (var c in go.Components)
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
            foreach (var c in go.Components)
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
        foreach (var c in go.Components)
        {
            if (c is RectMask mask && mask.IsActiveAndEnabled)
            {
                context.Draw.PushClip(mask.ScreenClipRect());
                masked = true;
                break;
            }
        }
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveInHierarchy)
                DrawNode(child.GameObject, canvas, context, alpha);
        if (masked)
            context.Draw.PopClip();
    }

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        foreach (var canvas in RootCanvasesInDrawOrder())
            RaycastNode(canvas.GameObject, canvas, screen, true, hits);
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
        foreach (var c in go.Components)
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
            foreach (var c in go.Components)
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.IsRaycastHit(screen))
                    hits.Add(new RaycastResult(go, g, canvas, screen));
        }
        foreach (var c in go.Components)
            if (c is RectMask mask && mask.IsActiveAndEnabled && !mask.ScreenClipRect().Contains(screen))
                return;
        foreach (var child in go.Transform.Children)
            if (child.GameObject.ActiveInHierarchy)
                RaycastNode(child.GameObject, canvas, screen, blocks, hits);
    }

    private ITextMetrics LoadMetrics()
    {
        var folder = Path.Combine(_runtime.Resources.ContentRoot, "Fonts");
        try
        {
            return RaylibTextMetrics.Load(folder);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or DllNotFoundException or UnauthorizedAccessException)
        {
            Log.Error($"The UI font could not be measured ({ex.Message}); text is laid out with rough fixed widths.");
            return new FixedTextMetrics();
        }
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
