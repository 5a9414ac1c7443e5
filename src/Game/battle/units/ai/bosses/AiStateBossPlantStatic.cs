namespace Duskwater.Ironvale;

/// <summary>
/// A boss that never moves (BossPlantStatic): every 0.1 s it uses each ready ability and shoots at its
/// target, also through walls. No unit record selects it; the state machine refuses the type.
/// </summary>
public class AiStateBossPlantStatic : AiStateBossShooting
{
    public AiStateBossPlantStatic(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossPlantStatic;
    }

    protected override void OnClear() => _moduleMovement?.Stop();
}
