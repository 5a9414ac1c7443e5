/*
 * Pins down what a body does as its scene is stepped: coming to rest, sweeping, taking forces,
 * obeying constraints, sleeping, following or ignoring its parent, and refusing non-finite values.
 * Each test builds its own PhysicsScene, sets up bodies, advances time with Steps or Seconds, and
 * compares transforms and velocities with figures worked out by hand. Unless a test sets the clock
 * itself, those figures rest on a fixed step of 0.02 s. Many tests depend on the order of writes
 * and steps, since a write made between two steps is judged by what the next step makes of it.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void Body_ComesToRestOnFloor_AtItsHalfHeight(string shape, float restHeight)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var go = new GameObject(scene.Runtime, "Body", null);
        go.Transform.Position = new Vector3(1, 3, 0);
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>();
                break;
            default:
                go.AddComponent<CapsuleCollider>();
                break;
        }
        var body = go.AddComponent<Rigidbody>();
        // Without this the capsule could tip over and rest on its side, at its radius instead of
        // its half height of 1.
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        scene.Seconds(3f);

        Assert.Equal(restHeight, go.Transform.Position.Y, 0.03f);
        Assert.Equal(1f, go.Transform.Position.X, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void FastBody_StopsAtAThinWall_OnlyWhenContinuous(CollisionDetectionMode mode, bool stops)
    {
        // 2 units a step: the ball (0.5 wide) never overlaps the wall (0.05 thick) at a step's end.
        using var scene = new PhysicsScene();
        // Unhindered, the ball's centre lands on x = 2, 4 and 6, so it spans 3.75 to 4.25 and then
        // 5.75 to 6.25, while the wall covers only 4.975 to 5.025.
        var (ball, wall) = BallAndThinWall(scene, mode, speed: 100f);

        var swept = false;
        for (var i = 0; i < 30; i++)
        {
            scene.Steps(1);
            // Gathered over all the steps, because a single reading at the end would miss a sweep
            // that was already over.
            swept |= ball.Sweeping;
        }

        if (stops)
        {
            Assert.True(ball.Transform.Position.X < wall.X, $"ball at {ball.Transform.Position.X}");
            Assert.True(swept);
        }
        else
        {
            // The margin of 1 is more than the ball's radius of 0.25, so the ball must be clear of
            // the wall, not stuck in it.
            Assert.True(ball.Transform.Position.X > wall.X + 1f, $"ball at {ball.Transform.Position.X}");
        }
    }

    [Fact]
    public void SlowBody_StopsAtAThinWall_WithoutSweeping()
    {
        using var scene = new PhysicsScene();
        var (ball, wall) = BallAndThinWall(scene, CollisionDetectionMode.ContinuousDynamic, speed: 2f);

        var swept = false;
        // At 0.04 units a step the ball touches the wall after about 118 steps, with its centre
        // near 4.725. The 200 steps would carry a free ball to x = 8, so ending short of the wall
        // means that it was stopped.
        for (var i = 0; i < 200; i++)
        {
            scene.Steps(1);
            swept |= ball.Sweeping;
        }

        Assert.False(swept);
        Assert.True(ball.Transform.Position.X < wall.X, $"ball at {ball.Transform.Position.X}");
    }

    /// <summary>
    /// Builds a ball that flies along x at a wall five units away. No position is set for the ball,
    /// so it starts at the origin, and with gravity off and no floor only the wall can change its
    /// course. The wall is returned as its centre point, for the callers to compare x with.
    /// </summary>
    private static (Rigidbody Ball, Vector3 Wall) BallAndThinWall(PhysicsScene scene, CollisionDetectionMode mode, float speed)
    {
        var wall = new Vector3(5f, 0f, 0f);
        scene.StaticCollider<BoxCollider>(wall, name: "Wall").Size = new Vector3(0.05f, 4f, 4f);
        var go = new GameObject(scene.Runtime, "Ball", null);
        go.AddComponent<SphereCollider>().Radius = 0.25f;
        var ball = go.AddComponent<Rigidbody>();
        ball.UseGravity = false;
        ball.CollisionDetectionMode = mode;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        return (ball, wall);
    }

    [Fact]
    public void Body_FallsUnderGravity_OnlyWhileUseGravityIsOn()
    {
        using var scene = new PhysicsScene();
        // The bodies stand five units apart so that neither touches the other. The range asserted
        // below is wide because stepping is not exact: 50 steps that each add speed before moving
        // would fall 5.003, against 4.905 by the formula.
        var falling = scene.DynamicBox(new Vector3(0, 10, 0));
        var floating = scene.DynamicBox(new Vector3(5, 10, 0));
        floating.UseGravity = false;

        scene.Seconds(1f);

        // About 9.81 / 2 metres in the first second.
        Assert.InRange(falling.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
        Assert.Equal(10f, floating.Transform.Position.Y, 0.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScale_ScalesTheFallSpeed(float scale)
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 50, 0));
        body.GravityScale = scale;

        scene.Seconds(1f);

        // After one second the speed is 9.81 times the scale, so 19.62 downwards at scale 2 and
        // none at scale 0. The tolerance grows with the scale, as a stepping error would.
        Assert.Equal(-9.81f * scale, body.Velocity.Y, 0.05f + 0.01f * scale);
    }

    /// <summary>
    /// The four modes differ in whether mass and step length count. With 10 on 2 kg, Force gives 10
    /// / 2 * 0.02 = 0.1, Acceleration skips the mass for 0.2, Impulse skips the time for 5, and
    /// VelocityChange skips both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)] // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;

        body.AddForce(new Vector3(amount, 0, 0), mode);
        scene.Steps(1);

        Assert.Equal(expectedSpeed, body.Velocity.X, 0.01f);
        // A second step without a new call must leave the speed as it was: a force acts for one
        // step and is then used up, even in the Force and Acceleration modes.
        scene.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 0.01f);
    }

    /// <summary>
    /// Both modes leave inertia out, so the expected spin needs no shape data: 10 * 0.02 = 0.2 for
    /// Acceleration and the full 10 for VelocityChange.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddRelativeTorque_SpinsAroundTheBodysOwnAxis(ForceMode mode, float expectedSpin)
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(Vector3.Zero);
        body.UseGravity = false;
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // The body's own x axis now points along world y.
        body.AddRelativeTorque(new Vector3(10f, 0, 0), mode);
        scene.Steps(1);

        Assert.Equal(expectedSpin, body.AngularVelocity.Y, 0.02f);
        Assert.Equal(0f, body.AngularVelocity.X, 0.02f);
    }

    [Fact]
    public void AddForce_OnKinematicBody_IsIgnored()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(Vector3.Zero);
        body.IsKinematic = true;

        body.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        scene.Steps(5);

        // Compared without a tolerance. At 100 units a second a dynamic body would have gone 2
        // units in each step, 10 in all.
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void Constraints_FreezeAxes_OthersStayFree()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 10, 0));
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

        // Speed is given along the frozen z axis and spin around a frozen one, and gravity stays
        // on against the frozen y. The constraints must cancel all three while x still covers its
        // 1 unit in the second.
        body.Velocity = new Vector3(1, 0, 1);
        body.AngularVelocity = new Vector3(0, 0, 3);
        scene.Seconds(1f);

        var p = body.Transform.Position;
        Assert.Equal(1f, p.X, 0.05f);
        Assert.Equal(10f, p.Y, 0.001f);
        Assert.Equal(0f, p.Z, 0.001f);
        Assert.True(Quaternion.Dot(body.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void MovePosition_OnKinematicBody_ArrivesExactlyAndPushesDynamicBodies()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pusher = scene.DynamicBox(new Vector3(-3, 0.5f, 0), name: "Pusher");
        pusher.IsKinematic = true;
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), name: "Crate");
        scene.Seconds(0.5f);

        var target = new Vector3(-3, 0.5f, 0);
        for (var i = 0; i < 100; i++)
        {
            target += new Vector3(0.04f, 0, 0); // 2 m/s
            pusher.MovePosition(target);
            scene.Steps(1);
            // Checked after each step, so the body may not lag behind its target and catch up
            // later.
            Assert.Equal(target.X, pusher.Transform.Position.X, 0.0005f);
        }

        // The moves leave no speed behind: once the last one is done the body reads as still,
        // although it travelled at 2 m/s.
        Assert.Equal(0f, pusher.Velocity.Length(), 0.0001f);
        // The target ends at x = 1, so the crate must have been shoved from 0 to beyond 1.9. The
        // pusher may not sink into it or pass through.
        Assert.True(crate.Transform.Position.X > target.X + 0.9f, $"crate at {crate.Transform.Position}, pusher at {target}");
    }

    [Fact]
    public void MoveRotation_OnKinematicBody_TurnsItThereInOneStep()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(Vector3.Zero);
        body.IsKinematic = true;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        body.MoveRotation(turn);
        scene.Steps(1);

        Assert.True(Quaternion.Dot(body.Transform.Rotation, turn) > 0.99999f);
        // Turning 0.5 rad within one 0.02 s step amounts to 25 rad/s, and none of that may stay on
        // the body as spin.
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void MovePosition_OnDynamicBody_PlacesItAndKeepsItsVelocity()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 1, 0);

        body.MovePosition(new Vector3(5, 0, 0));
        scene.Steps(1);

        Assert.Equal(5f, body.Transform.Position.X, 0.001f);
        // The move puts the body at y = 0 and the same step then applies its velocity, 1 * 0.02 =
        // 0.02. A body that was only placed would read 0 here.
        Assert.Equal(0.02f, body.Transform.Position.Y, 0.002f);
        Assert.Equal(1f, body.Velocity.Y, 0.001f);
    }

    [Fact]
    public void Transform_MovedByHand_TeleportsTheBody()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 5, 0));
        body.UseGravity = false;
        scene.Steps(2);

        // The two steps above put the body into the simulation first, so this write has to
        // override a pose that the solver already holds.
        body.Transform.Position = new Vector3(7, 1, 2);
        scene.Steps(1);

        // Exact equality on both sides: the body takes the transform's pose, and the step writes
        // the same pose back without adding any motion.
        Assert.Equal(new Vector3(7, 1, 2), body.Position);
        Assert.Equal(new Vector3(7, 1, 2), body.Transform.Position);
    }

    [Fact]
    public void RestingBody_FallsAsleep_AndWakesWhenPushed()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var body = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        scene.Seconds(3f);
        Assert.True(body.IsSleeping);
        var rested = body.Transform.Position;

        scene.Seconds(1f);
        // A sleeping body is not moved at all, so its position must match exactly, with no
        // tolerance for settling.
        Assert.Equal(rested, body.Transform.Position);

        body.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        scene.Steps(5);
        Assert.False(body.IsSleeping);
        // Five steps at 3 units a second would cover 0.3 without friction; the threshold of 0.1
        // leaves room for the floor to slow the body.
        Assert.True(body.Transform.Position.X > rested.X + 0.1f);
    }

    [Fact]
    public void Sleep_StopsABody_UntilWakeUp()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.Velocity = Vector3.UnitX;
        scene.Steps(1);

        body.Sleep();
        scene.Steps(2);
        // The reference is taken two steps after the call to Sleep, and the ten steps that follow
        // must not change it. Awake at its old speed, the body would cover 0.2 in that time.
        var asleepAt = body.Transform.Position;
        scene.Steps(10);
        Assert.True(body.IsSleeping);
        Assert.Equal(asleepAt, body.Transform.Position);

        body.WakeUp();
        // Speed is given again after waking, so the test does not rely on the old velocity
        // outliving the sleep.
        body.Velocity = Vector3.UnitX;
        scene.Steps(10);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.X > asleepAt.X + 0.1f);
    }

    [Fact]
    public void Settings_MadeBeforeTheObjectIsActive_ApplyWhenItActivates()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.Runtime, "Later", null);
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        // These are set while the object is inactive, so they have to be kept until it is switched
        // on. A lost velocity would leave x at 0, and a lost gravity switch would show in y.
        body.UseGravity = false;
        body.Velocity = new Vector3(2, 0, 0);

        go.SetActive(true);
        scene.Seconds(1f);

        Assert.Equal(2f, go.Transform.Position.X, 0.05f);
        Assert.Equal(0f, go.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void ChildBodies_AreWrittenBackAfterTheirParents()
    {
        using var scene = new PhysicsScene();
        var parent = scene.DynamicBox(new Vector3(0, 10, 0), name: "Parent");
        var child = new GameObject(scene.Runtime, "Child", parent.Transform);
        // This local offset under a parent at (0, 10, 0) puts the child at (3, 10, 0) in the
        // world.
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        child.AddComponent<BoxCollider>();
        var childBody = child.AddComponent<Rigidbody>();
        childBody.UseGravity = false;

        // Both bodies write world poses each step. If the child's went first, writing the parent's
        // afterwards would drag the child down with it, by nearly 5 units in this second.
        scene.Seconds(1f);

        // The parent fell; the child floated where it was in the world.
        Assert.Equal(new Vector3(3, 10, 0), child.Transform.Position);
        Assert.True(parent.Transform.Position.Y < 6f);
    }

    [Fact]
    public void SleepingChildBody_StaysWhereItRests_WhileItsParentsBodyDriftsAway_AndKinematicChildrenGoAlong()
    {
        // A knocked-down unit: its shapeless root drifts off after a push while its bones lie on the floor.
        using var scene = new PhysicsScene();
        scene.Floor();
        var root = new GameObject(scene.Runtime, "Root", null);
        root.Transform.Position = new Vector3(0, 3, 0);
        // The root has a body but no collider, and gravity is off, so it hangs in place until it
        // is given a velocity below.
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.UseGravity = false;
        var bone = new GameObject(scene.Runtime, "Bone", root.Transform);
        bone.Transform.Position = new Vector3(0, 0.5f, 0);
        bone.AddComponent<BoxCollider>();
        var boneBody = bone.AddComponent<Rigidbody>();
        var sensor = new GameObject(scene.Runtime, "Sensor", root.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 1, 0);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        // Being kinematic, the sensor has no motion of its own and has to keep its local place
        // under the root, unlike the dynamic bone.
        sensor.AddComponent<Rigidbody>().IsKinematic = true;
        scene.Seconds(3f);
        Assert.True(boneBody.IsSleeping);
        var rested = bone.Transform.Position;

        // Two seconds at this velocity take the root about 6 units along x and 4 up, so a bone
        // that was dragged along would be far off its resting place.
        rootBody.Velocity = new Vector3(3, 2, 0);
        scene.Seconds(2f);

        Assert.True(root.Transform.Position.X > 5f, $"root at {root.Transform.Position}");
        Assert.True(boneBody.IsSleeping);
        // Its transform is held in the moving root's frame, so it rounds a little each step.
        Assert.True(Vector3.Distance(rested, bone.Transform.Position) < 1e-4f, $"bone at {bone.Transform.Position}, rested at {rested}");
        Assert.True(Vector3.Distance(rested, boneBody.Position) < 1e-4f, $"bone body at {boneBody.Position}");
        // The root is given no spin, so the sensor's local offset of (0, 1, 0) is its world offset
        // too.
        Assert.True(Vector3.Distance(root.Transform.Position + new Vector3(0, 1, 0), sensor.Transform.Position) < 1e-4f, $"sensor at {sensor.Transform.Position}");
    }

    [Fact]
    public void CollidersOnChildren_MoveWithTheParentsBody_AsOneShape()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var root = new GameObject(scene.Runtime, "Cart", null);
        root.Transform.Position = new Vector3(0, 2, 0);
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new GameObject(scene.Runtime, "Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0, 0);
            wheel.AddComponent<SphereCollider>();
        }
        // The body goes on an object without a collider of its own, after the wheels exist, so it
        // has to gather its shape from its children.
        var body = root.AddComponent<Rigidbody>();

        scene.Seconds(3f);

        // Two wheels keep it level at the wheels' radius above the floor.
        Assert.Equal(0.5f, root.Transform.Position.Y, 0.03f);
        Assert.Equal(2, root.GetComponentsInChildren<Collider>().Count(c => c.AttachedRigidbody == body));
    }

    [Fact]
    public void DisablingTheRigidbody_LeavesItsCollidersAsStaticGeometry()
    {
        using var scene = new PhysicsScene();
        var shelf = scene.DynamicBox(new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4), name: "Shelf");
        var cup = scene.DynamicBox(new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f), name: "Cup");
        // Switched off before the first step, so the shelf must hold from the start: gravity may
        // not move it, yet the cup has to land on it.
        shelf.Enabled = false;

        scene.Seconds(2f);

        Assert.Null(shelf.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(2f, shelf.Transform.Position.Y, 0.0001f);
        // The shelf's top is at 2 + 0.1 and the cup's half height is 0.15, so the cup rests at
        // 2.25.
        Assert.Equal(2.1f + 0.15f, cup.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ColliderMovedUnderABody_BecomesPartOfIt_AndLeavesItWhenMovedOut()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 10, 0), name: "Carrier");
        body.UseGravity = false;
        var part = scene.StaticCollider<SphereCollider>(new Vector3(3, 10, 0), name: "Part");
        scene.Steps(1);
        Assert.Null(part.AttachedRigidbody);

        part.Transform.SetParent(body.Transform);
        // No step lies between the new parent and this check: the attachment changes as soon as
        // the hierarchy does.
        Assert.Same(body, part.AttachedRigidbody);
        body.Velocity = new Vector3(0, -2, 0);
        scene.Seconds(1f);
        Assert.Equal(8f, part.Transform.Position.Y, 0.05f);
        // Exactly one hit means that the collider is found at its new place and only once, not
        // both as static geometry and as part of the body.
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(3, 8, 0), 0.1f));

        part.Transform.SetParent(null);
        // The carrier keeps sinking at 2 units a second during this time, so a part that was still
        // attached would end near y = 6 instead of 8.
        scene.Seconds(1f);
        Assert.Null(part.AttachedRigidbody);
        Assert.Equal(8f, part.Transform.Position.Y, 0.05f);
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(3, 8, 0), 0.1f));
    }

    [Theory]
    [InlineData(0.02f, 1f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.01f, 0.5f)] // slow motion: the game scales the fixed step with time
    public void Steps_FollowTheClocksFixedStep_SoAGameSecondFallsTheSame(float fixedStep, float timeScale)
    {
        using var scene = new PhysicsScene();
        scene.Test.Host.FrameSeconds = 0.02f;
        scene.Runtime.Clock.FixedDeltaTime = fixedStep;
        scene.Runtime.Clock.TimeScale = timeScale;
        var body = scene.DynamicBox(new Vector3(0, 10, 0));
        scene.Steps(1); // a new body joins the solver during its first step
        // The fall is measured from here, with the speed gained so far, so the joining step does
        // not enter the sum.
        var (y0, v0) = (body.Transform.Position.Y, body.Velocity.Y);
        var stepsBefore = scene.Runtime.PhysicsSteps;

        scene.Test.Advance(1.0);

        // However the frames fell, the body fell as far as the simulated time says.
        var steps = scene.Runtime.PhysicsSteps - stepsBefore;
        // About 50 steps for a fixed step of 0.02 and about 100 for 0.01, with slow motion giving
        // the same count as normal speed. The slack allows for where frame ends fall between
        // steps.
        Assert.InRange(steps, 1f / fixedStep - 1, 1f / fixedStep + 3);
        // Time is taken from the steps that really ran, so one step more or fewer moves the
        // expected height along with the body.
        var t = steps * fixedStep;
        Assert.Equal(y0 + v0 * t - 0.5f * 9.81f * t * t, body.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void NonFiniteWrites_AreRefused_WithOneErrorNamingTheBody()
    {
        using var scene = new PhysicsScene();
        scene.Test.Log.ExpectError("non-finite");
        var body = scene.DynamicBox(new Vector3(0, 3, 0), Vector3.One, name: "Gib");
        scene.Steps(1);

        // Four bad writes by four routes, namely velocity, spin, force and transform. Each must be
        // dropped, as one that slipped through would spread to the pose in the steps below.
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0);
        body.AddForce(new Vector3(0, float.NaN, 0), ForceMode.Impulse);
        body.Transform.Position = new Vector3(float.NaN, 1, 0);
        scene.Steps(5);
        body.Transform.Position = new Vector3(0, 3, 0);
        scene.Steps(5);

        // NaN or infinity in any of the three vectors carries into the sum, as even opposite
        // infinities add up to NaN, so three checks cover nine components.
        var pose = body.Transform.Position + body.Velocity + body.AngularVelocity;
        Assert.True(float.IsFinite(pose.X) && float.IsFinite(pose.Y) && float.IsFinite(pose.Z), $"the body took a non-finite value: {pose}");
        // The four refused writes share one message; a body that is fed bad values may not fill
        // the log.
        Assert.Single(scene.Test.Log.Errors, e => e.Contains("'Gib'", StringComparison.Ordinal));
    }

    [Fact]
    public void ASolverStepThatOverflows_IsRefused_TheBodyKeepingItsLastFinitePose()
    {
        using var scene = new PhysicsScene();
        scene.Test.Log.ExpectError("non-finite pose from the solver");
        var body = scene.DynamicBox(new Vector3(0, 3, 0), Vector3.One, name: "Flung");
        body.UseGravity = false;
        scene.Steps(1);

        // Finite writes, but a few steps at this speed carry the position past float's range.
        body.Position = new Vector3(3.3e38f, 3, 0);
        body.Velocity = new Vector3(3.3e38f, 0, 0);
        // Each step adds 3.3e38 * 0.02 = 6.6e36. The first gives 3.366e38, still under float's
        // limit of about 3.403e38, and the second would give 3.432e38, which overflows.
        scene.Steps(5);

        var p = body.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the body took a non-finite pose: {p}");
        // The speed is cleared along with the refusal; if it were kept, the next step would
        // overflow again.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Single(scene.Test.Log.Errors, e => e.Contains("'Flung'", StringComparison.Ordinal));
    }
}
