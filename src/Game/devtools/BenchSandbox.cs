using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle benchmark's arena at 40 enemies, to watch or to time: headless it ends with the mean
/// frame time after a warm-up and the projectiles in flight; in a window with <c>--debug</c> it shows
/// the frame rate and logs it every 5 s.
/// </summary>
/// <remarks>
/// A fresh process runs the fight's code unoptimised at first and recompiles it as it gets hot, for
/// thousands of frames: a mean over a fixed number of early frames was mostly that warm-up (5 ms where
/// the benchmark's warm loop takes under 2). So the warm-up lasts until the compiler has gone quiet
/// (at most <see cref="MaxWarmFrames"/>), and a headless run that ends sooner steps on until it has
/// <see cref="MeasuredFrames"/> frames to average.
/// </remarks>
public sealed class BenchSandbox : Sandbox
{
    public const int Enemies = 40;
    public const int WarmFrames = 120;
    public const int MeasuredFrames = 300;

    // Compiled methods per block of frames under which the warm-up is over.
    private const int QuietBlock = 60;
    private const int QuietMethods = 10;
    public const float FpsLogSeconds = 5f;

    private GameRuntime? _runtime;
    private EnemyBattleArena? _arena;
    private long _last;
    private long _measuredTicks;
    private long _worstTicks;
    private int _frames;
    private bool _warm;
    private long _blockMethods;
    private int _quietBlocks;
    private int _measured;
    private long _projectileSum;
    private int _projectileSamples;
    private UiText? _fps;
    private float _fpsWindow;
    private int _fpsFrames;
    private float _logWindow;
    private int _logFrames;

    public EnemyBattleArena? Arena => _arena;

    /// <summary>The longest warm-up; a loaded machine may never compile quietly.</summary>
    public int MaxWarmFrames { get; set; } = 3600;

    /// <summary>Frames stepped before the measured ones began (0 while still warming up).</summary>
    public int WarmedFrames { get; private set; }

    public int Measured => _measured;

    /// <summary>Mean wall time of a frame after the warm-up, in milliseconds.</summary>
    public double MeanFrameMilliseconds => _measured == 0 ? 0 : _measuredTicks * 1000.0 / Stopwatch.Frequency / _measured;

    /// <summary>Wall time of the slowest frame after the warm-up, in milliseconds.</summary>
    public double WorstFrameMilliseconds => _worstTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Mean of the projectile counts sampled after the warm-up.</summary>
    public int Projectiles => _projectileSamples == 0 ? 0 : (int)Math.Round((double)_projectileSum / _projectileSamples);

    public override void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _arena = EnemyBattleArena.Build(runtime, Enemies);
        MovementLevel.AddCamera(runtime);
        runtime.AddSystem(FramePhase.AfterInput, Frame);
        if (runtime.App.IsDebugBuild)
            _fps = FpsReadout(runtime);
    }

    public override string Summary(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (var guard = MaxWarmFrames + MeasuredFrames; _measured < MeasuredFrames && guard > 0; guard--)
            host.Step();
        return string.Create(CultureInfo.InvariantCulture, $"bench sandbox: enemies {_arena?.Enemies.Count ?? 0}, projectiles {Projectiles}, mean frame {MeanFrameMilliseconds:0.00} ms, worst {WorstFrameMilliseconds:0.00} ms");
    }

    private void Frame()
    {
        var now = Stopwatch.GetTimestamp();
        _frames++;
        if (!_warm)
            Warm();
        else if (_frames > WarmedFrames + 1)
        {
            _measuredTicks += now - _last;
            _worstTicks = Math.Max(_worstTicks, now - _last);
            _measured++;
            if (_measured % 10 == 0 && _runtime is not null)
            {
                _projectileSum += ProjectilesInFlight.Count(_runtime);
                _projectileSamples++;
            }
        }
        _last = now;
        if (_runtime is not null && _fps is not null)
            ShowFps(_runtime.Clock.UnscaledDeltaTime);
    }

    private void Warm()
    {
        if (_frames % QuietBlock != 0)
            return;
        var methods = JitInfo.GetCompiledMethodCount(false);
        // Two quiet blocks in a row: a single one can fall between two bursts of compiling.
        _quietBlocks = methods - _blockMethods <= QuietMethods ? _quietBlocks + 1 : 0;
        var quiet = _quietBlocks >= 2;
        _blockMethods = methods;
        if ((_frames >= WarmFrames && quiet) || _frames >= MaxWarmFrames)
        {
            _warm = true;
            WarmedFrames = _frames;
        }
    }

    private void ShowFps(float realDelta)
    {
        _fpsWindow += realDelta;
        _fpsFrames++;
        _logWindow += realDelta;
        _logFrames++;
        if (_fpsWindow >= 0.5f)
        {
            _fps!.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} FPS", _fpsFrames / _fpsWindow);
            _fpsWindow = 0f;
            _fpsFrames = 0;
        }
        if (_logWindow >= FpsLogSeconds)
        {
            Duskwater.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "bench sandbox: enemies {0}, {1:0.0} FPS", _arena?.Enemies.Count ?? 0, _logFrames / _logWindow));
            _logWindow = 0f;
            _logFrames = 0;
        }
    }

    private static UiText FpsReadout(GameRuntime runtime)
    {
        var go = new GameObject(runtime, "bench_fps");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = WindowLook.DesignSize;
        var rt = WindowLook.Rect(go.Transform, "Fps", new System.Numerics.Vector2(360f, 80f));
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0f, 1f);
        rt.Pivot = new System.Numerics.Vector2(0f, 1f);
        rt.AnchoredPosition = new System.Numerics.Vector2(24f, -24f);
        var text = rt.GameObject.AddComponent<UiText>();
        text.FontSize = 52f;
        text.FontStyle = FontStyle.Bold;
        text.Color = WindowLook.Accent;
        text.RaycastTarget = false;
        return text;
    }
}
