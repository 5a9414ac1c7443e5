namespace Duskwater.Engine;

/// <summary>Enabled cameras and renderers, kept by the components themselves as they enable and disable.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<(int Order, Action<IDraw2D> Draw)> _overlays = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Direction the scene's single directional light shines along (world space).</summary>
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));

    /// <summary>Share of light every face gets even when turned away from the light.</summary>
    public float Ambient { get; set; } = 0.45f;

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

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) => _renderers.Add(r);
    internal void Remove(Renderer r) => _renderers.Remove(r);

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
