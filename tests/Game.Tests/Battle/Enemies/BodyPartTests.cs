/*
 * Checks single body pieces and gibs on a bare TestRuntime, with no level or unit around them.
 * Components are added to fresh game objects by hand and their methods called directly. Gravity is
 * off for the gib bodies, so a change in velocity comes from the call under test.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class BodyPartTests
{
    [Fact]
    public void Explode_WithoutABloodBurst_LeavesThePieceVisible()
    {
        using var test = new TestRuntime();
        var piece = new GameObject(test.Runtime, "piece").AddComponent<BattleSceneUnitPart>();
        piece.Explode();
        Assert.True(piece.GameObject.ActiveSelf);
    }

    [Fact]
    public void SkeletonGib_PushReplacesTheFlightInThePlane_AndClearingParksItHiddenAtItsBone()
    {
        using var test = new TestRuntime();
        var bone = new GameObject(test.Runtime, "bone");
        bone.Transform.Position = new Vector3(2f, 3f, 0f);
        var go = new GameObject(test.Runtime, "gib");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var gib = go.AddComponent<BattleSceneUnitPartFakeSkeletonAttached>();
        gib.Rigid = body;
        gib.OriginalTransform = bone.Transform;

        gib.Activate();
        Assert.False(body.IsKinematic);
        // A flight in all three axes comes first, so the result tells the rules apart: adding the
        // push would give (6, 7), replacing gives (1, 2), and the push's depth of 9 must be
        // dropped to 0.
        body.Velocity = new Vector3(5f, 5f, 5f);
        gib.Push(new Vector3(1f, 2f, 9f));
        Assert.Equal(new Vector3(1f, 2f, 0f), body.Velocity);

        // Ten frames of flight carry the gib away, so being at the bone afterwards is the work of
        // Clear.
        test.Step(10);
        gib.Clear();
        Assert.False(go.ActiveSelf);
        Assert.Equal(bone.Transform.Position, go.Transform.Position);
    }

    [Fact]
    public void PlainGib_IgnoresPushes()
    {
        using var test = new TestRuntime();
        var go = new GameObject(test.Runtime, "gib");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var gib = go.AddComponent<BattleSceneUnitPartFake>();
        gib.Push(new Vector3(4f, 0f, 0f));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
