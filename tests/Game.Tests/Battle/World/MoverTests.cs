/*
 * Checks the movers that carry shots and leaping units: straight, cone, ray-cast, sine,
 * trajectory, target and unit. Most tests take a mover from the Mover helper, which also fixes the
 * frame at 0.02 seconds, so a frame moves a shot by its speed times 0.02. The usual order is
 * SetAttributes, then the heading, place or target, then the hit action if there is one, and
 * Activate last; after that the test steps frames and reads the position. The ray-cast tests add
 * colliders, and the last ones put the mover on a whole unit.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class MoverTests
{
    /// <summary>
    /// Adds the mover to a bare object with no ammo or owner. The frame length belongs to the rig's
    /// host, so setting it here affects everything else in that rig.
    /// </summary>
    private static T Mover<T>(BattleRig rig, Vector3 position) where T : BattleSceneMove, new()
    {
        rig.Test.Host.FrameSeconds = 0.02f;
        var go = new GameObject(rig.Runtime, "shot");
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Rounding can push the dot product of two equal directions slightly over 1, where Acos gives
    /// NaN; the clamp prevents that. Neither vector may be zero, as it cannot be normalised.
    /// </summary>
    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>
    /// Speed 10 over 0.02 seconds gives 0.2 along X. The step also has a tiny Z part, so code
    /// comparing positions must not expect Z to stay exactly zero. PrevPosition holds the point
    /// where the step began.
    /// </summary>
    [Fact]
    public void Direction_MovesSpeedTimesStepAlongItsHeading_EachPhysicsStep()
    {
        using var rig = new BattleRig();
        var move = Mover<BattleSceneMoveDirection>(rig, Vector3.Zero);
        move.SetAttributes(10f, 0f, ObjectMoveType.Direction);
        move.SetDirection(Vector3.UnitX);
        move.Activate();

        rig.Test.Step();

        Assert.Equal(0.2f, move.Step.X, 5);
        Assert.Equal(0f, move.Step.Y, 6);
        Assert.Equal(0.0000002f, move.Step.Z, 9);
        Assert.Equal(0.2f, move.Transform.Position.X, 5);
        Assert.Equal(Vector3.Zero, move.PrevPosition);
    }

    /// <summary>
    /// An X offset of 1 turns the heading by 90 degrees and 0.5 by 45, toward positive Y. The
    /// object's rotation must follow, so its forward is compared with the new heading as well.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    public void Direction_SetOffset_TurnsTheHeadingByQuarterTurns(float offset, float degrees)
    {
        using var rig = new BattleRig();
        var move = Mover<BattleSceneMoveDirection>(rig, Vector3.Zero);
        move.SetAttributes(10f, 0f, ObjectMoveType.Direction);
        move.SetDirection(Vector3.UnitX);

        move.SetOffset(new Vector3(offset, 0f, 0f));

        Assert.Equal(degrees, AngleDegrees(move.Direction, Vector3.UnitX), 2);
        Assert.True(move.Direction.Y > 0f);
        Assert.Equal(0f, AngleDegrees(move.Transform.Forward, move.Direction), 1);
    }

    [Fact]
    public void Direction_WithRandomDirection_HeadsByTheSeedOfTheBattleOfTheShotsOwner()
    {
        Vector3 Heading(int seed)
        {
            using var rig = new BattleRig();
            var move = Mover<BattleSceneMoveDirection>(rig, Vector3.Zero);
            move.GameObject.AddComponent<BattleSceneAmmo>().SetOwner(rig.Unit());
            // Reseeding comes after the rig and its unit are built, so random numbers drawn during
            // that work cannot shift the heading.
            rig.Battle.Random.Reseed(seed);
            move.SetAttributes(10f, 0f, ObjectMoveType.RandomDirection);
            move.SetDirection(Vector3.UnitX);
            return move.Direction;
        }

        var first = Heading(77);
        Assert.Equal(first, Heading(77));
        Assert.NotEqual(first, Heading(78));
        Assert.Equal(1f, first.Length(), 3);
    }

    /// <summary>
    /// The place lies straight down, 90 degrees from the facing, so a mover that aimed at it would
    /// leave the allowed range at once. The spread is random, hence twenty tries; the extra 0.01
    /// degree allows for rounding.
    /// </summary>
    [Fact]
    public void Conus_SetPlace_IgnoresThePlace_AndSpreadsTheFacingByAtMostMaxAngle()
    {
        using var rig = new BattleRig();
        for (var i = 0; i < 20; i++)
        {
            var move = Mover<BattleSceneMoveDirectionConus>(rig, Vector3.Zero);
            move.Transform.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
            move.SetAttributes(10f, 0f, ObjectMoveType.Direction);

            move.SetPlace(new Vector3(0f, -100f, 0f));

            Assert.InRange(AngleDegrees(move.Direction, Vector3.UnitX), 0f, 30.01f);
            Assert.Equal(0f, move.Direction.Z);
        }
    }

    /// <summary>
    /// The wall's near face is at 1 - 0.1 = 0.9. The given heading (1, -0.5) plus the offset (0,
    /// 0.5) flies level as (1, 0); the bounce turns it to (-1, 0), and the offset added again gives
    /// (-1, 0.5).
    /// </summary>
    [Fact]
    public void RayCast_Reflect_StaysAtThePreviousPositionForTheStep_AndLeavesAlongTheBouncePlusOffset()
    {
        using var rig = new BattleRig();
        var wall = new GameObject(rig.Runtime, "wall") { Layer = Layers.WallSolid };
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 4f);
        var move = Mover<BattleSceneMoveDirectionRayCast>(rig, Vector3.Zero);
        var hits = new List<string>();
        move.SetAttributes(10f, new Vector3(0f, 0.5f, 0f), ObjectMoveType.Direction);
        move.SetDirection(new Vector3(1f, -0.5f, 0f));
        // During the callback the shot already stands at the hit point. Reflect takes it back to
        // where the step began, so effects that need the point of impact should use the argument.
        move.SetOnHitAction((collider, point, normal) =>
        {
            hits.Add($"{collider.GameObject.Name} at x={point.X:0.0}, shot at x={move.Transform.Position.X:0.0}");
            move.Reflect(normal);
        });
        move.Activate();

        rig.Test.RunUntil(() => hits.Count > 0, "the shot meets the wall", 20);

        Assert.Equal(["wall at x=0.9, shot at x=0.9"], hits);
        Assert.Equal(move.PrevPosition, move.Transform.Position);
        Assert.Equal(new Vector3(-1f, 0.5f, 0f), move.Direction);
        var before = move.Transform.Position;
        rig.Test.Step();
        Assert.True(move.Transform.Position.X < before.X);
    }

    /// <summary>
    /// At speed 5 a step covers 0.1, so thirty steps carry the shot to about x=3. The box ends at
    /// 1.53, so passing x=2 proves it went right through, with one hit on entry.
    /// </summary>
    [Fact]
    public void RayCast_Penetrate_PassesTheSameObjectWithoutNewHits()
    {
        using var rig = new BattleRig();
        var box = new GameObject(rig.Runtime, "zombie") { Layer = Layers.DamageTrigger };
        // Off the 0.1 grid of the steps: a ray starting inside a shape does not see it.
        box.Transform.Position = new Vector3(1.03f, 0f, 0f);
        var hitBox = box.AddComponent<BoxCollider>();
        hitBox.Size = new Vector3(1f, 2f, 2f);
        hitBox.IsTrigger = true;
        var move = Mover<BattleSceneMoveDirectionRayCast>(rig, Vector3.Zero);
        var hits = 0;
        move.SetAttributes(5f, 0f, ObjectMoveType.Direction);
        move.SetDirection(Vector3.UnitX);
        move.SetOnHitAction((_, _, _) =>
        {
            hits++;
            move.Penetrate();
        });
        move.Activate();

        rig.Test.Step(30);

        Assert.Equal(1, hits);
        Assert.True(move.Transform.Position.X > 2f);
    }

    [Fact]
    public void RayCast_ShotsTakenFromThePool_FlyAgain_AndMeetAWallInTheOrderTheyWereStarted()
    {
        using var rig = new BattleRig();
        rig.Test.Host.FrameSeconds = 0.02f;
        var wall = new GameObject(rig.Runtime, "wall") { Layer = Layers.WallSolid };
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 20f, 4f);
        var weapon = new Static.Weapon { Id = "rifle_test" };
        var order = new List<string>();
        // Repeats the whole set-up for a pooled shot as for a new one. The hit action records the
        // name given here, so an action left from an earlier flight would show up under its old
        // name.
        BattleSceneAmmo Start(string name, float y)
        {
            var ammo = rig.Controller.AmmoFactory!.Instant(weapon)!;
            ammo.SetData(weapon, 1f);
            ammo.Transform.Position = new Vector3(0f, y, 0f);
            var move = ammo.ModuleMove!;
            move.SetAttributes(20f, 0f, ObjectMoveType.Direction);
            move.SetDirection(Vector3.UnitX);
            move.SetOnHitAction((_, _, _) =>
            {
                order.Add(name);
                move.Deactivate();
            });
            move.Activate();
            return ammo;
        }

        var first = Start("a", 0f);
        Start("b", 1f);
        Start("c", 2f);
        rig.Test.Step();
        // Sends the first shot back to the pool in mid-flight, so the next request gets that
        // object. It must then report "d" and not "a", and it arrives last because it starts one
        // step behind the other two.
        first.DestroyAmmo();
        var reused = Start("d", 3f);
        rig.Test.RunUntil(() => order.Count == 3, "the three shots in flight at the wall", 50);
        // Five further steps give a shot that was not properly stopped the chance to hit again and
        // spoil the order.
        rig.Test.Step(5);

        Assert.Same(first, reused);
        Assert.Equal(["b", "c", "d"], order);
    }

    /// <summary>
    /// Ten steps at speed 5 cover about one unit. The shot ends on the negative side although the
    /// direction given was positive X.
    /// </summary>
    [Fact]
    public void Sinus_SetDirection_FliesAgainstTheGivenDirection()
    {
        using var rig = new BattleRig();
        var move = Mover<BattleSceneMoveSinus>(rig, Vector3.Zero);
        move.SetAttributes(5f, 0f, ObjectMoveType.Sinus);
        move.SetDirection(Vector3.UnitX);
        move.Activate();

        rig.Test.Step(10);

        Assert.True(move.Transform.Position.X < -0.5f);
    }

    /// <summary>
    /// The first attribute acts as the flight time here, one second, not as a speed. At half time
    /// the shot is halfway across, at X=2. Its height there is the rise of 4.9 * 0.5 = 2.45 less a
    /// fall of 0.5 * 9.8 * 0.25 = 1.225. Once deactivated, it stays where it landed.
    /// </summary>
    [Fact]
    public void Trajectory_ReachesItsPlaceAfterItsTime_OnTheParabola()
    {
        using var rig = new BattleRig();
        rig.Test.Host.FrameSeconds = 0.02f;
        rig.Test.Step();
        var move = Mover<BattleSceneMoveTrajectory>(rig, Vector3.Zero);
        move.SetAttributes(1f, 0f, ObjectMoveType.Trajectory);
        move.SetPlace(new Vector3(4f, 0f, 0f));
        move.Activate();

        rig.Test.Step(24);
        var half = move.Transform.Position;
        rig.Test.Step(25);

        Assert.Equal(2f, half.X, 3);
        Assert.Equal(2.45f - 1.225f, half.Y, 3);
        Assert.Equal(4f, move.Transform.Position.X, 3);
        Assert.Equal(0f, move.Transform.Position.Y, 3);
        move.Deactivate();
        rig.Test.Step();
        Assert.Equal(4f, move.Transform.Position.X, 3);
    }

    /// <summary>
    /// The unit stands at Y=0, yet the shot climbs, because it steers at the hit box above the
    /// unit's origin. When the target's object is destroyed, the mover holds its position instead
    /// of flying on.
    /// </summary>
    [Fact]
    public void Target_SteersTowardItsHitBox_AndStopsWhenItIsGone()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit("target", new Vector3(5f, 0f, 0f));
        var move = Mover<BattleSceneMoveTarget>(rig, Vector3.Zero);
        move.SetAttributes(10f, 0f, ObjectMoveType.Target);
        move.SetTarget(unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.GetFirst());
        move.Activate();

        rig.Test.Step(10);
        var reached = move.Transform.Position;
        unit.GameObject.DestroyImmediate();
        rig.Test.Step(10);

        Assert.True(reached.X > 1f);
        Assert.True(reached.Y > 0f);
        Assert.Equal(reached, move.Transform.Position);
    }

    /// <summary>
    /// The pet set as target stands to the left, but the expected jump goes right, to half a unit
    /// beyond the player at x=6. The body must stop being kinematic for the velocity to carry it.
    /// The mover only launches the leap, so it is inactive again as soon as Activate returns.
    /// </summary>
    [Fact]
    public void Unit_WithAPetAsTarget_StillLeapsAtThePlayer()
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError("Not existed module"); // a bare player unit, without its movement modules
        var player = BattleRig.BuildUnit(rig.Runtime, null, "player", player: true);
        player.Transform.Position = new Vector3(6f, 2f, 0f);
        player.Initialize(rig.Controller, null);
        var pet = rig.Unit("pet", new Vector3(-3f, 0f, 0f));
        var leaper = rig.Unit("leaper");
        var body = leaper.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var movement = leaper.GetModule<BattleSceneUnitModuleMovement>(true, false)!;
        var move = leaper.GameObject.AddComponent<BattleSceneMoveUnit>();
        move.SetOwner(leaper);
        move.SetTarget(pet.GetModule<BattleSceneUnitDamageModuleHandler>()!.GetFirst());

        move.Activate();

        Assert.Same(leaper, movement.Owner);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        var expected = BattleSceneUnitModuleMovement.JumpVelocity(Vector3.Zero, new Vector3(6.5f, 2f, 0f), 1f);
        Assert.Equal(expected.X, body.Velocity.X, 3);
        Assert.Equal(expected.Y, body.Velocity.Y, 3);
        Assert.False(move.IsActive);
    }

    /// <summary>
    /// With no target set, Activate leaves the body kinematic, so the unit is not handed over to
    /// physics without a jump.
    /// </summary>
    [Fact]
    public void Unit_WithoutATarget_DoesNothing()
    {
        using var rig = new BattleRig();
        var leaper = rig.Unit("leaper");
        var body = leaper.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var move = leaper.GameObject.AddComponent<BattleSceneMoveUnit>();
        move.SetOwner(leaper);

        move.Activate();

        Assert.True(body.IsKinematic);
    }
}
