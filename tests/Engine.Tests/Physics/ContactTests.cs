/*
 * Checks which collision and trigger hooks the physics engine raises, on which side, in what order
 * and how many times. A test builds its own PhysicsScene, puts log components on the objects of
 * interest, advances the scene with Steps or Seconds, and then compares the logged
 * "Hook:OtherName" lines with the expected ones. The step count is part of the expectation,
 * because an overlap that begins in one step logs an Enter there and a Stay in the following step.
 * The crowd tests instead compute the expected pairs with OverlappingPairs, a plain box test over
 * CrowdBox records, and compare them with what ReportedPairs reads from the logs.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Engine.Tests.Physics;

/// <summary>
/// Positions rely on two facts the tests themselves pin down: the floor's surface is at y = 0, and
/// a box made without a size rests with its centre at y = 0.5. A box at y = 0.5 therefore starts in
/// place on the floor, and one at y = 2 has 1.5 to fall.
/// </summary>
public sealed class ContactTests
{
    /// <summary>
    /// Two seconds cover both the fall and a stretch of rest, so a contact that flickered while
    /// settling would show up as a second Enter or as an Exit.
    /// </summary>
    [Fact]
    public void FallingBox_RaisesCollisionEnterOnce_ThenStay_WithUpwardNormalOnTheBox()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var box = scene.DynamicBox(new Vector3(0, 2, 0));
        var boxLog = box.GameObject.AddComponent<ContactLog>();

        scene.Seconds(2f);

        Assert.Equal(1, boxLog.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Box"));
        Assert.Equal(0, boxLog.Count("CollisionExit:Floor"));
        Assert.Contains("CollisionStay:Floor", boxLog.Lines);

        var enter = boxLog.Collisions[0];
        Assert.Same(floor, enter.Collider);
        // The floor has no body, so the box's collision carries a collider but a null Rigidbody;
        // the floor's own log names the box's body instead.
        Assert.Null(enter.Rigidbody);
        Assert.True(enter.ContactCount > 0);
        foreach (var contact in enter.Contacts)
        {
            // The normal points towards the object that receives the hook: up for the box, which
            // lies above the contact, and down for the floor.
            Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
            Assert.Equal(0f, contact.Point.Y, 0.05f);
            // ThisCollider is the receiver's own collider, not the one it ran into.
            Assert.Same(box.GetComponent<BoxCollider>(), contact.ThisCollider);
        }
        // The floor sees the same contact from its side.
        Assert.True(floorLog.Collisions[0].Contacts[0].Normal.Y < -0.99f);
        Assert.Same(box, floorLog.Collisions[0].Rigidbody);
        // Velocities are those just before the impact.
        Assert.True(enter.RelativeVelocity.Y > 4f, $"relative {enter.RelativeVelocity}");
        // RelativeVelocity is seen from the receiver, so a box falling at about 5 sees the resting
        // floor come up at +5, while the floor's OtherVelocity is the box's own downward -5.
        Assert.True(floorLog.Collisions[0].OtherVelocity.Y < -4f);
    }

    /// <summary>
    /// The box first rests for half a second so that the contact exists before it is broken. The
    /// exit must also be the last line, which rules out a Stay or a second Enter after the parting.
    /// </summary>
    [Fact]
    public void BoxLiftedOffTheFloor_RaisesCollisionExit()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        var log = box.GameObject.AddComponent<ContactLog>();
        scene.Seconds(0.5f);

        // Without gravity the upward speed of 3 is kept, so the box climbs about 1.5 in the half
        // second and can't fall back into a second contact.
        box.UseGravity = false;
        box.Velocity = new Vector3(0, 3, 0);
        scene.Seconds(0.5f);

        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        Assert.Equal(1, log.Count("CollisionExit:Floor"));
        Assert.Equal("CollisionExit:Floor", log.Lines[^1]);
    }

    [Fact]
    public void KinematicBodyMadeDynamicOnAKinematicPlatform_LandsOnIt()
    {
        // Two kinematic bodies never pair; the switch to dynamic must pair them again without a move.
        using var scene = new PhysicsScene();
        var platform = scene.DynamicBox(new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), name: "Platform");
        platform.IsKinematic = true;
        platform.UseGravity = false;
        // The platform's top is at y = -0.5 + 0.5 = 0 and the crate's underside at 0.45 - 0.5 =
        // -0.05, so the two overlap by 0.05 from the start.
        var box = scene.DynamicBox(new Vector3(0, 0.45f, 0), name: "Crate");
        box.IsKinematic = true;
        var log = box.GameObject.AddComponent<ContactLog>();
        scene.Seconds(0.5f);
        // The empty log shows that the overlap alone raises nothing while both sides are
        // kinematic, so the Enter counted below can only come from the switch.
        Assert.Empty(log.Lines);

        box.IsKinematic = false;
        scene.Seconds(1f);

        Assert.Equal(1, log.Count("CollisionEnter:Platform"));
        // The range is wide enough for the solver to push the crate out of its initial overlap,
        // yet excludes a crate that fell through or was thrown off.
        Assert.InRange(box.Transform.Position.Y, 0.3f, 0.6f);
    }

    public static TheoryData<string> Movers => ["kinematic move", "kinematic transform", "dynamic velocity"];

    /// <summary>
    /// The same crossing is made in three ways: by MovePosition, by writing the transform, and by
    /// the solver from a velocity. Each must give the same single enter and exit on both sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void MoverPassingThroughStaticTrigger_EntersAndExitsOnce(string mover)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var body = scene.DynamicBox(new Vector3(-4, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Mover");
        var moverLog = body.GameObject.AddComponent<ContactLog>();
        body.UseGravity = false;
        // A new entry in Movers counts as kinematic unless it is exactly "dynamic velocity", and
        // needs its own branch in the loop below to move at all.
        body.IsKinematic = mover != "dynamic velocity";
        if (!body.IsKinematic)
            body.Velocity = new Vector3(4, 0, 0);

        for (var i = 1; i <= 100; i++)
        {
            // x runs from -3.92 at i = 1 to 4 at i = 100. The trigger reaches 1 and the mover 0.25
            // from their centres, so they overlap while |x| < 1.25, which is i = 35 to 65, or 31
            // steps, well over the ten stays asked for below.
            var x = -4f + 0.08f * i;
            if (mover == "kinematic move")
                body.MovePosition(new Vector3(x, 0, 0));
            else if (mover == "kinematic transform")
                body.Transform.Position = new Vector3(x, 0, 0);
            scene.Steps(1);
        }

        Assert.True(body.Transform.Position.X > 3.5f);
        Assert.Equal(1, triggerLog.Count("TriggerEnter:Mover"));
        Assert.Equal(1, triggerLog.Count("TriggerExit:Mover"));
        Assert.True(triggerLog.Count("TriggerStay:Mover") > 10);
        // Stays are filtered out because their number depends on the speed; what remains must be
        // exactly one enter followed by one exit, in that order.
        Assert.Equal(["TriggerEnter:Trigger", "TriggerExit:Trigger"], moverLog.Lines.Where(l => !l.Contains("Stay")));
        // No push: the trigger never slowed the dynamic mover.
        if (mover == "dynamic velocity")
            Assert.Equal(4f, body.Velocity.X, 0.001f);
    }

    /// <summary>
    /// A sleeping body doesn't move, so the pair has to be found because the trigger changed, not
    /// because the body did.
    /// </summary>
    [Fact]
    public void TriggerEnabledOverARestingBody_EntersAtTheNextStep()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var body = scene.DynamicBox(new Vector3(0, 0.5f, 0), name: "Crate");
        // Three seconds give the crate time to fall asleep, and the assertion after it makes sure
        // the test really covers a sleeping body.
        scene.Seconds(3f);
        Assert.True(body.IsSleeping);

        var trigger = scene.Trigger(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3));
        // The trigger is switched off before any step has seen it, so the three steps that follow
        // must leave the log empty.
        trigger.Enabled = false;
        var log = trigger.GameObject.AddComponent<ContactLog>();
        scene.Steps(3);
        Assert.Empty(log.Lines);

        trigger.Enabled = true;
        scene.Steps(1);

        // The trigger reaches down to y = -1 and so overlaps the floor too, but the crate is the
        // only line: two colliders without a body don't pair. The exact list also rules out a Stay
        // in the step of the Enter.
        Assert.Equal(["TriggerEnter:Crate"], log.Lines);
        // Being found by a trigger must not wake the body.
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void SleepingBodyInsideTrigger_KeepsStaying_WithoutAFalseExit()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The trigger spans y = 0 to 2, so the crate is inside it both at its start at y = 1 and
        // at rest at y = 0.5. Any exit would therefore be a false one.
        var trigger = scene.Trigger(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var body = scene.DynamicBox(new Vector3(0, 1, 0), name: "Crate");

        scene.Seconds(5f);

        Assert.True(body.IsSleeping);
        Assert.Equal(1, log.Count("TriggerEnter:Crate"));
        Assert.Equal(0, log.Count("TriggerExit:Crate"));
        // With the crate asleep, a Stay as the last line shows that stays go on for a pair in
        // which nothing moves.
        Assert.Equal("TriggerStay:Crate", log.Lines[^1]);
    }

    [Fact]
    public void SleepingBodyPutIntoATriggerAndToSleepAgain_EntersIt_AndExitsWhenPutBack()
    {
        // Steps look only at bodies that can have moved; one moved by hand and kept asleep is one of them.
        using var scene = new PhysicsScene();
        scene.Floor();
        // The trigger covers x = 5 to 7, clear of the crate, which reaches only to x = 0.5 while
        // it falls asleep.
        var trigger = scene.Trigger(new Vector3(6, 1, 0), new Vector3(2, 2, 2));
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var body = scene.DynamicBox(new Vector3(0, 0.5f, 0), name: "Crate");
        scene.Seconds(3f);
        Assert.True(body.IsSleeping);
        Assert.Empty(log.Lines);

        body.Position = new Vector3(6, 0.5f, 0);
        // Sleep comes after the move so that the body is asleep when the step begins, even if
        // setting the position woke it. With the calls the other way round, the test could pass
        // through the ordinary path for awake bodies.
        body.Sleep();
        scene.Steps(2);
        // The first of the two steps gives the Enter and the second the Stay, so the pair is both
        // found and kept while the body sleeps.
        Assert.Equal(["TriggerEnter:Crate", "TriggerStay:Crate"], log.Lines);

        log.Lines.Clear();
        body.Position = new Vector3(0, 0.5f, 0);
        body.Sleep();
        scene.Steps(1);
        Assert.Equal(["TriggerExit:Crate"], log.Lines);
    }

    /// <summary>
    /// A trigger pair needs a body on at least one side. The two colliders here share the same
    /// centre, so only that rule keeps the log empty.
    /// </summary>
    [Fact]
    public void TwoStaticColliders_RaiseNoTriggerHooks()
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        var log = trigger.GameObject.AddComponent<ContactLog>();
        scene.StaticCollider<SphereCollider>(Vector3.Zero, name: "Rock");

        scene.Steps(5);

        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Unlike two solid kinematic boxes, which never pair, two kinematic bodies do pair when
    /// triggers are involved. The boxes are 1 wide and 0.5 apart, so they overlap by 0.5.
    /// </summary>
    [Fact]
    public void KinematicTriggers_OverlappingEachOther_ReportBothWays()
    {
        using var scene = new PhysicsScene();
        var a = scene.DynamicBox(Vector3.Zero, name: "A");
        a.IsKinematic = true;
        a.GetComponent<BoxCollider>()!.IsTrigger = true;
        var b = scene.DynamicBox(new Vector3(0.5f, 0, 0), name: "B");
        b.IsKinematic = true;
        b.GetComponent<BoxCollider>()!.IsTrigger = true;
        var logA = a.GameObject.AddComponent<ContactLog>();
        var logB = b.GameObject.AddComponent<ContactLog>();

        scene.Steps(1);

        Assert.Equal(["TriggerEnter:B"], logA.Lines);
        Assert.Equal(["TriggerEnter:A"], logB.Lines);
    }

    /// <summary>
    /// Visitors come and go through one trigger, each pair ending before the next begins (ended pairs are
    /// kept for the next ones): every enter and exit names its own visitor, on both sides, in order.
    /// </summary>
    [Fact]
    public void VisitorsInTurn_EachEnterAndExitNamesItsOwnVisitor()
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var visitors = new List<(Rigidbody Body, ContactLog Log)>();
        foreach (var name in new[] { "V1", "V2", "V3" })
        {
            // All three visitors wait at the same spot, x = 10. They are solid and kinematic, so
            // they don't pair with each other there and their logs hold only lines about the
            // trigger.
            var body = scene.DynamicBox(new Vector3(10, 0, 0), name: name);
            body.IsKinematic = true;
            visitors.Add((body, body.GameObject.AddComponent<ContactLog>()));
        }
        // These steps run with every visitor outside, so the first Enter below comes from a move
        // and not from the scene's first step.
        scene.Steps(2);

        // The order goes up and back down, so V1 and V2 return after other visitors have used the
        // trigger. A pair reused with a stale name or side would show up as a wrong line in their
        // second visit.
        foreach (var round in new[] { 0, 1, 2, 1, 0 })
        {
            var (body, _) = visitors[round];
            body.Transform.Position = Vector3.Zero;
            // Two steps inside give an Enter and a Stay, and two steps outside give the Exit and
            // then one step in which nothing more may come.
            scene.Steps(2);
            body.Transform.Position = new Vector3(10, 0, 0);
            scene.Steps(2);
        }

        Assert.Equal(
            ["TriggerEnter:V1", "TriggerExit:V1", "TriggerEnter:V2", "TriggerExit:V2", "TriggerEnter:V3", "TriggerExit:V3",
             "TriggerEnter:V2", "TriggerExit:V2", "TriggerEnter:V1", "TriggerExit:V1"],
            triggerLog.Lines.Where(l => !l.Contains("Stay")));
        Assert.Equal(["TriggerEnter:Trigger", "TriggerExit:Trigger", "TriggerEnter:Trigger", "TriggerExit:Trigger"], visitors[0].Log.Lines.Where(l => !l.Contains("Stay")));
        // V3 visits only once, so its log has one enter and one exit, where V1 has two of each.
        Assert.Equal(["TriggerEnter:Trigger", "TriggerExit:Trigger"], visitors[2].Log.Lines.Where(l => !l.Contains("Stay")));
    }

    /// <summary>
    /// The wording matters: the test looks for "other" in the name to decide which side survives,
    /// so a new case that removes the visitor must contain that word and one that removes the
    /// trigger must not.
    /// </summary>
    public static TheoryData<string> Removals => ["destroy other", "deactivate other", "disable other collider", "destroy trigger object", "disable trigger"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingEitherSide_EndsTheTriggerPair_WithOneExit(string removal)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var body = scene.DynamicBox(Vector3.Zero, name: "Visitor");
        body.UseGravity = false;
        var visitorLog = body.GameObject.AddComponent<ContactLog>();
        // Two steps bring the pair past its Enter into the staying state before one side is taken
        // away.
        scene.Steps(2);
        Assert.Equal(1, triggerLog.Count("TriggerEnter:Visitor"));

        switch (removal)
        {
            case "destroy other":
                scene.Runtime.Destroy(body.GameObject);
                break;
            case "deactivate other":
                body.GameObject.SetActive(false);
                break;
            case "disable other collider":
                body.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "destroy trigger object":
                scene.Runtime.Destroy(trigger.GameObject);
                break;
            // The default branch stands for "disable trigger", so a misspelt or unhandled case
            // would silently test that one.
            default:
                trigger.Enabled = false;
                break;
        }
        // Three steps instead of one leave room for a repeated exit or a stray Stay, which the
        // count and the last-line check would then catch.
        scene.Steps(3);

        var otherGone = removal.Contains("other");
        // The log read is the one on the side that wasn't touched: the trigger's when the visitor
        // goes, the visitor's when the trigger goes.
        var survivingLog = otherGone ? triggerLog : visitorLog;
        var survivingLine = otherGone ? "TriggerExit:Visitor" : "TriggerExit:Trigger";
        Assert.Equal(1, survivingLog.Count(survivingLine));
        Assert.Equal(survivingLine, survivingLog.Lines[^1]);
        // A side that is only disabled (not gone) hears of the end too.
        if (removal == "disable other collider")
            Assert.Equal(1, visitorLog.Count("TriggerExit:Trigger"));
        if (removal == "disable trigger")
            Assert.Equal(1, triggerLog.Count("TriggerExit:Visitor"));
    }

    [Fact]
    public void DestroyingABodyOnTheFloor_RaisesCollisionExitOnTheFloor()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var log = floor.GameObject.AddComponent<ContactLog>();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        scene.Seconds(0.5f);

        scene.Runtime.Destroy(box.GameObject);
        scene.Steps(2);

        Assert.Equal(1, log.Count("CollisionEnter:Box"));
        Assert.Equal("CollisionExit:Box", log.Lines[^1]);
        // An exit has no contact points, since the boxes no longer touch. Hook code that reads
        // Contacts[0] on exit would therefore fail.
        Assert.Equal(0, log.Collisions[^1].ContactCount);
    }

    [Fact]
    public void IgnoredLayerPair_PassesThroughAndRaisesNothing_OtherLayersStillCollide()
    {
        using var scene = new PhysicsScene();
        // The pair is set as (20, 10) but asked for as (10, 20) at the end, so the matrix must
        // treat both orders alike.
        scene.Physics.IgnoreLayerCollision(20, 10);
        var floor = scene.Floor(layer: 10);
        var log = floor.GameObject.AddComponent<ContactLog>();
        var ghost = scene.DynamicBox(new Vector3(-2, 1, 0), layer: 20, name: "Ghost");
        var solid = scene.DynamicBox(new Vector3(2, 1, 0), layer: 21, name: "Solid");
        // This trigger lies under the floor, at y = -4 to -2, in the ghost's path and on the
        // floor's layer. The ghost falls right through it, so the empty log shows that ignored
        // layers silence triggers as well as collisions.
        var trigger = scene.Trigger(new Vector3(-2, -3, 0), new Vector3(2, 2, 2), layer: 10);
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();

        scene.Seconds(1.5f);

        Assert.True(ghost.Transform.Position.Y < -3f, $"ghost at {ghost.Transform.Position}");
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.03f);
        Assert.DoesNotContain(log.Lines, l => l.EndsWith(":Ghost", StringComparison.Ordinal));
        Assert.Equal(1, log.Count("CollisionEnter:Solid"));
        Assert.Empty(triggerLog.Lines);
        Assert.True(scene.Physics.GetIgnoreLayerCollision(10, 20));
        Assert.False(scene.Physics.GetIgnoreLayerCollision(10, 21));
    }

    [Fact]
    public void IgnoringALayerPair_WhileTouching_EndsTheContactAndDropsTheBody()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor(layer: 10);
        var log = floor.GameObject.AddComponent<ContactLog>();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0), layer: 20);
        scene.Seconds(2f);

        // Nothing here wakes or moves the box after the change. That it drops below y = -1 shows
        // that changing the matrix is enough to set a resting body going.
        scene.Physics.IgnoreLayerCollision(10, 20);
        scene.Seconds(1f);

        Assert.Equal("CollisionExit:Box", log.Lines[^1]);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    // The solver's tree keeps no pairs of layers that ignore each other: a body standing still in the
    // floor when the layers come to meet (by the matrix, or by either side's new layer) must touch it
    // at once, though neither moves far enough for the tree to look for its pairs again by itself.
    [Theory]
    [InlineData("matrix")]
    [InlineData("body layer")]
    [InlineData("floor layer")]
    public void IgnoredLayerPair_StandingInEachOther_TouchesOnceTheLayersMeet(string change)
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(10, 20);
        var floor = scene.Floor(layer: 10);
        var log = floor.GameObject.AddComponent<ContactLog>();
        // The box's centre is on the floor's surface, so its lower half is inside the floor. With
        // gravity off it stays there, and only the layer change can start the contact.
        var box = scene.DynamicBox(Vector3.Zero, layer: 20);
        box.UseGravity = false;
        scene.Steps(5);
        Assert.Empty(log.Lines);

        switch (change)
        {
            case "matrix":
                scene.Physics.IgnoreLayerCollision(10, 20, ignore: false);
                break;
            // Either new layer makes a pair that isn't ignored: 21 against the floor's 10, or 11
            // against the box's 20. The matrix entry for 10 and 20 stays set in both cases.
            case "body layer":
                box.GameObject.Layer = 21;
                break;
            default:
                floor.GameObject.Layer = 11;
                break;
        }
        scene.Steps(2);

        Assert.Equal(1, log.Count("CollisionEnter:Box"));
    }

    [Fact]
    public void DetectCollisionsOff_FallsThroughAndLeavesTriggers()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        // The trigger spans y = -1 to 2 around the resting box, so the box is in contact with the
        // floor and inside the trigger when detection goes off, and must leave both.
        var trigger = scene.Trigger(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3));
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        scene.Seconds(1f);

        box.DetectCollisions = false;
        scene.Seconds(1f);

        Assert.True(box.Transform.Position.Y < -2f);
        Assert.Equal("CollisionExit:Box", floorLog.Lines[^1]);
        Assert.Equal(1, triggerLog.Count("TriggerExit:Box"));
    }

    [Fact]
    public void ChildTriggerOfABody_ReportsToItsOwnObjectAndToTheBodysObject()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var unit = scene.DynamicBox(new Vector3(0, 0.5f, 0), name: "Unit");
        var unitLog = unit.GameObject.AddComponent<ContactLog>();
        var sensor = new GameObject(scene.Runtime, "Sensor", unit.Transform);
        // The sensor hangs at the unit's underside and is 0.2 high, so with the unit at rest it
        // spans about y = -0.1 to 0.1 and reaches into the floor.
        sensor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.Size = new Vector3(0.5f, 0.2f, 0.5f);
        sensorBox.IsTrigger = true;
        var sensorLog = sensor.AddComponent<ContactLog>();

        scene.Seconds(0.5f);

        // The sensor has no body of its own and belongs to the unit's. That is why the static
        // floor can pair with it, and why the unit hears the trigger hook beside its own collision
        // hook.
        Assert.Same(unit, sensorBox.AttachedRigidbody);
        Assert.Equal(1, sensorLog.Count("TriggerEnter:Floor"));
        Assert.Equal(1, unitLog.Count("TriggerEnter:Floor"));
        Assert.Equal(1, unitLog.Count("CollisionEnter:Floor"));
        // The sensor adds no mass and no push: the unit rests on its own box.
        Assert.Equal(0.5f, unit.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void TurningAColliderIntoATrigger_EndsItsCollisionAndLetsBodiesThrough()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var box = scene.DynamicBox(new Vector3(0, 0.5f, 0));
        var log = box.GameObject.AddComponent<ContactLog>();
        scene.Seconds(0.5f);

        // The two stay in place as the flag changes, so the box must lose its collision and gain a
        // trigger pair with the same collider, then fall, since nothing holds it any more.
        floor.IsTrigger = true;
        scene.Seconds(1f);

        Assert.Contains("CollisionExit:Floor", log.Lines);
        Assert.Equal(1, log.Count("TriggerEnter:Floor"));
        Assert.True(box.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Contacts_AreDeliveredInColliderCreationOrder()
    {
        using var scene = new PhysicsScene();
        var order = new List<string>();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(10, 2, 2));
        // The trigger's log writes into the test's own list, so the names appear there in the
        // order the hooks are called.
        trigger.GameObject.AddComponent<OrderLog>().Lines = order;
        // Created right to left, so neither space nor names give the order.
        foreach (var (name, x) in new[] { ("Third", 3f), ("First", 0f), ("Second", -3f) })
        {
            var body = scene.DynamicBox(new Vector3(x, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), name: name);
            body.IsKinematic = true;
        }

        // The trigger spans x = -5 to 5 and holds all three bodies, so all the enters fall in this
        // one step and only the delivery order can arrange them.
        scene.Steps(1);

        Assert.Equal(["Third", "First", "Second"], order);
    }

    [Fact]
    public void ExceptionInAContactHook_IsLogged_AndOtherComponentsStillHearIt()
    {
        using var scene = new PhysicsScene();
        // The expected error is registered before the step that will log it.
        scene.Test.Log.ExpectError("boom");
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        // The throwing component is added ahead of the log, so that the log's line shows delivery
        // going on after a failure.
        trigger.GameObject.AddComponent<ThrowingLog>();
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var body = scene.DynamicBox(Vector3.Zero, name: "Visitor");
        body.IsKinematic = true;

        scene.Steps(1);

        Assert.Equal(["TriggerEnter:Visitor"], log.Lines);
        Assert.Contains(scene.Test.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Group 0 means no group: two colliders in it still pair, and it pairs with group 3. Only an
    /// equal, non-zero group on both sides blocks the pair.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 3, true)]
    [InlineData(3, 4, true)]
    [InlineData(3, 3, false)]
    public void TriggerGroups_KeepPairsOfOneNonZeroGroupFromForming(int triggerGroup, int visitorGroup, bool pairs)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        trigger.TriggerGroup = triggerGroup;
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var visitor = scene.DynamicBox(Vector3.Zero, name: "Visitor");
        visitor.IsKinematic = true;
        // The visitor's collider is solid, yet its group counts just the same; the rule isn't
        // limited to pairs of two triggers.
        visitor.GetComponent<BoxCollider>()!.TriggerGroup = visitorGroup;

        scene.Steps(2);

        Assert.Equal(pairs ? ["TriggerEnter:Visitor", "TriggerStay:Visitor"] : [], log.Lines);
    }

    [Fact]
    public void JoiningTheOtherSidesGroup_EndsThePairWithAnExit_AndLeavingItStartsAnother()
    {
        using var scene = new PhysicsScene();
        var a = scene.DynamicBox(Vector3.Zero, name: "A");
        a.IsKinematic = true;
        var zone = a.GetComponent<BoxCollider>()!;
        zone.IsTrigger = true;
        zone.TriggerGroup = 1;
        var b = scene.DynamicBox(new Vector3(0.5f, 0, 0), name: "B");
        b.IsKinematic = true;
        var box = b.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        var log = a.GameObject.AddComponent<ContactLog>();
        scene.Steps(1);

        box.TriggerGroup = 1;
        // The first of these steps ends the pair and the second must add nothing. As the opening
        // step gives only the Enter and the last one only the new Enter, the expected list has no
        // Stay.
        scene.Steps(2);
        box.TriggerGroup = 2;
        scene.Steps(1);

        Assert.Equal(["TriggerEnter:B", "TriggerExit:B", "TriggerEnter:B"], log.Lines);
    }

    // Boxes scattered over a strip, some long and flat, on three layers (1 and 2 ignore each other) and
    // in three groups: every pair the sweep reports, and only those, overlap by the plain box test, before
    // and after a third of them (bodies and static ones alike) are moved by hand. Box queries and rays
    // through the crowd find exactly what the plain box test finds, and the solver's tree holds no trigger.
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void CrowdOfTriggers_PairsExactlyTheOverlappingBoxesTheMatrixAndGroupsAllow(int seed)
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(1, 2);
        // One generator feeds the sizes, the queries and the later moves, so an extra or missing
        // draw anywhere changes everything after it for that seed.
        var random = new Random(seed);
        var boxes = new List<CrowdBox>();
        for (var i = 0; i < 40; i++)
        {
            var centre = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 3f, random.NextSingle() * 0.6f);
            var size = i % 9 == 0 ? new Vector3(8f, 0.4f, 1f) : new Vector3(0.3f + random.NextSingle(), 0.3f + random.NextSingle(), 0.5f);
            var go = new GameObject(scene.Runtime, "C" + i, null) { Layer = i % 3 };
            go.Transform.Position = centre;
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = size;
            // The moduli differ so that the roles mix across the crowd: layers repeat every 3,
            // solid boxes every 5, groups every 4 and bodiless boxes every 7. Of the 40 boxes, 8
            // are solid and 6 have no body.
            collider.IsTrigger = i % 5 != 4;
            collider.TriggerGroup = i % 4 == 0 ? 0 : 1 + i % 2;
            var body = i % 7 != 3;
            if (body)
                go.AddComponent<Rigidbody>().IsKinematic = true;
            boxes.Add(new CrowdBox(collider, go.AddComponent<ContactLog>(), body));
        }

        scene.Steps(1);
        var expected = OverlappingPairs(boxes);
        // An empty expectation would match an engine that reports nothing, so each seed must yield
        // at least one overlap.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, ReportedPairs(boxes));

        Assert.DoesNotContain(scene.Physics.CollidersInTree(), c => c.IsTrigger);
        for (var q = 0; q < 12; q++)
        {
            var centre = new Vector3(random.NextSingle() * 12f - 6f, random.NextSingle() * 3f, random.NextSingle() * 0.6f);
            var half = new Vector3(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.3f);
            var triggers = q % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            // The mask holds layers 0 and 2, which the plain test mirrors by dropping layer 1.
            // Groups and the layer matrix play no part in it.
            var found = scene.Physics.OverlapBox(centre, half, (1 << 0) | (1 << 2), triggers).Select(c => c.GameObject.Name);
            var inBox = boxes.Where(b => b.Collider.GameObject.Layer != 1 && (triggers == QueryTriggerInteraction.Collide || !b.Collider.IsTrigger)
                && b.Overlaps(centre - half, centre + half)).Select(b => b.Name);
            // This compares sequences, not sets: the plain search walks the boxes as they were
            // created, so the query must return its colliders in creation order too.
            Assert.Equal(inBox, found);

            // A ray along +x from outside the strip: the nearest box whose y-z span holds it.
            var origin = new Vector3(-12f, random.NextSingle() * 3f, random.NextSingle() * 0.6f);
            var nearest = boxes.Where(b => (triggers == QueryTriggerInteraction.Collide || !b.Collider.IsTrigger)
                && b.Min.Y <= origin.Y && origin.Y <= b.Max.Y && b.Min.Z <= origin.Z && origin.Z <= b.Max.Z)
                .OrderBy(b => b.Min.X).FirstOrDefault();
            // The long boxes reach no further left than -6 - 4 = -10, so a ray from x = -12 starts
            // outside all of them, and its length of 40 covers the strip. A nearest box whose left
            // side is at -5 must be hit at distance 7.
            var hit = scene.Physics.Raycast(origin, Vector3.UnitX, out var h, 40f, PhysicsWorld.AllLayers, triggers);
            Assert.Equal(nearest?.Name, hit ? h.Collider.GameObject.Name : null);
            if (nearest is not null)
                Assert.Equal(nearest.Min.X - origin.X, h.Distance, 0.001f);
        }

        // Every third box moves, by up to 2 in x and 0.5 in y. Among them are boxes 3 and 24,
        // which have no body.
        for (var i = 0; i < boxes.Count; i += 3)
            boxes[i].Collider.Transform.Position += new Vector3(random.NextSingle() * 4f - 2f, random.NextSingle() - 0.5f, 0f);
        foreach (var b in boxes)
            b.Log.Lines.Clear();
        scene.Steps(1);
        // Pairs that lasted through the move log a Stay and new ones an Enter, so both count here.
        // A parted pair that still logged a Stay would appear as a surplus entry.
        Assert.Equal(OverlappingPairs(boxes), ReportedPairs(boxes, staying: true));
    }

    // Pairs are kept across steps and found again only for what moved out of its margin: a crowd
    // drifting a little each step, some of it changing layer or group on the way, must report exactly
    // the overlapping pairs at every step, with none kept past their parting and none missed.
    [Theory]
    [InlineData(5)]
    [InlineData(19)]
    public void CrowdOfTriggers_DriftingInSmallSteps_PairsExactlyTheOverlappingBoxesAtEveryStep(int seed)
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(1, 2);
        var random = new Random(seed);
        var boxes = new List<CrowdBox>();
        var drift = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject(scene.Runtime, "C" + i, null) { Layer = i % 3 };
            go.Transform.Position = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 2f, 0f);
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.4f + random.NextSingle() * 0.6f, 0.4f + random.NextSingle() * 0.6f, 0.5f);
            collider.IsTrigger = i % 4 != 3;
            collider.TriggerGroup = i % 5 == 0 ? 1 : 0;
            var body = i % 6 != 5;
            if (body)
                go.AddComponent<Rigidbody>().IsKinematic = true;
            boxes.Add(new CrowdBox(collider, go.AddComponent<ContactLog>(), body));
            // Each box keeps its own drift of at most 0.03 in x and 0.02 in y per step. That is
            // tiny beside its size, but over 120 steps it adds up to as much as 3.6 and 2.4,
            // enough for pairs to form and part.
            drift.Add(new Vector3(random.NextSingle() * 0.06f - 0.03f, random.NextSingle() * 0.04f - 0.02f, 0f));
        }

        for (var step = 0; step < 120; step++)
        {
            if (step == 40)
            {
                // Layer and group changes take effect on pairs already kept.
                for (var i = 0; i < boxes.Count; i += 4)
                    boxes[i].Collider.GameObject.Layer = (boxes[i].Collider.GameObject.Layer + 1) % 3;
                for (var i = 1; i < boxes.Count; i += 5)
                    boxes[i].Collider.TriggerGroup = 1;
            }
            for (var i = 0; i < boxes.Count; i++)
                boxes[i].Collider.Transform.Position += drift[i];
            // The logs are emptied before each step, so the comparison sees that step alone and
            // can't be satisfied by a line from an earlier one.
            foreach (var b in boxes)
                b.Log.Lines.Clear();
            scene.Steps(1);
            Assert.Equal(OverlappingPairs(boxes), ReportedPairs(boxes, staying: true));
        }
    }

    // A kept pair is tested again only when one of its sides moved: with most of the crowd standing
    // each step and a few jumping (out of their margins or within them), some changing layer or group
    // where they stand, every step must still report exactly the overlapping pairs.
    [Theory]
    [InlineData(3)]
    [InlineData(23)]
    public void CrowdOfTriggers_MostStandingEachStep_PairsExactlyTheOverlappingBoxesAtEveryStep(int seed)
    {
        using var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(1, 2);
        var random = new Random(seed);
        var boxes = new List<CrowdBox>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject(scene.Runtime, "C" + i, null) { Layer = i % 3 };
            go.Transform.Position = new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 2f, 0f);
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.4f + random.NextSingle() * 0.6f, 0.4f + random.NextSingle() * 0.6f, 0.5f);
            collider.IsTrigger = i % 4 != 3;
            var body = i % 6 != 5;
            if (body)
                go.AddComponent<Rigidbody>().IsKinematic = true;
            boxes.Add(new CrowdBox(collider, go.AddComponent<ContactLog>(), body));
        }

        for (var step = 0; step < 90; step++)
        {
            // Layer and group changes reach standing pairs too.
            if (step == 45)
            {
                for (var i = 0; i < boxes.Count; i += 4)
                    boxes[i].Collider.GameObject.Layer = (boxes[i].Collider.GameObject.Layer + 1) % 3;
                // All groups are 0 until now, so this is the first time groups part any pair in
                // this crowd, and it does so also for boxes that stand still in this step.
                for (var i = 2; i < boxes.Count; i += 5)
                    boxes[i].Collider.TriggerGroup = 1;
            }
            foreach (var b in boxes)
            {
                // Each box moves with a chance of one in eight, so on average fewer than 4 of the
                // 30 move in a step. A standing box draws no further numbers.
                if (random.Next(8) != 0)
                    continue;
                // A reach of 0.05 gives a small shift and 1.5 a jump longer than any box is wide,
                // so both kinds of movement come up in the same run.
                var reach = random.Next(2) == 0 ? 0.05f : 1.5f;
                b.Collider.Transform.Position += new Vector3((random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach, 0f);
            }
            foreach (var b in boxes)
                b.Log.Lines.Clear();
            scene.Steps(1);
            Assert.Equal(OverlappingPairs(boxes), ReportedPairs(boxes, staying: true));
        }
    }

    [Fact]
    public void IgnoringTheLayersOfAnOverlappingTriggerPair_EndsIt_AndHeedingThemAgainStartsItAgain()
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Trigger(Vector3.Zero, Vector3.One, layer: 1);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var visitor = scene.DynamicBox(new Vector3(0.3f, 0f, 0f), layer: 2, name: "Visitor");
        visitor.IsKinematic = true;
        scene.Steps(2);
        Assert.Equal(1, log.Count("TriggerEnter:Visitor"));

        scene.Physics.IgnoreLayerCollision(1, 2);
        scene.Steps(2);
        Assert.Equal(1, log.Count("TriggerExit:Visitor"));
        // The one Stay comes from the second step, before the layers were ignored. The ending step
        // must log the Exit alone, and the step after it nothing.
        Assert.Equal(1, log.Count("TriggerStay:Visitor"));

        scene.Physics.IgnoreLayerCollision(1, 2, ignore: false);
        scene.Steps(1);
        Assert.Equal(2, log.Count("TriggerEnter:Visitor"));
    }

    /// <summary>
    /// A crowd member seen without the engine's help: its bounds are worked out anew from the
    /// transform and size at each read, so they follow the moves a test makes by hand. Body records
    /// whether the object was given a Rigidbody.
    /// </summary>
    private sealed record CrowdBox(BoxCollider Collider, ContactLog Log, bool Body)
    {
        public string Name => Collider.GameObject.Name;

        /// <summary>
        /// Min and Max heed only position and size, not rotation, scale or the collider's Center,
        /// so they hold only for boxes that stand unturned and centred on their object, as those in
        /// the crowds do.
        /// </summary>
        public Vector3 Min => Collider.Transform.Position - Collider.Size / 2f;

        public Vector3 Max => Collider.Transform.Position + Collider.Size / 2f;

        /// <summary>
        /// The shared region runs from the larger of the two lower corners to the smaller of the
        /// two upper ones. Spans 0 to 2 and 1 to 3 give lo = 1 and hi = 2, an overlap; 0 to 1 and 1
        /// to 2 give lo = hi = 1, which doesn't count. The "is var" patterns always match and only
        /// name the two corners.
        /// </summary>
        public bool Overlaps(Vector3 min, Vector3 max) =>
            Vector3.Max(Min, min) is var lo && Vector3.Min(Max, max) is var hi && lo.X < hi.X && lo.Y < hi.Y && lo.Z < hi.Z;
    }

    /// <summary>
    /// Gives the expected pairs straight from the rules: the boxes overlap, at least one is a
    /// trigger, at least one has a body, the layers aren't 1 and 2, and the groups aren't equal and
    /// non-zero. Each overlap appears twice, as "C3&gt;C7" and "C7&gt;C3", because both sides are
    /// meant to log it.
    /// </summary>
    private static SortedSet<string> OverlappingPairs(List<CrowdBox> boxes)
    {
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var x in boxes)
        {
            foreach (var y in boxes)
            {
                int lx = x.Collider.GameObject.Layer, ly = y.Collider.GameObject.Layer;
                int gx = x.Collider.TriggerGroup, gy = y.Collider.TriggerGroup;
                // The crowds use layers 0 to 2, where only 1 and 2 add up to 3, so the sum finds
                // the ignored pair in either order. A test with more layers or another ignored
                // pair would need this line changed as well.
                var allowed = (x.Collider.IsTrigger || y.Collider.IsTrigger) && (x.Body || y.Body) && !(lx + ly == 3 && lx != ly) && !(gx != 0 && gx == gy);
                if (x != y && allowed && x.Overlaps(y.Min, y.Max))
                    pairs.Add(x.Name + ">" + y.Name);
            }
        }
        return pairs;
    }

    // The pairs that entered (or, with staying, that entered or stayed) in the logged steps.
    private static SortedSet<string> ReportedPairs(List<CrowdBox> boxes, bool staying = false)
    {
        // The set merges repeated lines, so this checks which pairs were reported and not how
        // often. Exit lines are passed over.
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var b in boxes)
            foreach (var line in b.Log.Lines)
                if (line.StartsWith("TriggerEnter:", StringComparison.Ordinal) || (staying && line.StartsWith("TriggerStay:", StringComparison.Ordinal)))
                    pairs.Add(b.Name + ">" + line[(line.IndexOf(':') + 1)..]);
        return pairs;
    }

    // A trigger on a child of a turned body whose solid box moves its centre of mass off the origin: it
    // is found, by the sweep and by queries, where its transform puts it. Flipping the trigger flags
    // moves each collider's shapes into or out of the solver's tree.
    [Fact]
    public void ChildTriggerOfATurnedOffCentreBody_IsMetWhereItsTransformIs_AndFlippingTheFlagMovesItsShapes()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject(scene.Runtime, "Body", null);
        root.Transform.Position = new Vector3(1f, 0f, 0f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var solid = root.AddComponent<BoxCollider>();
        // The quarter turn takes the local offset (2, 0, 0) to (0, 2, 0), and the root's position
        // brings the box to world (1, 2, 0).
        solid.Center = new Vector3(2f, 0f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var child = new GameObject(scene.Runtime, "Child", root.Transform);
        // Turned a quarter about z, the child's local (0, -3, 0) is world (4, 0, 0).
        child.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var log = child.AddComponent<ContactLog>();
        // The visitor's centre is 0.8 from the trigger's and their radii add up to 0.9, so they
        // overlap by 0.1. The visitor's lowest point is at y = 0.4, so the rays along y = 0 below
        // pass under it.
        scene.StaticCollider<SphereCollider>(new Vector3(4f, 0.8f, 0f), name: "Visitor").Radius = 0.4f;

        scene.Steps(1);

        Assert.Equal(["TriggerEnter:Visitor"], log.Lines);
        Assert.True(scene.Physics.Raycast(new Vector3(4f, 0f, 5f), -Vector3.UnitZ, out var hit, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(sphere, hit.Collider);
        // The ray starts at z = 5 and meets the sphere of radius 0.5 at z = 0.5, hence 4.5.
        Assert.Equal(4.5f, hit.Distance, 0.001f);
        Assert.False(scene.Physics.Raycast(new Vector3(4f, 0f, 5f), -Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        // The query's centre is 0.6 below the trigger's and the radii add up to 0.7, so it just
        // reaches it. The visitor is 1.4 away and stays out of the result.
        Assert.Equal([sphere], scene.Physics.OverlapSphere(new Vector3(4f, -0.6f, 0f), 0.2f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(4f, -0.6f, 0f), 0.2f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal([solid], TreeOwners(scene));

        // Both flags flip in the same step, so one collider's shapes enter the tree while the
        // other's leave it, on the same body.
        sphere.IsTrigger = false;
        solid.IsTrigger = true;
        scene.Steps(1);

        Assert.Equal([sphere], TreeOwners(scene));
        // The same ray that missed with triggers ignored now hits, because the sphere has become
        // solid.
        Assert.True(scene.Physics.Raycast(new Vector3(4f, 0f, 5f), -Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        // The box, now a trigger, sits at world (1, 2, 0).
        Assert.False(scene.Physics.Raycast(new Vector3(1f, 2f, 5f), -Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(scene.Physics.Raycast(new Vector3(1f, 2f, 5f), -Vector3.UnitZ, out hit, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(solid, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    /// <summary>
    /// Leaves out the visitor, which is solid throughout and would be in the tree in both checks.
    /// The result has an entry for each one the tree gives, so a collider listed twice would fail
    /// the comparison.
    /// </summary>
    private static List<Collider> TreeOwners(PhysicsScene scene) => [.. scene.Physics.CollidersInTree().Where(c => c.GameObject.Name != "Visitor")];

    /// <summary>
    /// Records only the names of those entering. Lines can be replaced, which lets a test supply
    /// its own list.
    /// </summary>
    private sealed class OrderLog : Component
    {
        public List<string> Lines { get; set; } = [];

        protected override void OnTriggerEnter(Collider other) => Lines.Add(other.GameObject.Name);
    }

    private sealed class ThrowingLog : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    // A capsule trigger 2 high (core from y -0.75 to 0.75, radius 0.25) at the origin, turned about z;
    // a visitor of radius 0.25 placed 0.02 inside or outside its reach.
    [Theory]
    [InlineData("sphere", 0f, 0f, 1.23f, 0f, true)]
    [InlineData("sphere", 0f, 0f, 1.27f, 0f, false)]
    [InlineData("sphere", 0f, 0.48f, 0.3f, 0f, true)]
    [InlineData("sphere", 0f, 0.52f, 0.3f, 0f, false)]
    [InlineData("sphere", 90f, 1.23f, 0f, 0f, true)]
    [InlineData("sphere", 90f, 0.2f, 0.52f, 0f, false)]
    [InlineData("capsule", 0f, 0.3f, 1.23f, 0f, true)]
    [InlineData("capsule", 0f, 0.3f, 1.27f, 0f, false)]
    [InlineData("capsule", 90f, 0f, 0.3f, 0.38f, true)]
    [InlineData("capsule", 90f, 0f, 0.3f, 0.42f, false)]
    public void RoundTriggers_MeetExactlyWhenTheirCoresComeWithinBothRadii(string visitor, float turn, float x, float y, float z, bool touches)
    {
        using var scene = new PhysicsScene();
        var trigger = new GameObject(scene.Runtime, "Trigger", null);
        // At 0 degrees the trigger's core stands along y; at 90 it lies along x, so the ends of
        // its reach move from y = 1 to x = 1.
        trigger.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        var capsule = trigger.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.IsTrigger = true;
        var log = trigger.AddComponent<ContactLog>();
        var go = new GameObject(scene.Runtime, "Visitor", null);
        // Contact needs the cores to be closer than 0.25 + 0.25 = 0.5. A sphere at y = 1.23 is
        // 0.48 from the core's end at 0.75 and touches; at 1.27 it is 0.52 away and doesn't. For
        // the two parallel capsules, offsets of 0.3 and 0.38 give a distance of about 0.484, and
        // 0.3 and 0.42 about 0.516.
        go.Transform.Position = new Vector3(x, y, z);
        if (visitor == "sphere")
        {
            go.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        else
        {
            // Lying along x: the two cores cross or run side by side.
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var other = go.AddComponent<CapsuleCollider>();
            other.Radius = 0.25f;
            other.Height = 2f;
        }
        // The trigger has no body here, so the visitor's kinematic one is what allows the pair,
        // and it keeps the visitor exactly where it was placed.
        go.AddComponent<Rigidbody>().IsKinematic = true;

        scene.Steps(1);

        Assert.Equal(touches ? ["TriggerEnter:Visitor"] : [], log.Lines);
    }
}
