using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Puts the end of a two-bone limb (upper, lower, end: shoulder-elbow-hand or hip-knee-foot) on a point by
/// turning the upper and lower bones; the bone lengths do not change. A point out of reach gets the limb
/// stretched straight towards it; one too close gets it folded as far as it goes.
/// </summary>
public static class TwoBoneIk
{
    /// <summary>
    /// Solves in world space. The middle joint bends towards <paramref name="pole"/> (an elbow or knee hint),
    /// or keeps its current side when there is none; <paramref name="fallbackPole"/> is a direction used
    /// when the limb is straight and no side can be told.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3? pole, Vector3 fallbackPole)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var distance = toTarget.Length();
        if (upperLength < 1e-5f || lowerLength < 1e-5f || distance < 1e-5f)
            return;
        var dir = toTarget / distance;
        distance = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-5f);

        var bend = Perpendicular((pole ?? b) - a, dir);
        if (bend.LengthSquared() < 1e-10f)
            bend = Perpendicular(fallbackPole, dir);
        if (bend.LengthSquared() < 1e-10f)
            bend = Perpendicular(MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        var cos = Math.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var joint = a + dir * (upperLength * cos) + bend * (upperLength * sin);
        var reach = a + dir * distance;

        upper.Rotation = FromTo(b - a, joint - a) * upper.Rotation;
        var jointNow = lower.Position;
        lower.Rotation = FromTo(end.Position - jointNow, reach - jointNow) * lower.Rotation;
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var dot = Vector3.Dot(f, t);
        if (dot >= 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            var axis = Vector3.Cross(f, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(f, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot));
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);
}
