/*
 * Fills in the two choices the shared toad leaves open: no further condition on the cell to leap
 * onto, and any non-empty path is walked as found.
 */
namespace Duskwater.Ironvale;

/// <summary>The second toad (BossToad2): leaps whenever the player stands on another ground cell.</summary>
public class AiStateBossToad2 : AiStateBossToad
{
    public AiStateBossToad2(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.BossToad2;

    protected override bool LeapAllowed(Graph player) => true;

    protected override void OnPath(List<Graph> path)
    {
        if (Movement is not { } move)
            return;
        if (path.Count > 0)
        {
            move.Play();
            return;
        }
        // An empty path is answered by another random request.
        move.RefreshPosition();
        move.GetRandom();
    }
}
