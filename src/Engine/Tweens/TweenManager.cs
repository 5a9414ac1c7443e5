using System.Numerics;

namespace Duskwater.Engine.Tweens;

/// <summary>
/// The running tweens of a runtime, advanced once per frame after the late per-frame hooks.
/// Reached as <see cref="GameRuntime.Tweens"/>; the extension methods on transforms and UI
/// objects make their tweens here. Tweens made during the update start on the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly GameRuntime _runtime;
    private readonly List<Tween> _tweens = [];
    private List<Tween>? _updating;
    private int _pass;
    private bool _inPass;

    internal TweenManager(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.AfterLateUpdate, Update);
    }

    /// <summary>Tweens playing on their own (those inside sequences are counted with their sequence).</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, Mathf.LerpUnclamped, (a, b) => a + b));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, LerpColor, (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)));

    /// <summary>Tweens Euler angles (degrees); <see cref="RotateMode.Fast"/> takes the shortest way on each axis.</summary>
    public Tweener<Vector3> ToAngles(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b,
            mode == RotateMode.Fast ? (start, target) => start + new Vector3(DeltaAngle(start.X, target.X), DeltaAngle(start.Y, target.Y), DeltaAngle(start.Z, target.Z)) : null));

    /// <summary>Shakes a vector around its value at the start; a planar shake moves only x and y.</summary>
    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool planar = false) =>
        Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, planar, _runtime.Random));

    /// <summary>An empty sequence, playing; fill it before the next frame.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>A tween that only waits, for delays inside sequences or callbacks after a time.</summary>
    public Tweener<float> Interval(float seconds)
    {
        var t = 0f;
        return To(() => t, v => t = v, 1f, seconds).SetEase(Ease.Linear);
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var count = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsActive && Equals(t.Target, target))
            {
                t.Kill(complete);
                count++;
            }
        }
        return count;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            t.Kill(complete);
        _tweens.Clear();
    }

    public bool IsTweening(object target) => _tweens.Any(t => t.IsPlaying && Equals(t.Target, target));

    /// <summary>The active tweens with this target.</summary>
    public List<Tween> TweensOf(object target) => _tweens.Where(t => t.IsActive && Equals(t.Target, target)).ToList();

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween) => _tweens.Remove(tween);

    /// <summary>A tween played again goes to the end of the list, where a new one would be, and waits for the next pass.</summary>
    internal void Readd(Tween tween)
    {
        _tweens.Remove(tween);
        _tweens.Add(tween);
        tween.RearmedPass = _inPass ? _pass : -1;
    }

    private void Update()
    {
        var clock = _runtime.Clock;
        // The tweens as the pass began, in a list reused between frames (a nested pass makes its own).
        var updating = _updating ?? [];
        _updating = null;
        updating.AddRange(_tweens);
        var pass = ++_pass;
        var outer = _inPass;
        _inPass = true;
        foreach (var tween in updating)
        {
            if (!tween.IsActive || tween.RearmedPass == pass)
                continue;
            if (tween.IsTargetGone)
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Advance(tween.IsRealtime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Tween of {tween.Target?.ToString() ?? "a value"}");
                tween.Kill();
            }
        }
        _inPass = outer;
        updating.Clear();
        _updating = updating;
        _tweens.RemoveAll(t => !t.IsActive || t.IsComplete);
    }

    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
