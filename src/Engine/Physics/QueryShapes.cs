using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

/// <summary>Support maps of the overlap query volumes, centred on their own origin.</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) => result = JVector.NormalizeSafe(direction) * radius;

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

internal readonly struct BoxSupport(JVector halfExtents) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            direction.X >= 0f ? halfExtents.X : -halfExtents.X,
            direction.Y >= 0f ? halfExtents.Y : -halfExtents.Y,
            direction.Z >= 0f ? halfExtents.Z : -halfExtents.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
