using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;

namespace Duskwater.Benchmarks;

/// <summary>
/// What a frame asks of the render registry with 500 sorted sprites (some in sorting groups), 50 moving
/// trails and 50 world texts: the frame itself (trails take their points), the cameras and overlays in
/// order, the outlines, the sorted items of the camera and the trails' ribbons. Against a plain loop that
/// reads the same renderers (the baseline), in the same run.
/// </summary>
[MemoryDiagnoser]
public class RenderRegistryBenchmark
{
    private const int Sprites = 500;
    private const int Trails = 50;
    private const int Texts = 50;

    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private readonly List<Renderer> _plain = [];
    private readonly List<TrailRenderer> _trails = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });
        var random = new Random(19);
        var camObject = new GameObject("Camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = camObject.AddComponent<Camera>();
        var sprite = new Sprite("dot", new Texture2D("dot", 4, 4));
        var layers = _host.Runtime.Rendering.SortingLayers;
        var groups = new List<Transform>();
        for (var g = 0; g < 10; g++)
        {
            var group = new GameObject($"Group {g}");
            group.AddComponent<SortingGroup>().SortingOrder = random.Next(-5, 5);
            groups.Add(group.Transform);
        }
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"Sprite {i}", i % 5 == 0 ? groups[i / 5 % groups.Count] : null);
            go.Transform.Position = new Vector3(random.Next(-20, 20), random.Next(-20, 20), random.Next(0, 10));
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = random.Next(-10, 10);
            r.SortingLayerName = layers[random.Next(layers.Count)];
            _plain.Add(r);
        }
        for (var i = 0; i < Trails; i++)
        {
            var go = new GameObject($"Trail {i}");
            var trail = go.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            _trails.Add(trail);
            _plain.Add(trail);
        }
        for (var i = 0; i < Texts; i++)
        {
            var go = new GameObject($"Text {i}");
            go.Transform.Position = new Vector3(i - 25, 5, 0);
            var text = go.AddComponent<WorldText>();
            text.Text = $"{i * 37}\nhit";
            _plain.Add(text);
        }
        // Fill the trails to their steady length.
        for (var i = 0; i < 120; i++)
            RegistryFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var sum = 0f;
        foreach (var r in _plain)
            sum += r.SortingOrder + r.Transform.Position.Z;
        return sum;
    }

    [Benchmark]
    public int RegistryFrame()
    {
        _frame++;
        for (var i = 0; i < _trails.Count; i++)
            _trails[i].Transform.Position = new Vector3(i - 25, MathF.Sin((_frame + i) * 0.1f) * 3f, 0);
        _host.Step();
        var rendering = _host.Runtime.Rendering;
        var count = 0;
        // What the window's backend asks for, the way it asks.
        foreach (var camera in rendering.OrderedCameras())
        {
            count += rendering.OutlineMap().Count;
            foreach (var r in rendering.SortedInto(camera))
            {
                if (r is TrailRenderer trail)
                    count += trail.SharedRibbon(camera).SegmentCount;
                else
                    count++;
            }
        }
        foreach (var _ in rendering.OrderedOverlays())
            count++;
        return count;
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
