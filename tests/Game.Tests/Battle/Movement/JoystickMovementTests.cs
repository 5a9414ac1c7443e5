/*
 * Drives a player unit with a scripted stick and checks what the movement module makes of it:
 * velocity, state flags, facing, landings, wall jumps and ladder use. A test builds its own
 * MovementRig, lets the unit settle for a few steps, sets the stick, and then steps a fixed number
 * of frames or runs until a condition holds. The stick keeps its last value until it is set again
 * or released, so the order of stick changes and steps is part of each script.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class JoystickMovementTests
{
    private static float Feet(BattleSceneUnit unit) => unit.Transform.Position.Y;

    private static Vector3 Velocity(BattleSceneUnit unit) => unit.Rigidbody!.Velocity;

    [Fact]
    public void Walk_OnTheGroundHoldsTheBodyDown_InTheAirGoesAtHalfSpeedKeepingItsFall()
    {
        using var rig = new MovementRig();
        var player = rig.Player(2, 1);
        var speed = player.Data!.MoveSpeed;
        rig.Step(5);

        rig.Stick.Set(1f, 0f);
        rig.Step();
        // Both parts are compared exactly: the full MoveSpeed across and a constant -0.4 down
        // while the unit stands on the floor.
        Assert.Equal(new Vector2(speed, -0.4f), new Vector2(Velocity(player).X, Velocity(player).Y));

        rig.Stick.Set(0f, 1f);
        // Waiting for a fall faster than 1 leaves the rise behind, so the next push is made during
        // the descent.
        rig.RunUntil(() => Velocity(player).Y < -1f, "the fall after the jump", 200);
        rig.Stick.Set(1f, 0f);
        // Read before the step, so the later comparison shows that gravity kept adding to this
        // speed. Air control that wrote its own Y, such as the ground's -0.4, would fail it.
        var falling = Velocity(player).Y;
        rig.Step();
        // Half speed across; the fall goes on (one physics step of gravity later).
        Assert.Equal(0.5f * speed, Velocity(player).X, 3);
        Assert.True(Velocity(player).Y < falling);
    }

    [Fact]
    public void Landing_FromAJump_PlaysOneLandingSound()
    {
        using var rig = new MovementRig();
        var player = rig.Player(2, 1);
        var move = player.MovementPlayerModule!;
        rig.Step(5);
        // The count is taken after the unit has settled, so a landing from the spawn is not
        // charged to the jump.
        var landings = move.LandingsPlayed;

        rig.Stick.Set(0f, 1f);
        rig.RunUntil(() => !move.GetState(UnitMovementStatesType.IsGrounded), "the take-off", 50);
        // Released in the air, because a stick still held up would start another jump on touching
        // the floor.
        rig.Stick.Release();
        rig.RunUntil(() => move.GetState(UnitMovementStatesType.IsGrounded), "the landing", 300);
        // Thirty more steps leave time for a wrongly repeated landing to be counted.
        rig.Step(30);

        Assert.Equal(landings + 1, move.LandingsPlayed);
    }

    [Theory]
    [InlineData("item_weapon_pistol", true)]
    [InlineData("item_weapon_shotgun", false)]
    [InlineData("item_weapon_minigun", false)]
    public void FallingAgainstAWall_SlidesOnlyWithALightWeapon(string weapon, bool slides)
    {
        using var rig = new MovementRig();
        var player = rig.Player(1, 1, weapon);
        var move = player.MovementPlayerModule!;
        rig.Stick.Set(-1f, 0f);
        rig.Step(30);
        Assert.True(player.Transform.Position.X < 0.6f, "pressed against the left wall");

        // Left and up together: the unit jumps while it keeps pressing against the wall.
        rig.Stick.Set(-1f, 1f);
        rig.RunUntil(() => Velocity(player).Y > 1f, "the jump", 50);
        Assert.False(move.GetState(UnitMovementStatesType.IsSliding));
        // Either sign of the descent ends the wait; the ten steps after it give a slide time to
        // begin and reach its steady speed.
        rig.RunUntil(() => Velocity(player).Y < 0f || move.GetState(UnitMovementStatesType.IsSliding), "the fall", 200);
        rig.Step(10);

        Assert.Equal(slides, move.GetState(UnitMovementStatesType.IsSliding));
        if (slides)
        {
            // A slide replaces the growing fall with a constant speed, so the value is compared to
            // three decimals.
            Assert.Equal(-BattleSceneUnitModuleMovementInputPlayer.SlideFallSpeed, Velocity(player).Y, 3);
            return;
        }
        // Beside the wall at full gravity, faster than any slide.
        rig.RunUntil(() => Velocity(player).Y < -BattleSceneUnitModuleMovementInputPlayer.SlideFallSpeed - 0.5f, "the free fall", 100);
        Assert.False(move.GetState(UnitMovementStatesType.IsSliding));
    }

    [Fact]
    public void Sliding_KeepsTheFacingAgainstRotate_OnlyRotateInstantTurnsIt()
    {
        using var rig = new MovementRig();
        var player = rig.Player(2, 1);
        var move = player.MovementPlayerModule!;
        rig.Step(3);
        // The flag is set by hand, so the facing rule is tested without a wall or a fall.
        move.SetState(UnitMovementStatesType.IsSliding, true);

        // Both Rotate overloads ask for the left: a yaw of 270, then a cell in column 0 seen from
        // column 2. The facing must stay Right after both.
        move.Rotate(new Vector3(0f, 270f, 0f), true);
        move.Rotate(rig.Cell(0, 1));
        Assert.Equal(UnitDirectionType.Right, move.GetDirection());
        move.RotateInstant(new Vector3(0f, -90f, 0f));
        Assert.Equal(UnitDirectionType.Left, move.GetDirection());
    }

    [Fact]
    public void WallJumps_TwoBetweenTwoWalls_TheThirdIsRefusedUntilTheGround()
    {
        using var rig = new MovementRig();
        // A shaft over the middle floor, 1.4 wide: both walls are always within reach.
        foreach (var (name, x) in new[] { ("shaft_left", 1.3f), ("shaft_right", 3.3f) })
        {
            var wall = new GameObject(rig.Runtime, name) { Layer = Layers.WallSolid };
            wall.Transform.Position = new Vector3(x, 10.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 9f, 2f);
        }
        var player = rig.Player(2, 6);
        var move = player.MovementPlayerModule!;
        rig.Step(5);
        Assert.Equal(2, move.ReflectJumpCharges);

        // Up alone makes the ordinary jump from the floor. Past a height of 8.5 the unit is well
        // off the ground, so the jumps that follow can only come from the walls.
        rig.Stick.Set(0f, 1f);
        rig.RunUntil(() => player.PositionStay.Y > 8.5f, "the jump up the shaft", 100);
        var jumps = new List<float>();
        // Right, left, right, each with the stick up. The speed is read one step after each push,
        // while a successful jump still shows nearly full JumpPower; then 0.32 s without a
        // sideways push separates it from the next. Two charges pay for the first two, and the
        // third finds none.
        foreach (var x in new[] { 1f, -1f, 1f })
        {
            rig.Stick.Set(x, 1f);
            rig.Step();
            jumps.Add(Velocity(player).Y);
            rig.Stick.Set(0f, 1f);
            rig.Seconds(0.32f);
        }

        Assert.Equal(0, move.ReflectJumpCharges);
        Assert.Equal(player.Data!.JumpPower, jumps[0], 2);
        Assert.Equal(player.Data.JumpPower, jumps[1], 2);
        Assert.True(jumps[2] < player.Data.JumpPower - 1f, $"no third wall jump: {jumps[2]}");
        rig.Stick.Release();
        rig.RunUntil(() => move.GetState(UnitMovementStatesType.IsGrounded), "the landing", 400);
        // One more step after touchdown before the charges are read again; they are back to 2.
        rig.Step();
        Assert.Equal(2, move.ReflectJumpCharges);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]   // at the foot there is no way down
    public void Ladder_IsEnteredOnlyInADirectionItAllows(float stickY, bool climbs)
    {
        using var rig = new MovementRig();
        var player = rig.Player(20, 1);
        var move = player.MovementPlayerModule!;
        rig.Step(5);
        // Standing at the ladder's foot is enough to make it the current interaction object; no
        // stick input is needed.
        Assert.Same(rig.Level.Ladder, move.InteractionObject);

        rig.Stick.Set(0f, stickY);
        rig.Step(2);

        Assert.Equal(climbs, move.GetState(UnitMovementStatesType.IsClimbing));
        // Climbing switches off both the solid collider and gravity. A refused entry must leave
        // both on.
        Assert.Equal(!climbs, player.ColliderSolid!.Enabled);
        Assert.Equal(!climbs, player.Rigidbody!.UseGravity);
        if (climbs)
            Assert.Equal(Vector3.Zero, player.Transform.EulerAngles);
    }

    [Fact]
    public void Ladder_ClimbedToTheTop_LeavesOntoTheTopFloor_AndIsNotEnteredAgain()
    {
        using var rig = new MovementRig();
        var player = rig.Player(20, 1);
        var move = player.MovementPlayerModule!;
        rig.Step(5);

        rig.Stick.Set(0f, 1f);
        // The height condition is needed because IsClimbing is also false before the climb begins,
        // which would end the wait at once.
        rig.RunUntil(() => !move.GetState(UnitMovementStatesType.IsClimbing) && Feet(player) > MovementLevel.TopY - 1f, "the exit at the top", 300);
        Assert.Null(move.InteractionObject);
        // Still inside the ladder's trigger, it cannot be entered again.
        rig.Stick.Set(0f, -1f);
        rig.Step(2);
        Assert.False(move.GetState(UnitMovementStatesType.IsClimbing));
        // The ladder's centre plus half its height is its upper edge. The feet are still below it,
        // so the refusal above is not caused by the unit having left the ladder.
        Assert.True(rig.Level.Ladder.Transform.Position.Y + 0.5f * (MovementLevel.TopY + 0.6f - MovementLevel.GroundY) > Feet(player));
        // Held up, the stick would jump again on landing.
        rig.Stick.Release();
        rig.RunUntil(() => move.GetState(UnitMovementStatesType.IsGrounded), "the landing on the top floor", 200);

        Assert.Equal(MovementLevel.TopY, Feet(player), 1);
        Assert.True(player.ColliderSolid!.Enabled);
    }

    [Fact]
    public void Ladder_PushedSideways_InMidClimb_DropsOffWithTheStickTimesJumpPower()
    {
        using var rig = new MovementRig();
        var player = rig.Player(20, 1);
        var move = player.MovementPlayerModule!;
        rig.Step(5);
        rig.Stick.Set(0f, 1f);
        // Above 3 the unit is clear of the foot and still far from the exit at the top.
        rig.RunUntil(() => Feet(player) > 3f, "half way to the middle floor", 100);
        rig.Stick.Release();
        rig.Step(10);
        // Let go: the unit hangs on the ladder.
        var hanging = Feet(player);
        rig.Step(10);
        Assert.Equal(hanging, Feet(player), 1);
        Assert.True(player.GetCurrentAnimClip("climb_idle", 0));

        rig.Stick.Set(1f, 0f);
        rig.Step();

        Assert.False(move.GetState(UnitMovementStatesType.IsClimbing));
        Assert.Null(move.InteractionObject);
        Assert.True(player.Rigidbody!.UseGravity);
        // A full sideways stick times JumpPower gives JumpPower at most; the lower bound leaves
        // room for what the same step takes off.
        Assert.InRange(Velocity(player).X, 0.5f * player.Data!.JumpPower, player.Data.JumpPower);
    }
}
