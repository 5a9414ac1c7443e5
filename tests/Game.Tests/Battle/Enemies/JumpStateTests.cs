/*
 * Drives AiStateJump on a freshly spawned enemy and checks which state the machine ends up in,
 * whether the unit is flagged broken and whether the movement module is still jumping. The usual
 * path is to spawn, start a real jump if the case needs one, queue the rolls with
 * SeededRolls.Next, and only then assign the state. That order matters because the branch is taken
 * inside the assignment, so the asserts can follow it without a step. The last test goes on into
 * the rag doll and measures how far the hips travel.
 */
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>The jump state's branches, each row reached by the battle rolls it names.</summary>
public class JumpStateTests
{
    /// <summary>
    /// Spawns on ground cell (13, 1) unless told otherwise and runs two steps before handing out
    /// the modules, so a test starts from a unit that has already been updated.
    /// </summary>
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleAiStateMachine Machine, BattleSceneUnitModuleMovementGraph Move) Enemy(MovementRig rig, string id, int x = 13, int y = 1)
    {
        // Registered before the spawn, so a missing effect template logged from then on already
        // counts as expected.
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem(id)!, x, y);
        rig.Step(2);
        return (unit, unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!, unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!);
    }

    /// <summary>
    /// Aims three cells to the right of the default spawn; the one step gets the jump under way
    /// before a test enters the state.
    /// </summary>
    private static void StartJump(MovementRig rig, BattleSceneUnitModuleMovementGraph move)
    {
        move.Jump(rig.Cell(16, 1), 0f, null);
        rig.Step(1);
    }

    [Theory]
    // A unit already in a jump: 61..99 throws it out, into a Broken that returns to the walk.
    [InlineData("mid-jump", 60, 0, AiStateType.Jump, AiStateType.MoveNormal)]
    [InlineData("mid-jump", 61, 51, AiStateType.Broken, AiStateType.None)]
    [InlineData("mid-jump", 61, 50, AiStateType.Broken, AiStateType.None)]
    // On the ground with a place to jump to: 51..99 jumps there and the state waits.
    [InlineData("place", 51, 0, AiStateType.Jump, AiStateType.MoveNormal)]
    [InlineData("place", 50, 81, AiStateType.Broken, AiStateType.MoveNormal)]
    [InlineData("place", 50, 80, AiStateType.Broken, AiStateType.MoveNormal)]
    // Without a place it never jumps, whatever the rolls.
    [InlineData("no place", 99, 99, AiStateType.Broken, AiStateType.MoveNormal)]
    [InlineData("in the air", 99, 99, AiStateType.Broken, AiStateType.MoveNormal)]
    public void Jump_OnEntry_TakesTheBranchOfItsRolls(string where, int first, int second, AiStateType state, AiStateType returnState)
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Enemy(rig, "unit_zombie_walker_1");
        if (where == "mid-jump")
            StartJump(rig, move);
        // No step follows the move, so the state is entered while the body is still four rows
        // above its ground cell.
        if (where == "in the air")
            unit.Transform.Position = rig.Cell(13, 5).Position;
        // Equal ends pin a roll to one value, while a span such as (0, 60) leaves it free within
        // those bounds.
        SeededRolls.Next((first, first), (second, second));
        // Only the "place" rows pass a cell; the other rows pass null, including the unit that is
        // already jumping.
        machine.CurrentState = new AiStateJump(machine, unit, where == "place" ? rig.Cell(10, 1) : null, AiStateType.MoveNormal);

        Assert.Equal(state, machine.CurrentState!.StateType);
        Assert.Equal(returnState, machine.CurrentState.ReturnState);
        // The flag and the state must agree: IsBroken is set exactly in the rows that end in
        // Broken.
        Assert.Equal(state == AiStateType.Broken, unit.GetState(UnitStateType.IsBroken));
        // A knocked-over unit's jump ends where it is at the next frame.
        rig.Step(1);
        Assert.Equal(where is "mid-jump" or "place" && state == AiStateType.Jump, move.IsJumping);
    }

    [Fact]
    public void Jump_OfASpecialUnit_JumpsToItsPlace_AndHandsBackAtOnce()
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Enemy(rig, "unit_zombie_tank_1");
        // No rolls are queued, because this unit's jump must not depend on them. The assignment
        // starts the jump and already leaves the machine in the tank's own state, while the
        // movement module finishes the flight.
        machine.CurrentState = new AiStateJump(machine, unit, rig.Cell(10, 1), AiStateType.MoveTank);
        Assert.IsType<AiStateMoveTank>(machine.CurrentState);
        Assert.True(move.IsJumping);
        rig.RunUntil(() => !move.IsJumping, "the jump lands");
        Assert.Equal(rig.Cell(10, 1), unit.CurrentGraph);
    }

    [Theory]
    [InlineData(60, AiStateType.MoveTank)]     // rides the jump out and goes back to its own chase
    [InlineData(61, AiStateType.MoveNormal)]   // thrown: a Broken of no return state, which the tank refuses
    public void Jump_OfAThrownTank_ReturnsAsAWalkerNotATank(int roll, AiStateType endsIn)
    {
        using var rig = new MovementRig();
        // Changed on the provider's own item before Enemy fetches it by the same id, so the tank
        // spawns as a normal unit and goes through the rolls that a special unit skips.
        UnitProvider.Instance.GetItem("unit_zombie_tank_1")!.Type = UnitType.Normal;
        var (unit, machine, move) = Enemy(rig, "unit_zombie_tank_1");
        StartJump(rig, move);
        // Only the first roll decides the case; the second may be anything from 0 to 99.
        SeededRolls.Next((roll, roll), (0, 99));
        machine.CurrentState = new AiStateJump(machine, unit, rig.Cell(16, 1), AiStateType.MoveTank);
        rig.RunUntil(() => machine.CurrentState is not AiStateJump, "the jump state hands over", 300);
        Assert.Equal(endsIn, machine.CurrentState!.StateType);
        Assert.False(unit.GetState(UnitStateType.IsBroken));
    }

    [Theory]
    [InlineData(90, false)]
    [InlineData(91, true)]
    public void Jump_PushedMidJump_IsKnockedOverOnlyByTheTopNineRolls(int roll, bool knocked)
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Enemy(rig, "unit_zombie_walker_1");
        StartJump(rig, move);
        // Keeps the entry roll below 61, the value from which a unit in mid-jump is thrown out, so
        // the state is still Jump when the push comes.
        SeededRolls.Next((0, 60));
        machine.CurrentState = new AiStateJump(machine, unit, null, AiStateType.MoveNormal);
        // Queued after the state is entered, so that the push draws this roll and not the entry.
        // 90 leaves the jump alone and 91 breaks it.
        SeededRolls.Next((roll, roll));
        unit.Push(new System.Numerics.Vector3(1f, 0f, 0f), false);
        Assert.Equal(knocked ? AiStateType.Broken : AiStateType.Jump, machine.CurrentState!.StateType);
        Assert.Equal(knocked, unit.GetState(UnitStateType.IsBroken));
        rig.Step(1);
        Assert.Equal(!knocked, move.IsJumping);
    }

    [Fact]
    public void Jump_WhenIsBrokenIsClearedUnderIt_StillKnocksTheUnitOverAgain()
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Enemy(rig, "unit_zombie_walker_1");
        // The flag is raised before the jump state exists, so the unit enters the jump already
        // marked as broken.
        unit.SetState(UnitStateType.IsBroken, true, true);
        SeededRolls.Next((51, 99));
        machine.CurrentState = new AiStateJump(machine, unit, rig.Cell(10, 1), AiStateType.MoveNormal);
        Assert.IsType<AiStateJump>(machine.CurrentState);
        // Clearing the flag makes the jump state switch to Broken within this call, and that
        // raises the flag again. This is why IsBroken is expected to be true right after being set
        // to false.
        unit.SetState(UnitStateType.IsBroken, false, true);
        Assert.IsType<AiStateBroke>(machine.CurrentState);
        Assert.True(unit.GetState(UnitStateType.IsBroken));
    }

    [Theory]
    [InlineData("knocked down", 0, 0)]
    [InlineData("slides off", 50, 81)]         // along the ground toward its jump place
    [InlineData("hops off", 50, 80)]           // the same, upward as well
    [InlineData("thrown out of a jump", 61, 51)]
    [InlineData("tumbles at a jump step", 66, 66)]
    public void Tumble_CarriesItsThrowIntoTheRagDoll_ThoughTheWalkersBodyIsKinematic(string how, int first, int second)
    {
        using var rig = new MovementRig();
        var (unit, machine, move) = Enemy(rig, "unit_zombie_walker_1");
        if (how == "thrown out of a jump")
            StartJump(rig, move);
        // A precondition of the test: a kinematic body is not moved by forces, so the hips can
        // only travel if the throw itself is handed to the doll.
        Assert.True(unit.Rigidbody!.IsKinematic);
        var facing = move.GetDirection() == UnitDirectionType.Left ? -1 : 1;
        var hips = unit.GetModule<BattleSceneUnitModuleRagDoll>(false, false)!.Parts[0].Transform;
        var from = hips.Position;
        SeededRolls.Next((first, first), (second, second));
        switch (how)
        {
            case "knocked down":
                unit.SetState(UnitStateType.IsBroken, true, false);
                break;
            case "tumbles at a jump step":
                machine.ChangeState(AiStateType.JumpNormal);
                break;
            default:
                machine.CurrentState = new AiStateJump(machine, unit, how == "thrown out of a jump" ? null : rig.Cell(10, 1), AiStateType.MoveNormal);
                break;
        }
        // Each of the five ways must have reached Broken by now, before a single step has run.
        Assert.IsType<AiStateBroke>(machine.CurrentState);
        // Keeps the highest point over the 40 steps, since a body that hopped may be back on the
        // floor by the last one.
        var rise = 0f;
        for (var i = 0; i < 40; i++)
        {
            rig.Step(1);
            rise = MathF.Max(rise, hips.Position.Y - from.Y);
        }
        var along = hips.Position.X - from.X;
        // The two "off" cases head for cell 10, left of the spawn at 13, so they must go toward
        // negative x. The thrown and tumbling cases follow the facing. Multiplying by the sign
        // lets one check serve both: -0.5 along x with side -1 gives 0.5, which passes 0.3.
        var side = how.EndsWith(" off", StringComparison.Ordinal) ? -1 : facing;
        if (how == "knocked down")
            Assert.InRange(MathF.Abs(along), 0f, 0.2f);
        else
            Assert.True(along * side > 0.3f, $"the hips went {along} along x");
        // A plain knock-down and a slide must stay within 0.2 of the starting height; the other
        // three must rise above it.
        Assert.Equal(how is not ("knocked down" or "slides off"), rise > 0.2f);
    }
}
