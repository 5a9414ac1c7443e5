using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Turns a chain of body parts towards a point: first the body bones, then the head, then the eyes, each
/// stage taking its weight's share of the turn that is left. The look direction is limited to a cone
/// around where the character faces: 180 degrees at clamp 0, 90 degrees at clamp 1.
/// </summary>
public static class LookAtIk
{
    public static void Solve(Vector3 facing, Vector3 target, float weight, float clamp, params (Transform?[] Bones, float Weight)[] stages)
    {
        if (weight <= 0f || facing.LengthSquared() < 1e-12f)
            return;
        var original = Vector3.Normalize(facing);
        var f = original;
        var maxAngle = (180f - 90f * Mathf.Clamp01(clamp)) * Mathf.Deg2Rad;
        foreach (var (bones, stageWeight) in stages)
        {
            var present = Present(bones);
            var w = Mathf.Clamp01(stageWeight * weight);
            if (present.Count == 0 || w <= 0f)
                continue;
            // Sequential bones each take the same share of what is left, adding up to the stage's weight.
            var share = 1f - MathF.Pow(1f - w, 1f / present.Count);
            var stageFacing = f;
            foreach (var bone in present)
            {
                var to = target - bone.Position;
                if (to.LengthSquared() < 1e-10f)
                    continue;
                var wanted = Limit(original, Vector3.Normalize(to), maxAngle);
                var turn = Quaternion.Slerp(Quaternion.Identity, TwoBoneIk.FromTo(stageFacing, wanted), share);
                bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
                // Bones later in a stage (eyes) may be siblings rather than children; the facing moves on only along a chain.
                if (bones.Length == 1 || IsChain(present))
                    stageFacing = Vector3.Transform(stageFacing, turn);
            }
            f = stageFacing;
        }
    }

    /// <summary><paramref name="dir"/> turned back into the cone of <paramref name="maxAngle"/> radians around <paramref name="axis"/>.</summary>
    public static Vector3 Limit(Vector3 axis, Vector3 dir, float maxAngle)
    {
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(axis, dir), -1f, 1f));
        if (angle <= maxAngle)
            return dir;
        var q = TwoBoneIk.FromTo(axis, dir);
        return Vector3.Transform(axis, Quaternion.Slerp(Quaternion.Identity, q, maxAngle / angle));
    }

    // Animators look every frame: the stage's bones are gathered into one list kept between calls
    // (a stage is done with it before the next one fills it).
    [ThreadStatic]
    private static List<Transform>? _present;

    /// <summary>The stage's bones that exist, each once, in their order.</summary>
    private static List<Transform> Present(Transform?[] bones)
    {
        var present = _present ??= [];
        present.Clear();
        foreach (var bone in bones)
        {
            if (bone is not null && !bone.GameObject.IsDestroyed && !present.Contains(bone))
                present.Add(bone);
        }
        return present;
    }

    private static bool IsChain(List<Transform> bones)
    {
        for (var i = 1; i < bones.Count; i++)
            if (!bones[i].IsChildOf(bones[i - 1]))
                return false;
        return true;
    }
}
