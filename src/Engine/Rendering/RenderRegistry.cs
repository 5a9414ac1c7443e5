using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Enabled cameras, renderers, outlines and overlays, kept by the components themselves as they enable
/// and disable, plus the scene-wide light and the sorting layers.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<MeshOutline> _outlines = [];
    private readonly List<(int Order, Action<IDraw2D> Draw)> _overlays = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<MeshOutline> Outlines => _outlines;

    /// <summary>Direction the scene's single directional light shines along (world space).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));

    /// <summary>Share of light every face gets even when turned away from the light.</summary>
    public float Ambient { get; set; } = 0.45f;

    /// <summary>Sorting layers from back to front. Renderers naming another layer sort as "Default".</summary>
    public List<string> SortingLayers { get; } = ["Background", "Default", "Field", "Foreground"];

    /// <summary>Cameras in drawing order: by depth, then by the order they were enabled.</summary>
    public List<Camera> CamerasInOrder() => _cameras.OrderBy(c => c.Depth).ToList();

    /// <summary>Adds a 2D pass drawn after all cameras, lower orders first. Returns a handle to remove it.</summary>
    public IDisposable AddOverlay(int order, Action<IDraw2D> draw)
    {
        var entry = (order, draw);
        _overlays.Add(entry);
        return new Removal(() => _overlays.Remove(entry));
    }

    public IEnumerable<Action<IDraw2D>> OverlaysInOrder() => _overlays.OrderBy(o => o.Order).Select(o => o.Draw).ToList();

    /// <summary>The sorted items a camera sees, back to front.</summary>
    public List<Renderer> SortedFor(Camera camera) =>
        RenderSorting.Sort(_renderers.Where(r => r.IsSorted && camera.SeesLayer(r.GameObject.Layer)).ToList(), camera, SortingLayers);

    /// <summary>Maps each outlined mesh renderer to its outline (the nearest one above it wins).</summary>
    public Dictionary<MeshRenderer, MeshOutline> OutlinedRenderers()
    {
        var map = new Dictionary<MeshRenderer, MeshOutline>();
        foreach (var outline in _outlines)
        {
            if (outline.Width <= 0f)
                continue;
            foreach (var r in outline.Targets())
            {
                if (map.TryGetValue(r, out var other) && other.Transform.IsChildOf(outline.Transform))
                    continue;
                map[r] = outline;
            }
        }
        return map;
    }

    /// <summary>Once a frame before drawing: trails take their points.</summary>
    internal void BeforeRender(GameRuntime runtime)
    {
        var now = runtime.Clock.Time;
        // Sampling only ages and adds points, never enables or disables a trail, so the list holds
        // still and needs no copy (a copy per frame was garbage per trail).
        for (var i = 0; i < _trails.Count; i++)
            _trails[i].Sample(now);
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void AddTrail(TrailRenderer t) => _trails.Add(t);
    internal void RemoveTrail(TrailRenderer t) => _trails.Remove(t);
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
}
