using System.Diagnostics;
using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The battle benchmark's arena at 40 enemies, to watch or to time: headless it ends with the mean
/// frame time after a warm-up and the projectiles in flight; in a window with <c>--debug</c> it shows
/// the frame rate and logs it every 5 s.
/// </summary>
public sealed class BenchSandbox : Sandbox
{
    public const int Enemies = 40;
    public const int WarmFrames = 120;
    public const float FpsLogSeconds = 5f;

    private GameRuntime? _runtime;
    private EnemyBattleArena? _arena;
    private long _last;
    private long _measuredTicks;
    private int _frames;
    private int _measured;
    private long _projectileSum;
    private int _projectileSamples;
    private UiText? _fps;
    private float _fpsWindow;
    private int _fpsFrames;
    private float _logWindow;
    private int _logFrames;

    public EnemyBattleArena? Arena => _arena;

    /// <summary>Mean wall time of a frame after the warm-up, in milliseconds.</summary>
    public double MeanFrameMilliseconds => _measured == 0 ? 0 : _measuredTicks * 1000.0 / Stopwatch.Frequency / _measured;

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

    public override string Summary(HeadlessHost host) =>
        string.Create(CultureInfo.InvariantCulture, $"bench sandbox: enemies {_arena?.Enemies.Count ?? 0}, projectiles {Projectiles}, mean frame {MeanFrameMilliseconds:0.00} ms");

    private void Frame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_frames++ > WarmFrames)
        {
            _measuredTicks += now - _last;
            _measured++;
            if (_measured % 10 == 0 && _runtime is not null)
            {
                _projectileSum += EnemyBattleArena.CountProjectiles(_runtime);
                _projectileSamples++;
            }
        }
        _last = now;
        if (_runtime is not null && _fps is not null)
            ShowFps(_runtime.Clock.UnscaledDeltaTime);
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
