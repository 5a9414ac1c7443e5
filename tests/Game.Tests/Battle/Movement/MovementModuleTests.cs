/*
 * Checks the base movement module away from player input: jumps to cells, throws to points,
 * facing, and the ground sensor. Bare builds a kinematic unit with only that module, so its
 * position changes through the module's own code until a throw turns the body dynamic. A jump to a
 * cell is a timed flight that ends in a callback and an event, while a jump to a point hands the
 * body a velocity. The sensor test builds its own object and moves it across two overlapping
 * colliders.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class MovementModuleTests
{
    // A unit whose centre is its foot point, so a jump's distance is the distance between ground points.
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleMovement Move) Bare(MovementRig rig, int x, int y)
    {
        // Filled by the WithModule callback while the unit is built, so it is set by the time
        // Build returns.
        BattleSceneUnitModuleMovement move = null!;
        var unit = new UnitBody<BattleSceneUnit>(rig.Runtime, "bare")
            .With(u =>
            {
                var body = u.GameObject.AddComponent<Rigidbody>();
                // A kinematic body ignores gravity, which keeps the unit in place between calls.
                body.IsKinematic = true;
                u.Rigidbody = body;
            })
            .WithModule<BattleSceneUnitModuleMovement>("movement", m => move = m)
            .Build();
        // Placed at the cell's centre: initialisation snaps it down onto the ground point.
        unit.Transform.Position = rig.Cell(x, y).Position;
        unit.Data = new Static.Unit { Id = "bare", AvailableStates = [true, false, true, true] };
        // The unit has no damage handler module, so the error is announced before Initialize runs.
        rig.Test.Log.ExpectError("Not existed module !! BattleSceneUnitDamageModuleHandler");
        unit.Initialize(rig.Controller, null);
        return (unit, move);
    }

    /// <summary>
    /// The flight lasts a quarter second per unit of distance: 6 / 4 = 1.5 s and 2 / 4 = 0.5 s.
    /// Twelve units would take 3 s and are capped at 2, and the 5 units down would take 1.25 s and
    /// are capped at 1. The 7 s passed by the test has no effect.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 8, 1, 1.5f)]    // 6 along the row
    [InlineData(2, 1, 14, 1, 2f)]     // 12: capped at 2 s
    [InlineData(3, 6, 3, 1, 1f)]      // 5 down to a lower row: capped at 1 s
    [InlineData(2, 1, 4, 1, 0.5f)]
    public void GraphJump_TakesItsTimeFromTheDistance_NotFromTheCaller(int fromX, int fromY, int toX, int toY, float seconds)
    {
        using var rig = new MovementRig();
        var (unit, move) = Bare(rig, fromX, fromY);
        var cell = rig.Cell(toX, toY);
        // Minus one means "not yet", since clock times start at zero or above; the wait below
        // relies on it.
        var started = -1.0;
        var ended = -1.0;
        var order = new List<string>();
        move.OnJumpStart += _ => started = rig.Runtime.Clock.Time;
        move.OnJumpEnd += () => order.Add("event");

        move.Jump(cell, 7f, _ =>
        {
            order.Add("callback");
            ended = rig.Runtime.Clock.Time;
            // The handle is already cleared when the callback runs, so code in the callback sees
            // no jump in progress.
            Assert.Null(move.JumpCoroutine);
        });
        rig.RunUntil(() => ended >= 0, "the jump's end", 400);

        // The landing comes after the flight and a 0.2 s pause, on the cell's ground point.
        Assert.InRange(ended - started, seconds + 0.2 - 0.03, seconds + 0.2 + 0.03);
        // The caller's callback comes first, then OnJumpEnd.
        Assert.Equal(["callback", "event"], order);
        Assert.True(Vector3.Distance(cell.PositionGround, unit.Transform.Position) < 1e-3f);
        Assert.Equal(cell, unit.CurrentGraph);
    }

    [Fact]
    public void GraphJump_BrokenInMidAir_StopsWhereItIs_WithoutCallbacks()
    {
        using var rig = new MovementRig();
        var (unit, move) = Bare(rig, 2, 1);
        var ends = 0;
        move.OnJumpEnd += () => ends++;
        // Eight units give a 2 s flight, so the break at 0.5 s falls well inside it.
        move.Jump(rig.Cell(10, 1), 1f, _ => ends++);
        rig.Seconds(0.5f);
        Assert.True(move.IsJumping);

        unit.SetState(UnitStateType.IsBroken, true, true);
        rig.Step();
        var stopped = unit.Transform.Position;
        // Together with the 0.5 s before the break this passes the 2.2 s at which an unbroken jump
        // would have reported its end.
        rig.Seconds(2.5f);

        Assert.Equal(0, ends);
        Assert.False(move.IsJumping);
        Assert.Equal(stopped, unit.Transform.Position);
        // The handle stays until someone stops the movement; only the routine is gone.
        Assert.NotNull(move.JumpCoroutine);
    }

    [Fact]
    public void Throw_ThreeUnitsLeft_PushesTheLandingHalfAUnitFurther()
    {
        using var rig = new MovementRig();
        var (unit, move) = Bare(rig, 8, 1);
        var from = unit.Transform.Position;

        // A point as target takes the throw overload: 3 to the left and 2 below, in half a second.
        move.Jump(from - new Vector3(3f, 2f, 0f), 0.5f);

        var body = unit.Rigidbody!;
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        // The 3 units become 3.5, and 3.5 / 0.5 gives a speed of 7 to the left.
        Assert.Equal(-3.5f / 0.5f, body.Velocity.X, 4);
        // A lower target counts as level: the vertical speed only answers gravity.
        Assert.Equal(-0.5f * -9.8f * 0.5f * 0.5f / 0.5f, body.Velocity.Y, 4);
    }

    /// <summary>
    /// Yaws of 270 and -90 both read as Left, but there is no tolerance: half a degree off 90 is
    /// already Free.
    /// </summary>
    [Theory]
    [InlineData(90f, UnitDirectionType.Right)]
    [InlineData(270f, UnitDirectionType.Left)]
    [InlineData(-90f, UnitDirectionType.Left)]
    [InlineData(180f, UnitDirectionType.Free)]
    [InlineData(90.5f, UnitDirectionType.Free)]
    public void GetDirection_ComparesTheWantedYawExactly(float yaw, UnitDirectionType expected)
    {
        using var rig = new MovementRig();
        var (_, move) = Bare(rig, 3, 1);
        move.RotateInstant(new Vector3(0f, yaw, 0f));
        Assert.Equal(expected, move.GetDirection());
    }

    [Fact]
    public void RotateToTarget_UnderTheHorizontalRule_CellAtTheSameXKeepsTheFacing_PointFacesRight()
    {
        using var rig = new MovementRig();
        var (unit, move) = Bare(rig, 3, 1);
        move.RotateInstant(new Vector3(0f, 270f, 0f));
        var above = rig.Cell(3, 4);

        // The cell is in the unit's own column, so there is no side to turn to and 270 stays. A
        // point at the same X gets 90 instead.
        move.RotateToTarget(above, false);
        Assert.Equal(270f, move.Rotation.Y);
        move.RotateToTarget(unit.Transform.Position + Vector3.UnitY, false);
        Assert.Equal(90f, move.Rotation.Y);

        // Only the wanted facing is written; the late step turns the body.
        Assert.Equal(270f, Mathf.Wrap360(unit.Transform.EulerAngles.Y), 2);
        rig.Step();
        Assert.Equal(90f, Mathf.Wrap360(unit.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void Sensor_TouchedByTwoFloors_StaysGroundedUntilBothHaveLeft()
    {
        using var rig = new MovementRig();
        var go = new GameObject(rig.Runtime, "sensor");
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        var sensor = go.AddComponent<BattleSceneUnitCollision>();
        Assert.Equal(Layers.UnitEnvironmentVision, go.Layer);
        // The middle floor ends at x = 8.5; a plain wall block overlaps its end.
        var block = new GameObject(rig.Runtime, "block") { Layer = Layers.Wall };
        block.Transform.Position = new Vector3(8.6f, 5.5f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 2f);

        // The sensor reaches 0.2 to each side and the block spans 8.3 to 8.9. At 8.4 the sensor
        // covers 8.2 to 8.6 and touches floor and block; at 8.85 it starts at 8.65, past the
        // floor's end, and touches the block alone; at 10 it touches neither.
        go.Transform.Position = new Vector3(8.4f, 5.5f, 0f);
        rig.Step(2);
        Assert.Equal((true, 2), (sensor.IsGrounded, sensor.CollideCount));
        go.Transform.Position = new Vector3(8.85f, 5.5f, 0f);
        rig.Step(2);
        Assert.Equal((true, 1), (sensor.IsGrounded, sensor.CollideCount));
        go.Transform.Position = new Vector3(10f, 5.5f, 0f);
        rig.Step(2);
        Assert.Equal((false, 0), (sensor.IsGrounded, sensor.CollideCount));
    }
}
