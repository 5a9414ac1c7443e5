/*
 * Checks the world matrix, position, rotation and inverse that a transform keeps between reads,
 * and the version number that tells when they changed. The helpers work out the expected values
 * from the local ones by recursion up the parents, with nothing cached, and AssertWorld compares
 * the two. The tests read first to fill the cache, then change something above and read again,
 * since a stale value only shows on a second read.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class TransformTests
{
    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// System.Numerics uses row vectors, so the local matrix stands on the left and the parent's on
    /// the right.
    /// </summary>
    private static Matrix4x4 ExpectedWorld(Transform t) => t.Parent is null ? LocalMatrix(t) : LocalMatrix(t) * ExpectedWorld(t.Parent);

    /// <summary>
    /// Quaternion products apply the right factor first, so the parent stands on the left here, the
    /// reverse of the matrix order.
    /// </summary>
    private static Quaternion ExpectedRotation(Transform t) => t.Parent is null ? t.LocalRotation : ExpectedRotation(t.Parent) * t.LocalRotation;

    private static void AssertWorld(Transform t)
    {
        var world = ExpectedWorld(t);
        Assert.Equal(world, t.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(world.Translation, t.Position) < 1e-5f, $"position {t.Position} != {world.Translation}");
        var rotation = ExpectedRotation(t);
        // The dot product is taken without its sign because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 1f - 1e-6f, $"rotation {t.Rotation} != {rotation}");
        // The inverse is kept between calls too: it must be the one of the matrix as it is now.
        var probe = new Vector3(0.5f, -2f, 3f);
        // A zero scale above makes the matrix impossible to invert, and the answer is then
        // expected to be zero.
        Assert.Equal(Matrix4x4.Invert(world, out var inverse) ? Vector3.Transform(probe, inverse) : Vector3.Zero, t.InverseTransformPoint(probe));
    }

    [Fact]
    public void WorldValuesAndVersion_FollowEveryChangeAbove_AndNoneBesideOrBelow()
    {
        using var t = new TestRuntime();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid", root).Transform;
        var leaf = new GameObject("leaf", mid).Transform;
        var sibling = new GameObject("sibling", root).Transform;
        var below = new GameObject("below", leaf).Transform;
        // Seeded with the starting version, so that the first change must also give a new one.
        var seen = new HashSet<long> { leaf.Version };
        AssertWorld(leaf);

        var changes = new Action[]
        {
            () => root.LocalPosition = new Vector3(1f, 2f, 3f),
            () => mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.7f),
            () => root.LocalScale = Vector3.Zero,
            () => root.LocalScale = new Vector3(2f, 1f, 0.5f),
            () => leaf.LocalPosition = new Vector3(0f, -1f, 0.25f),
            () => mid.SetParent(null, worldPositionStays: false),
            () => mid.SetParent(sibling, worldPositionStays: true),
        };
        foreach (var change in changes)
        {
            // Neither reading the world values nor moving the sibling or the child below may alter
            // this number.
            var version = leaf.Version;
            AssertWorld(leaf);
            sibling.LocalPosition += Vector3.UnitX;
            below.LocalPosition += Vector3.UnitY;
            if (mid.Parent != sibling)
                Assert.Equal(version, leaf.Version);
            change();
            // Never an earlier value: a cache keyed by the version can not take an old state for the new one.
            Assert.True(seen.Add(leaf.Version), "the version came back to an earlier value");
            AssertWorld(leaf);
            AssertWorld(below);
        }
    }

    [Fact]
    public void Reparent_UnderAnOlderParent_StillRefreshesTheCachedWorldValues()
    {
        using var t = new TestRuntime();
        var old = new GameObject("old").Transform;
        old.LocalPosition = new Vector3(5f, 0f, 0f);
        var moving = new GameObject("moving").Transform;
        var child = new GameObject("child", moving).Transform;
        // Many changes after the old parent's, so its stamp is far below the child's.
        for (var i = 0; i < 10; i++)
            moving.LocalPosition = new Vector3(i, i, 0f);
        AssertWorld(child);
        moving.SetParent(old, worldPositionStays: false);
        AssertWorld(child);
        // The last local position is (9, 9, 0), and the old parent adds 5 on x, which gives (14,
        // 9, 0).
        Assert.True(Vector3.Distance(new Vector3(14f, 9f, 0f), child.Position) < 1e-5f, $"child at {child.Position}");
    }
}
