/*
 * Checks a character joint on a simple shoulder and arm: the swing and twist limits, contact
 * between the joined bodies, and the pose the joint takes as its rest. Arm builds the pair with
 * the arm's origin on the socket, so the distance from that origin to the socket shows directly
 * how far the joint has given way. The later tests switch the joint or the box off and on, or move
 * the bodies, and check that the arm is neither pulled away nor flung.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

public sealed class CharacterJointTests
{
    private static readonly Vector3 _shoulderAt = new(0, 5, 0);

    /// <summary>A kinematic shoulder and a 2 m arm hanging from it, its origin at the joint.</summary>
    private static (Rigidbody Shoulder, Rigidbody Arm, CharacterJoint Joint) Arm(PhysicsScene scene, float swing, float lowTwist = -20f, float highTwist = 20f)
    {
        var shoulder = scene.DynamicBox(_shoulderAt, new Vector3(0.6f, 0.6f, 0.6f), name: "Shoulder");
        shoulder.IsKinematic = true;
        var arm = new GameObject(scene.Runtime, "Arm", null);
        arm.Transform.Position = _shoulderAt;
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 2f, 0.3f);
        box.Center = new Vector3(0, -1f, 0);
        var body = arm.AddComponent<Rigidbody>();
        var joint = arm.AddComponent<CharacterJoint>();
        joint.ConnectedBody = shoulder;
        joint.Axis = -Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitX;
        joint.Swing1Limit = swing;
        joint.Swing2Limit = swing;
        joint.LowTwistLimit = lowTwist;
        joint.HighTwistLimit = highTwist;
        return (shoulder, body, joint);
    }

    /// <summary>
    /// The angle between the arm's own down and the world's. Rounding can take the cosine just past
    /// 1, where Acos gives NaN, hence the clamp.
    /// </summary>
    private static float SwingDegrees(Rigidbody arm)
    {
        var down = Vector3.Transform(-Vector3.UnitY, arm.Transform.Rotation);
        return MathF.Acos(Math.Clamp(-down.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Swing_IsHeldAtItsLimit_AndTheArmStaysOnTheSocket(float limit)
    {
        using var scene = new PhysicsScene();
        var (_, arm, _) = Arm(scene, limit);
        scene.Steps(1);

        arm.AngularVelocity = new Vector3(0, 0, 12f);
        var widest = 0f;
        for (var i = 0; i < 150; i++)
        {
            scene.Steps(1);
            widest = MathF.Max(widest, SwingDegrees(arm));
            Assert.True(Vector3.Distance(arm.Transform.Position, _shoulderAt) < 0.05f, $"arm left the socket: {arm.Transform.Position}");
        }

        // Bounded on both sides: the arm must really reach the limit as well as not pass it. For
        // 30 degrees the widest swing lies between 25 and 34.
        Assert.InRange(widest, limit - 5f, limit + 4f);
    }

    [Fact]
    public void Twist_IsHeldWithinItsLimits()
    {
        using var scene = new PhysicsScene();
        var (_, arm, _) = Arm(scene, 30f, lowTwist: -10f, highTwist: 25f);
        scene.Steps(1);

        arm.AngularVelocity = new Vector3(0, -15f, 0); // around the arm, the joint's -y axis
        var highest = 0f;
        for (var i = 0; i < 100; i++)
        {
            scene.Steps(1);
            var q = arm.Transform.Rotation;
            // The part of the rotation about the arm's axis. A pure turn of 25 degrees about -y
            // has sin 12.5 along the axis and cos 12.5 as W, and twice the arctangent gives 25
            // back.
            var twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), -Vector3.UnitY), q.W) * 180f / MathF.PI;
            highest = MathF.Max(highest, MathF.Abs(twist));
        }

        // The sign was dropped, so the range spans both limits: from a little under 10 to a little
        // over 25.
        Assert.InRange(highest, 8f, 29f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnableCollision_DecidesWhetherTheJoinedBodiesTouch(bool enable)
    {
        using var scene = new PhysicsScene();
        var (_, arm, joint) = Arm(scene, 30f);
        joint.EnableCollision = enable;
        var log = arm.GameObject.AddComponent<ContactLog>();

        scene.Seconds(0.5f);

        // The shoulder's box reaches down to 4.7 and the arm's box starts at 5, so they overlap
        // from the start and touch unless the joint prevents it.
        Assert.Equal(enable, log.Lines.Contains("CollisionEnter:Shoulder"));
    }

    [Fact]
    public void Joint_DisabledAndEnabledAgain_TakesThePoseOfThatMomentAsRest()
    {
        using var scene = new PhysicsScene();
        var (_, arm, joint) = Arm(scene, 30f);
        scene.Seconds(0.5f);

        joint.Enabled = false;
        arm.Transform.Position = _shoulderAt + new Vector3(3, 0, 0);
        // One radian is about 57 degrees, well past the 30-degree swing limit as measured from the
        // first pose, so the new pose has to count as rest.
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        arm.IsKinematic = true;
        scene.Steps(1);
        arm.IsKinematic = false;
        joint.ConnectedBody = null; // held to the world where it is now
        joint.Enabled = true;
        scene.Seconds(1f);

        Assert.True(Vector3.Distance(arm.Transform.Position, _shoulderAt + new Vector3(3, 0, 0)) < 0.05f, $"arm at {arm.Transform.Position}");
    }

    [Fact]
    public void Joint_StaysOnItsSocket_WhenTheBodysBoxIsSwitchedOnLater()
    {
        // A rag-doll bone: jointed while its box is off, so the centre of mass moves when the box comes on.
        using var scene = new PhysicsScene();
        var (_, arm, _) = Arm(scene, 40f);
        var box = arm.GetComponent<BoxCollider>()!;
        // Without the box there is no shape 1 below the origin to set the centre of mass.
        // Switching it on shifts that centre, and the socket must not shift with it.
        box.Enabled = false;
        scene.Steps(2);

        box.Enabled = true;
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, arm.Velocity.Length());
            Assert.True(Vector3.Distance(arm.Transform.Position, _shoulderAt) < 0.05f, $"arm left the socket: {arm.Transform.Position}");
        }

        Assert.True(fastest < 1f, $"the arm was flung at {fastest} m/s");
    }

    [Fact]
    public void Joint_MadeRightAfterItsBodiesWereMoved_HoldsTheSocketWhereTheyAreNow()
    {
        // A pooled body part placed at its spawn: the transforms move in the same frame the joint is
        // remade, before the physics step has caught the bodies up.
        using var scene = new PhysicsScene();
        var (shoulder, arm, joint) = Arm(scene, 40f);
        arm.IsKinematic = true;
        scene.Steps(2);

        joint.Enabled = false;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var socket = new Vector3(18f, 5f, 0f);
        shoulder.Transform.Position = socket;
        shoulder.Transform.Rotation = turn;
        arm.Transform.Position = socket;
        arm.Transform.Rotation = turn;
        // No step has run since the moves, so the joint must take the new transforms and not the
        // poses the physics last saw.
        joint.Enabled = true;
        arm.IsKinematic = false;
        arm.AngularVelocity = new Vector3(0, 0, 3f);

        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, arm.Velocity.Length());
            Assert.True(Vector3.Distance(arm.Transform.Position, socket) < 0.05f, $"arm left the socket: {arm.Transform.Position}");
        }

        // The spin alone moves the box's centre, 1 from the socket, at 3 m/s. The bound leaves
        // room for that but not for a pull across the 18 m.
        Assert.True(fastest < 10f, $"the arm was flung at {fastest} m/s");
    }

    [Fact]
    public void Joint_WithoutARigidbody_LogsAnError()
    {
        using var scene = new PhysicsScene();
        scene.Test.Log.ExpectError("needs an enabled rigid body");
        var go = new GameObject(scene.Runtime, "Loose", null);
        go.AddComponent<CharacterJoint>();

        scene.Steps(1);

        // The message has to name the object, so that the faulty one can be found in the log.
        Assert.Contains(scene.Test.Log.Errors, e => e.Contains("'Loose'", StringComparison.Ordinal));
    }
}
