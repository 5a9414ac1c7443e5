using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Enabled cameras, renderers, outlines and overlays, kept by the components themselves as they enable
/// and disable, plus the scene-wide light and the sorting layers.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    // Renderers and trails come and go in hundreds in a battle: constant-time removal, order kept.
    private readonly StableList<Renderer, RendererSlot> _renderers = new();
    private readonly StableList<TrailRenderer, TrailSlot> _trails = new();
    private readonly List<MeshOutline> _outlines = [];
    private readonly List<(int Order, Action<IDraw2D> Draw)> _overlays = [];

    // What a frame asks for, kept between frames and rebuilt on change.
    private readonly List<Camera> _orderedCameras = [];
    private readonly List<float> _orderedDepths = [];
    private bool _camerasChanged = true;
    private Action<IDraw2D>[]? _orderedOverlays;
    private readonly List<Renderer> _sortCandidates = [];
    private readonly List<Renderer> _sorted = [];
    private readonly RenderSorter _sorter = new();
    private readonly Dictionary<MeshRenderer, MeshOutline> _outlineMap = [];
    private readonly List<MeshRenderer> _outlineTargets = [];
    private int _sortingGroups;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers.Items;

    public IReadOnlyList<MeshOutline> Outlines => _outlines;

    /// <summary>Direction the scene's single directional light shines along (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));

    /// <summary>Share of light every face gets even when turned away from the light.</summary>
    public float Ambient { get; set; } = 0.45f;

    /// <summary>Sorting layers from back to front. Renderers naming another layer sort as "Default".</summary>
    public List<string> SortingLayers { get; } = ["Background", "Default", "Field", "Foreground"];

    /// <summary>Cameras in drawing order: by depth, then by the order they were enabled.</summary>
    public List<Camera> CamerasInOrder() => [.. OrderedCameras()];

    /// <summary>
    /// <see cref="CamerasInOrder"/> without the copy: sorted again only when a camera came, went or
    /// changed its depth. Valid until the next call.
    /// </summary>
    internal List<Camera> OrderedCameras()
    {
        if (!_camerasChanged)
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Depth != _orderedDepths[i])
                {
                    _camerasChanged = true;
                    break;
                }
            }
        }
        if (_camerasChanged)
        {
            _camerasChanged = false;
            _orderedDepths.Clear();
            _orderedCameras.Clear();
            foreach (var c in _cameras)
            {
                _orderedDepths.Add(c.Depth);
                // Stable: cameras of equal depth keep the order they were enabled in.
                var at = _orderedCameras.Count;
                while (at > 0 && _orderedCameras[at - 1].Depth > c.Depth)
                    at--;
                _orderedCameras.Insert(at, c);
            }
        }
        return _orderedCameras;
    }

    /// <summary>Adds a 2D pass drawn after all cameras, lower orders first. Returns a handle to remove it.</summary>
    public IDisposable AddOverlay(int order, Action<IDraw2D> draw)
    {
        var entry = (order, draw);
        _overlays.Add(entry);
        _orderedOverlays = null;
        return new Removal(() =>
        {
            _overlays.Remove(entry);
            _orderedOverlays = null;
        });
    }

    /// <summary>
    /// The overlays, lower orders first (equal orders as added). The array is replaced, never changed,
    /// when an overlay is added or removed, so drawing through it is safe while overlays change.
    /// </summary>
    public IEnumerable<Action<IDraw2D>> OverlaysInOrder() => OrderedOverlays();

    internal Action<IDraw2D>[] OrderedOverlays() =>
        _orderedOverlays ??= [.. _overlays.OrderBy(o => o.Order).Select(o => o.Draw)];

    /// <summary>The sorted items a camera sees, back to front.</summary>
    public List<Renderer> SortedFor(Camera camera) => [.. SortedInto(camera)];

    /// <summary><see cref="SortedFor"/> into a list this registry reuses: valid until the next call.</summary>
    internal List<Renderer> SortedInto(Camera camera)
    {
        _sortCandidates.Clear();
        var renderers = _renderers.Items;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsSorted && camera.SeesLayer(r.GameObject.Layer))
                _sortCandidates.Add(r);
        }
        _sorter.Sort(_sortCandidates, camera, SortingLayers, _sortingGroups > 0, _sorted);
        _sortCandidates.Clear();
        return _sorted;
    }

    /// <summary>Maps each outlined mesh renderer to its outline (the nearest one above it wins).</summary>
    public Dictionary<MeshRenderer, MeshOutline> OutlinedRenderers() => new(OutlineMap());

    /// <summary><see cref="OutlinedRenderers"/> in a map this registry reuses: valid until the next call.</summary>
    internal Dictionary<MeshRenderer, MeshOutline> OutlineMap()
    {
        var map = _outlineMap;
        map.Clear();
        foreach (var outline in _outlines)
        {
            if (outline.Width <= 0f)
                continue;
            outline.GameObject.GetComponentsInChildren(_outlineTargets);
            foreach (var r in _outlineTargets)
            {
                if (map.TryGetValue(r, out var other) && other.Transform.IsChildOf(outline.Transform))
                    continue;
                map[r] = outline;
            }
        }
        _outlineTargets.Clear();
        return map;
    }

    /// <summary>Once a frame before drawing: trails take their points.</summary>
    internal void BeforeRender(GameRuntime runtime)
    {
        var now = runtime.Clock.Time;
        // Sampling adds and removes no trails, so the pass reads the slots as they are and skips the
        // emptied ones; closing the gaps every frame would move every trail behind a shot that died.
        var slots = _trails.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } trail)
                continue;
            trail.Sample(now);
            // A spent trail that does not emit leaves the pass until it emits again.
            if (trail.IsIdle)
            {
                _trails.Remove(trail);
                trail.Park();
            }
        }
    }

    /// <summary>The trails sampled each frame: enabled ones, less those with no points that do not emit.</summary>
    internal int SampledTrailCount => _trails.Count;

    internal void Add(Camera c)
    {
        _cameras.Add(c);
        _camerasChanged = true;
    }

    internal void Remove(Camera c)
    {
        if (_cameras.Remove(c))
            _camerasChanged = true;
    }

    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void AddTrail(TrailRenderer t) => _trails.Add(t);
    internal void RemoveTrail(TrailRenderer t) => _trails.Remove(t);
    internal void SortingGroupEnabled(bool enabled) => _sortingGroups += enabled ? 1 : -1;
    internal void AddOutline(MeshOutline o) => _outlines.Add(o);
    internal void RemoveOutline(MeshOutline o) => _outlines.Remove(o);

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }

    private readonly struct RendererSlot : ISlotField<Renderer>
    {
        public static ref int Of(Renderer r) => ref r.RendererSlot;
    }

    private readonly struct TrailSlot : ISlotField<TrailRenderer>
    {
        public static ref int Of(TrailRenderer t) => ref t.TrailSlot;
    }
}
