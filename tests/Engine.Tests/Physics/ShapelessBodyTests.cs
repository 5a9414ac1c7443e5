/*
 * Moves kinematic bodies by their transforms and checks that physics finds them at the animated
 * pose once a collider, a switch to dynamic, a joint or a Move call needs them. Rig and Bone build
 * hips with an arm jointed to them, and Animate walks and turns that pair one step at a time. The
 * tests then compare transforms, body positions and raycasts. SteppedBodyCount shows which bodies
 * were simulated, while BodyCount still includes those left out.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

/// <summary>
/// Kinematic bodies with no collider (rig bones whose rag-doll boxes are off) are left out of the
/// steps; whatever brings them back must find them where their transforms are.
/// </summary>
public sealed class ShapelessBodyTests
{
    /// <summary>A unit root with a hips bone and an arm jointed to it, both kinematic, their boxes off.</summary>
    private static (Transform Root, Rigidbody Hips, Rigidbody Arm) Rig(PhysicsScene scene)
    {
        var root = new GameObject(scene.Runtime, "Unit", null);
        var hips = Bone(scene, "Hips", root.Transform, new Vector3(0, 1, 0));
        // With the hips at (0, 1, 0), the arm starts at (0.5, 1.5, 0) in the world.
        var arm = Bone(scene, "Arm", hips.Transform, new Vector3(0.5f, 0.5f, 0));
        var joint = arm.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = hips;
        return (root.Transform, hips, arm);
    }

    private static Rigidbody Bone(PhysicsScene scene, string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(scene.Runtime, name, null);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        // Switched off before the body is added, so the body has no shape from its very first
        // moment.
        box.Enabled = false;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>Moves the rig as a walk and an animator would, a step at a time.</summary>
    private static void Animate(PhysicsScene scene, Transform root, Rigidbody hips, int steps)
    {
        // Counting from 1 makes the first step move the rig already. Twenty steps end with the
        // root at x = 4 and the hips turned by 1 rad, far from the pose they were built in.
        for (var i = 1; i <= steps; i++)
        {
            root.Position = new Vector3(0.2f * i, 0, 0);
            hips.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * i);
            scene.Steps(1);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void ShapelessKinematicBones_AreLeftOutOfTheSteps_UntilAColliderAttaches()
    {
        using var scene = new PhysicsScene();
        var (root, hips, arm) = Rig(scene);
        scene.Steps(1);
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.SteppedBodyCount);

        Animate(scene, root, hips, 20);
        var box = arm.GetComponent<BoxCollider>()!;
        box.Enabled = true;
        var at = arm.Transform.Position;
        // A query sees the new collider at once, where the last step left its bone.
        Assert.True(scene.Physics.Raycast(at + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        // The ray starts 5 away and meets the near face of a box 0.4 deep, so 5 - 0.2 = 4.8. The
        // rig turns only around z, which keeps that face square to the ray.
        Assert.Equal(4.8f, hit.Distance, 2);
        scene.Steps(1);

        // Only the arm has a shape now; the hips it is jointed to are still left out.
        Assert.Equal(1, scene.Physics.SteppedBodyCount);
        AssertNear(arm.Transform.Position, arm.Position);
        Assert.True(scene.Physics.Raycast(at + new Vector3(0, 0, -5), Vector3.UnitZ, out hit));
        Assert.Same(box, hit.Collider);

        box.Enabled = false;
        scene.Steps(1);
        Assert.Equal(0, scene.Physics.SteppedBodyCount);
    }

    [Fact]
    public void ShapelessKinematicBones_TurnedDynamic_StartWhereTheyWereAnimated_WithTheirNewVelocity()
    {
        using var scene = new PhysicsScene();
        var (root, hips, arm) = Rig(scene);
        Animate(scene, root, hips, 20);
        var hipsAt = hips.Transform.Position;
        var armAt = arm.Transform.Position;
        var armTurn = arm.Transform.Rotation;

        var velocity = new Vector3(0, 0, 3f);
        foreach (var bone in new[] { hips, arm })
        {
            // All of this happens between two steps, so the next step must take in the new mode,
            // velocity and shape together, starting from the animated pose.
            bone.IsKinematic = false;
            bone.Velocity = velocity;
            bone.GetComponent<BoxCollider>()!.Enabled = true;
            bone.WakeUp();
        }
        scene.Steps(1);

        var dt = scene.Runtime.Clock.FixedDeltaTime;
        // One step of 0.02 s at speed 3 covers 0.06, three times the tolerance, so a body that
        // lost its velocity would fail here.
        AssertNear(hipsAt + velocity * dt, hips.Transform.Position, 0.02f);
        AssertNear(armAt + velocity * dt, arm.Transform.Position, 0.02f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(armTurn, arm.Transform.Rotation)) > 0.999f);
        AssertNear(velocity, arm.Velocity, 0.1f);
        // The joint was made where the animation left the bones: it holds them there, not at the spawn pose.
        scene.Steps(10);
        AssertNear(armAt - hipsAt, arm.Transform.Position - hips.Transform.Position, 0.05f);
        var armNow = arm.Transform.Position;
        // After the turn of 1 rad the arm sits about 0.69 above the hips, so a ray along x at the
        // arm's height passes over the hips' box.
        Assert.True(scene.Physics.Raycast(armNow + new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Same(arm.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void ADynamicBody_JointedToAShapelessKinematicOne_FollowsItWhereItIsMoved()
    {
        using var scene = new PhysicsScene();
        var anchor = new GameObject(scene.Runtime, "Anchor", null);
        anchor.Transform.Position = new Vector3(0, 5, 0);
        var held = anchor.AddComponent<Rigidbody>();
        held.IsKinematic = true;
        var weight = scene.DynamicBox(new Vector3(0, 4, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Weight");
        weight.UseGravity = false;
        var joint = weight.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = held;
        // One unit above the weight's centre at y = 4 is y = 5, which is where the held body sits,
        // so the joint starts without strain.
        joint.Anchor = new Vector3(0, 1, 0);
        scene.Steps(1);

        for (var i = 1; i <= 60; i++)
        {
            anchor.Transform.Position = new Vector3(0.05f * i, 5, 0);
            scene.Steps(1);
        }
        // The anchor stands still at x = 3 for these steps, giving the weight time to catch up.
        scene.Steps(30);

        AssertNear(new Vector3(3, 5, 0), held.Position);
        // The joint holds the weight 1 unit from the anchor, and 0.1 is slack. A weight left at
        // its start would be about 3.16 away.
        Assert.True(Vector3.Distance(weight.Transform.Position, held.Position) < 1.1f, $"the weight stayed behind at {weight.Transform.Position}");
    }

    [Fact]
    public void MovePosition_OnAShapelessKinematicBody_StillMovesItsTransform()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Runtime, "Mover", null);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        scene.Steps(1);

        body.MovePosition(new Vector3(1, 2, 3));
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        scene.Steps(1);

        AssertNear(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), go.Transform.Rotation)) > 0.9999f);
        // The pose was applied although the body took no part in the solver's step, so a Move call
        // alone does not bring it back in.
        Assert.Equal(0, scene.Physics.SteppedBodyCount);
    }
}
