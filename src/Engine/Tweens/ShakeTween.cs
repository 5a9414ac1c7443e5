using System.Numerics;

namespace Duskwater.Engine.Tweens;

/// <summary>
/// Shakes a vector value around where it was when the shake started: it visits a number of
/// random offsets (<c>vibrato</c> per second), each turned from the opposite of the last by up to
/// <c>randomness</c> degrees, shrinking towards the end when fading out, and ends back at the start.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _planar;
    private readonly RandomSource _random;
    private Vector3 _start;
    private Vector3[]? _points;

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool planar, RandomSource random)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _planar = planar;
        _random = random;
        Duration = Math.Max(0f, duration);
        Ease = Ease.Linear;
    }

    protected override void Render(float position, int loop, bool reversed)
    {
        if (_points is null)
        {
            _start = _getter();
            _points = MakePoints();
        }
        var t = Duration <= 0f ? 1f : Easing.Evaluate(Ease, position / Duration);
        var scaled = t * (_points.Length - 1);
        var i = Math.Clamp((int)MathF.Floor(scaled), 0, _points.Length - 2);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], scaled - i);
        _setter(_start + offset);
    }

    private Vector3[] MakePoints()
    {
        var count = Math.Max(2, (int)(_vibrato * Duration));
        var points = new Vector3[count + 1];
        var strength = _planar ? _strength with { Z = 0f } : _strength;
        var fade = 1f;
        var angle = _random.Range(0f, 360f);
        var direction = RandomDirection();
        for (var k = 1; k < count; k++)
        {
            if (_planar)
            {
                if (k > 1)
                    angle = angle - 180f + _random.Range(-_randomness, _randomness);
                direction = new Vector3(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad), 0f);
            }
            else if (k > 1)
            {
                // Roughly back the other way, turned further the more random the shake.
                var turned = -direction + RandomDirection() * (_randomness / 90f);
                direction = turned.LengthSquared() < 1e-6f ? -direction : Vector3.Normalize(turned);
            }
            points[k] = direction * strength * fade;
            if (_fadeOut)
                fade -= 1f / count;
        }
        return points;
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }
}
