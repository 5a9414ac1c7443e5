namespace Duskwater.Engine.Tweens;

/// <summary>
/// Tweens a value from what it is when the tween starts (after its delay) to an end value,
/// reading and writing it through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly Func<T, T, T>? _resolveEnd;
    private T _end;
    private bool _captured;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add, Func<T, T, T>? resolveEnd = null)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _resolveEnd = resolveEnd;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The value when the tween started; meaningful once <see cref="Tween.HasStarted"/>.</summary>
    public T StartValue { get; private set; }

    public T EndValue => _end;

    /// <summary>True: the end value is an offset from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Makes the end value an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_add is null)
            throw new InvalidOperationException($"A tween of {typeof(T).Name} cannot be relative.");
        IsRelative = relative;
        return this;
    }

    /// <summary>
    /// Plays this ended tween (run out or killed) again toward <paramref name="end"/> over
    /// <paramref name="duration"/>, from the value it finds when it starts, with the same ease, delay,
    /// loops and callbacks: a tween played over and over is kept rather than made anew each time.
    /// </summary>
    public Tweener<T> Restart(T end, float duration)
    {
        Rearm();
        _end = end;
        _captured = false;
        StartValue = default;
        Duration = Math.Max(0f, duration);
        return this;
    }

    protected override void Render(float position, int loop, bool reversed)
    {
        if (!_captured)
        {
            _captured = true;
            StartValue = _getter();
            if (IsRelative)
                _end = _add!(StartValue, _end);
            else if (_resolveEnd is not null)
                _end = _resolveEnd(StartValue, _end);
        }
        var t = Duration <= 0f ? 1f : Easing.Evaluate(Ease, position / Duration);
        _setter(_lerp(StartValue, _end, t));
    }
}
