using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Turns a coin about the upright axis, so it glints as it floats.</summary>
public sealed class DropSpin : Component
{
    public float DegreesPerSecond = 180f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Runtime.Clock.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
}
