using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Keyframed local position, rotation and scale of named bones over <see cref="Length"/> seconds, and
/// events at times. Bones are found by name below the animator's object (or by an "a/b" path). Built
/// once and shared; the animator never changes a clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> _curves = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; another one holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<BoneCurve> Curves => _curves;

    /// <summary>Counts changes to the curves, so what an animator worked out from them can tell it is stale.</summary>
    internal int CurveVersion { get; private set; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddPosition(string bone, params (float Time, Vector3 Value)[] keys) =>
        Add(bone, BoneProperty.LocalPosition, keys.Select(k => (k.Time, new Vector4(k.Value, 0f))));

    /// <summary>Rotation keys as Euler angles in degrees (see <see cref="Mathf.Euler(Vector3)"/>).</summary>
    public AnimationClip AddRotation(string bone, params (float Time, Vector3 EulerDegrees)[] keys) =>
        AddRotation(bone, keys.Select(k => (k.Time, Mathf.Euler(k.EulerDegrees))).ToArray());

    public AnimationClip AddRotation(string bone, params (float Time, Quaternion Value)[] keys) =>
        Add(bone, BoneProperty.LocalRotation, keys.Select(k =>
        {
            var q = Quaternion.Normalize(k.Value);
            return (k.Time, new Vector4(q.X, q.Y, q.Z, q.W));
        }));

    public AnimationClip AddScale(string bone, params (float Time, Vector3 Value)[] keys) =>
        Add(bone, BoneProperty.LocalScale, keys.Select(k => (k.Time, new Vector4(k.Value, 0f))));

    /// <summary>
    /// At <paramref name="time"/> seconds the animator calls the method <paramref name="functionName"/> on
    /// the components of its object: one taking no argument, the <see cref="AnimationEvent"/>, or the parameter.
    /// </summary>
    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName, parameter);
        var i = _events.FindLastIndex(x => x.Time <= e.Time);
        _events.Insert(i + 1, e);
        return this;
    }

    private AnimationClip Add(string bone, BoneProperty property, IEnumerable<(float Time, Vector4 Value)> keys)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(bone);
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _curves.RemoveAll(c => c.Bone == bone && c.Property == property);
        _curves.Add(new BoneCurve(bone, property, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray()));
        CurveVersion++;
        return this;
    }
}
