using System.Numerics;

namespace Duskwater.Engine;

public enum ParticleShapeType
{
    /// <summary>From the system's origin along its forward (+z).</summary>
    Point,

    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> facing +z, spreading up to <see cref="ParticleShape.Angle"/> degrees.</summary>
    Cone,

    /// <summary>From inside a sphere (or its surface), straight outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <see cref="ParticleShape.BoxSize"/>, along +z.</summary>
    Box,
}

/// <summary>Where new particles start and which way they fly, in the system's local space.</summary>
public sealed record ParticleShape(ParticleShapeType Type, float Angle = 25f, float Radius = 1f, Vector3 BoxSize = default, bool FromSurface = false)
{
    public static ParticleShape Point { get; } = new(ParticleShapeType.Point, 0f, 0f);

    public static ParticleShape Cone(float angleDegrees, float radius) => new(ParticleShapeType.Cone, angleDegrees, radius);

    public static ParticleShape Sphere(float radius, bool fromSurface = false) => new(ParticleShapeType.Sphere, 0f, radius, default, fromSurface);

    public static ParticleShape Box(Vector3 size) => new(ParticleShapeType.Box, 0f, 0f, size);

    /// <summary>A start position and a unit direction.</summary>
    public (Vector3 Position, Vector3 Direction) Sample(RandomSource random)
    {
        switch (Type)
        {
            case ParticleShapeType.Cone:
                {
                    var theta = random.Range(0f, MathF.PI * 2f);
                    var u = random.Value;
                    var r = Radius * MathF.Sqrt(u);
                    // Particles near the rim lean out the most, so the cone keeps its angle.
                    var tilt = (Radius > 0f ? Angle * MathF.Sqrt(u) : Angle * MathF.Sqrt(random.Value)) * Mathf.Deg2Rad;
                    var pos = new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), 0f);
                    var dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(theta), MathF.Sin(tilt) * MathF.Sin(theta), MathF.Cos(tilt));
                    return (pos, dir);
                }
            case ParticleShapeType.Sphere:
                {
                    var dir = RandomDirection(random);
                    var r = FromSurface ? Radius : Radius * MathF.Cbrt(random.Value);
                    return (dir * r, dir);
                }
            case ParticleShapeType.Box:
                return (new Vector3(
                    random.Range(-0.5f, 0.5f) * BoxSize.X,
                    random.Range(-0.5f, 0.5f) * BoxSize.Y,
                    random.Range(-0.5f, 0.5f) * BoxSize.Z), Vector3.UnitZ);
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    private static Vector3 RandomDirection(RandomSource random)
    {
        var z = random.Range(-1f, 1f);
        var a = random.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
