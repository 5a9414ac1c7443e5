using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>
/// The creeping plant on the movement level's wall cells: beside the solid wall (5, 2), beside the thin
/// wall (14, 3) and (14, 4), and at the side of the middle floor's gap (9, 5).
/// </summary>
public class PlantCreepTests
{
    private static (BattleSceneUnit Unit, AiStatePlant2 State, BattleSceneUnitModuleMovementGraph Move) Plant(MovementRig rig, int x, int y, bool stunned = true)
    {
        rig.Player(2, 1);
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_plant_spitter_1")!, x, y);
        // The passes stay off, so only the creeps below move it.
        if (stunned)
            unit.SetStun(60f);
        rig.Step(2);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        return (unit, (AiStatePlant2)machine.CurrentState!, unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!);
    }

    [Theory]
    [InlineData(14, 4, -1, 14, 3)]   // three free cells below: one step
    [InlineData(14, 3, -1, 14, 3)]   // two below: it stays
    [InlineData(5, 2, 1, 5, 2)]      // two above: it stays
    [InlineData(9, 5, 1, 9, 12)]     // nine above: up to two short of the run's top
    [InlineData(9, 5, -1, 9, 3)]     // four below, to the ground floor: two steps down
    public void Creep_RunsAlongItsColumn_StoppingTwoCellsShortOfTheEnd(int x, int y, int direction, int endX, int endY)
    {
        using var rig = new MovementRig();
        var (unit, state, move) = Plant(rig, x, y);
        Assert.Equal(rig.Cell(x, y), unit.CurrentGraph);
        var offset = unit.Transform.Position - unit.CurrentGraph!.Position;
        // A draw of 0 creeps up, 1 down.
        SeededRolls.NextOf(2, direction > 0 ? 0 : 1);
        state.MoveTarget();
        Assert.Equal(direction, state.MoveY);
        Assert.Equal((endX, endY) != (x, y), move.IsActive);
        rig.RunUntil(() => !move.IsActive, "the creep ends", 600);
        Assert.Equal(rig.Cell(endX, endY), unit.CurrentGraph);
        // The body went with its cell.
        Assert.True(Vector3.Distance(offset, unit.Transform.Position - unit.CurrentGraph!.Position) < 0.01f);
    }

    [Fact]
    public void Creep_FromACellThatIsNoWall_IsRefusedAndSaysSo()
    {
        using var rig = new MovementRig();
        var (unit, state, move) = Plant(rig, 8, 1);
        state.MoveTarget();
        Assert.True(rig.Test.Log.Contains("cant move on not vertical"));
        Assert.False(move.IsActive);
        Assert.Equal(rig.Cell(8, 1), unit.CurrentGraph);
    }

    [Fact]
    public void APlantOnAFloorCell_SaysItCannotCreepOncePerState_NotAtEveryPass()
    {
        using var rig = new MovementRig();
        var (unit, state, _) = Plant(rig, 8, 1, stunned: false);
        int Lines() => rig.Test.Log.Infos.Count(i => i == "cant move on not vertical");

        rig.Step(300);
        Assert.Equal(rig.Cell(8, 1), unit.CurrentGraph);
        Assert.Equal(1, Lines());

        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        machine.CurrentState = state;
        rig.Step(300);
        Assert.Equal(2, Lines());
    }
}
