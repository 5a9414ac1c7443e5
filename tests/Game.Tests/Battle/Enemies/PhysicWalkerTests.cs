/*
 * Follows the physics walker from its patrol into a chase, a turn at a wall or a fall from a
 * ledge. Patroller sets up the player and the walker, and the tests then watch which state the
 * machine holds while the rig runs. The wall test instead stuns the unit and calls the patrol's
 * Move by hand, so that each pass can be checked by itself.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class PhysicWalkerTests
{
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleAiStateMachine Machine, BattleSceneUnitModuleMovementGraph Move) Patroller(MovementRig rig, int x, int y, int playerX, int playerY)
    {
        // The player is placed before the walker spawns, so there is a target from its first step,
        // and is invincible so that attacks cannot end a long run.
        rig.Player(playerX, playerY).SetState(UnitStateType.IsInvincible, true, true);
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_physic_1")!, x, y);
        return (unit, unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!, unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!);
    }

    [Theory]
    [InlineData(10, false)]   // behind the solid wall
    [InlineData(4, true)]     // on its side of the wall
    public void Patrol_AsksForAPathOnlyOnceItSeesTheTarget_ThenChases(int playerX, bool chases)
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Patroller(rig, 2, 1, playerX, 1);
        var directions = new HashSet<int>();
        rig.RunUntil(() =>
        {
            // Directions are gathered only while the patrol is the current state; the set ends up
            // holding each side it walked toward.
            if (machine.CurrentState is AiStateMoveWalkPhysic patrol)
                directions.Add(patrol.MoveDirection);
            return machine.CurrentState is not AiStateMoveWalkPhysic || rig.Runtime.Clock.Time > 8f;
        }, "the patrol ends or has gone on for 8 s", 600);

        if (chases)
        {
            Assert.True(move.RequestNumber > 0);
            Assert.IsType<AiStateMoveWalk>(machine.CurrentState);
        }
        else
        {
            Assert.Equal(0, move.RequestNumber);
            Assert.IsType<AiStateMoveWalkPhysic>(machine.CurrentState);
            // Between the level's edge and the wall it has turned both ways.
            Assert.Equal([-1, 1], directions.Order());
            Assert.InRange(unit.Position.X, -0.6f, 5.5f);
        }
    }

    [Fact]
    public void Patrol_AgainstAnObstacle_TurnsWithoutAPush_AndWalksAwayAtTheNextPass()
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Patroller(rig, 5, 1, 10, 1);
        var patrol = (AiStateMoveWalkPhysic)machine.CurrentState!;
        // The passes stay off; the calls below are the passes.
        unit.SetStun(30f);
        var facing = patrol.MoveDirection;
        // Its front sensor just past the wall's face, on the side it walks from.
        unit.Transform.Position = unit.Transform.Position with { X = facing > 0 ? 5.15f : 6.85f };
        // Turns the body at once to match the patrol's direction: 90 degrees for right, 270 for
        // left.
        move.RotateInstant(new Vector3(0f, facing > 0 ? 90f : 270f, 0f));
        var collisions = unit.GetModule<BattleSceneUnitModuleCollisions>(false, false)!;
        rig.RunUntil(() => collisions.IsFront, "the front sensor touches the solid wall", 50);
        // Clears any leftover speed, so the zero expected after the first pass shows that the turn
        // itself adds none.
        move.MoveVelocity(Vector3.Zero);

        patrol.Move();
        Assert.Equal(-facing, patrol.MoveDirection);
        Assert.Equal(facing > 0 ? UnitDirectionType.Left : UnitDirectionType.Right, move.GetDirection());
        Assert.Equal(Vector3.Zero, unit.Rigidbody!.Velocity);

        rig.Step(5);
        patrol.Move();
        // The second pass walks at full speed the other way: a patrol that faced right must now
        // move at minus MoveSpeed.
        Assert.Equal(-facing * unit.Data!.MoveSpeed, unit.Rigidbody.Velocity.X, 0.01f);
    }

    [Fact]
    public void Patrol_OffALedge_FallsThroughAJumpAndGetsUpChasing()
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Patroller(rig, 13, 6, 2, 1);
        var broken = (AiStateBroke?)null;
        rig.RunUntil(() =>
        {
            // Keeps the first Broken seen, because the machine has already left it when the run
            // ends.
            broken ??= machine.CurrentState as AiStateBroke;
            return machine.CurrentState is AiStateMoveWalk;
        }, "back on its feet, chasing", 1500);
        // The fall's Broken came from the jump, which hands back to the walk, not to the patrol.
        Assert.NotNull(broken);
        Assert.Equal(AiStateType.MoveNormal, broken.ReturnState);
        Assert.True(move.IsGrounded);
    }
}
