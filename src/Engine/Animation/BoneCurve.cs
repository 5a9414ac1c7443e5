using System.Numerics;

namespace Duskwater.Engine;

public enum BoneProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}

/// <summary>
/// Keys of one property of one bone. Positions and scales interpolate linearly, rotations spherically;
/// before the first key the first value holds, after the last key the last.
/// </summary>
public sealed class BoneCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    internal BoneCurve(string bone, BoneProperty property, float[] times, Vector4[] values)
    {
        Bone = bone;
        Property = property;
        _times = times;
        _values = values;
    }

    public string Bone { get; }

    public BoneProperty Property { get; }

    public int KeyCount => _times.Length;

    public Vector3 SampleVector(float time)
    {
        var (i, t) = Locate(time);
        var a = _values[i];
        var b = _values[Math.Min(i + 1, _values.Length - 1)];
        var v = Vector4.Lerp(a, b, t);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public Quaternion SampleRotation(float time)
    {
        var (i, t) = Locate(time);
        var a = _values[i];
        var b = _values[Math.Min(i + 1, _values.Length - 1)];
        return Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
    }

    // The key at or before the time and the share of the way to the next one.
    private (int Index, float T) Locate(float time)
    {
        if (_times.Length == 1 || time <= _times[0])
            return (0, 0f);
        if (time >= _times[^1])
            return (_times.Length - 1, 0f);
        var i = Array.BinarySearch(_times, time);
        if (i >= 0)
            return (i, 0f);
        i = ~i - 1;
        var span = _times[i + 1] - _times[i];
        return (i, span <= 0f ? 0f : (time - _times[i]) / span);
    }
}
