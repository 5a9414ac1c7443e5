using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Spins its object: degrees per second about each local axis, in game or real time.</summary>
public sealed class Rotator : Component
{
    private Vector3 _rotation;
    private bool _isUnscaled;

    public Vector3 Rotation => _rotation;

    public bool IsUnscaled { get => _isUnscaled; set => _isUnscaled = value; }

    public void Set(Vector3 rotation) => _rotation = rotation;

    protected override void Update()
    {
        var dt = _isUnscaled ? Runtime.Clock.UnscaledDeltaTime : Runtime.Clock.DeltaTime;
        Transform.LocalEulerAngles += _rotation * dt;
    }
}
