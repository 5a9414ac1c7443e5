using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One frame of the home screen at rest and one while a finger drags the pages back and forth, against
/// one frame of an empty scene (the baseline) in the same run. At rest a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HomeFrameBenchmark
{
    private string _folder = null!;
    private HeadlessHost _empty = null!;
    private HeadlessHost _home = null!;
    private HeadlessHost _dragged = null!;
    private Vector2 _finger;
    private float _direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true });
        _empty.Runtime.Scenes.Register("empty", _ => HomeScene.CreateCamera());
        _empty.Runtime.Scenes.LoadNow("empty");
        _empty.Step(10);

        _folder = BenchFolders.New();
        _home = Home(_folder);
        _dragged = Home(BenchFolders.New());
        var view = WindowManager.Instance!.Get<WindowHome>()!.Scroll.GetComponent<RectTransform>()!;
        _dragged.Runtime.Ui.UpdateCanvases();
        _finger = view.GetScreenRect().Center;
        _dragged.Input.PointerDown(_finger);
        _dragged.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _home.Dispose();
        _dragged.Dispose();
        BenchFolders.Delete(_folder);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => _empty.Step();

    [Benchmark]
    public void HomeFrameAtRest() => _home.Step();

    [Benchmark]
    public void HomeFrameDuringDrag()
    {
        // Slow steps, under a swipe, turning back before the drag would reach the next page.
        _finger.X += _direction * 20f;
        if (MathF.Abs(_finger.X - 270f) > 100f)
            _direction = -_direction;
        _dragged.Input.MovePointer(_finger);
        _dragged.Step();
    }

    private static HeadlessHost Home(string folder)
    {
        var host = BenchFolders.HomeHost(folder);
        Ironvale.Program.Setup(host.Runtime);
        host.Step();
        WindowManager.Instance!.Get<WindowAgreement>()!.OnClick();
        host.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 600);
        host.Step(5);
        for (var i = 0; i < 8 && WindowManager.Instance!.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            host.Step();
        }
        host.Step(60);
        return host;
    }
}
