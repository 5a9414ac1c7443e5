using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

/// <summary>States built afresh on every change share the machine's scopes; none may stay hooked after its exit.</summary>
public class AiStateHooksTests
{
    private static IEnumerable<object?> StateTargets(Delegate[]? handlers) =>
        handlers?.Select(h => h.Target).Where(t => t is AiState) ?? [];

    [Fact]
    public void StateChanges_LeaveOnlyTheCurrentStatesHandlers_OnTheUnitAndItsMover()
    {
        using var rig = new MovementRig();
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, 13, 1);
        rig.Step(2);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        var move = unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;

        // The jump hooks the unit as it is built, before the walk it replaces has exited.
        for (var i = 0; i < 4; i++)
        {
            machine.CurrentState = new AiStateJump(machine, unit, rig.Cell(10, 1), AiStateType.MoveNormal);
            rig.Step(1);
            machine.ChangeState(AiStateType.MoveNormal);
            rig.Step(1);
        }
        machine.ChangeState(AiStateType.MoveNormal);

        var current = Assert.IsType<AiStateMoveWalk>(machine.CurrentState);
        Assert.Same(current, Assert.Single(StateTargets(unit.OnStateChangeEvent.GetInvocationList())));
        Assert.Same(current, Assert.Single(StateTargets(unit.OnGetPushEvent.GetInvocationList()).Concat(StateTargets(move.OnGetPathEvent?.GetInvocationList()))));
    }
}
