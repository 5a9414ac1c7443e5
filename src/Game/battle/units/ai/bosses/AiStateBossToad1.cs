namespace Duskwater.Ironvale;

/// <summary>The first toad (BossToad1): leaps only at a player standing above row 5, and wanders only to high places.</summary>
public class AiStateBossToad1 : AiStateBossToad
{
    public const float MinimumYPosition = 5f;

    public AiStateBossToad1(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.BossToad1;

    protected override bool LeapAllowed(Graph player) => player.Y > MinimumYPosition;

    protected override void OnPath(List<Graph> path)
    {
        if (Movement is not { } move)
            return;
        if (path.Count == 0)
        {
            move.RefreshPosition();
            move.GetRandom();
            return;
        }
        // A low place is walked all the same; a fresh pick is asked for, refused while the search cools.
        if (path[^1].Y <= MinimumYPosition)
            move.GetRandom();
        move.Play();
    }
}
