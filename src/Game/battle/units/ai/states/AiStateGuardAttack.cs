using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A pet's fight (GuardAttack): closes on its target and attacks, and goes back to guarding when the
/// target is lost or more than 15 away, or the master is. Only the guard state builds it.
/// </summary>
public class AiStateGuardAttack : AiState
{
    private readonly BattleSceneEntity? _guardTarget;
    private readonly BattleSceneUnitModuleTarget? _moduleTarget;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMove;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private Action<List<Graph>, bool>? _onGetPath;

    public AiStateGuardAttack(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.GuardAttack;
        _moduleTarget = Module<BattleSceneUnitModuleTarget>();
        _moduleMove = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        _guardTarget = unit.Owner;
    }

    public override void Update()
    {
        if (_moduleTarget?.Target is { } target && Vector3.Distance(_owner.Position, target.Position) <= AiStateGuard.EngageDistance)
        {
            if (_moduleMove is not { } move || move.IsBusy || _guardTarget is null)
                return;
            if ((_moduleAttack is { } attack && attack.IsOnSight() && attack.IsInRange()) || move.IsMoving)
            {
                // Stopping on a ready weapon, even before the attack may start, keeps a pet from
                // flying past what it shoots at.
                if (_owner.Weapon is { IsReady: true })
                {
                    move.Stop();
                    _moduleAttack?.Attack();
                }
                return;
            }
            move.SetDestination(GetTargetPosition(target.Owner?.CurrentGraph));
            return;
        }
        StateMachine.ChangeState(_returnState);
    }

    public override void PostUpdate()
    {
        if (_guardTarget is not null && Vector3.Distance(_guardTarget.Position, _owner.Position) > AiStateGuard.EngageDistance)
            StateMachine.ChangeState(_returnState);
    }

    /// <summary>
    /// Where to shoot from: the roomiest free cell straight above <paramref name="pos"/> within the
    /// weapon's range, else the player's own cell.
    /// </summary>
    public Graph? GetTargetPosition(Graph? pos)
    {
        if (pos is not null && _owner.Grid?.GraphsOriginal is { } grid)
        {
            var range = _owner.Weapon?.Data?.Range ?? 0f;
            foreach (var cell in PathFinder.GetLinePath(grid, pos, 0, 1, true).OrderByDescending(c => c.NormalizeMin))
                if (Vector3.Distance(cell.Position, pos.Position) <= range)
                    return cell;
        }
        return BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free);
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (_owner.Weapon is { IsUse: true })
            return;
        if (isError || path is null || path.Count == 0)
        {
            _moduleMove?.RefreshPosition();
            return;
        }
        // The last cell is the target's own: the pet stops short of it.
        path.RemoveAt(path.Count - 1);
        if (path.Count > 0)
            _moduleMove?.Play();
    }

    protected override void OnEnter()
    {
        if (_moduleMove is not null)
        {
            _moduleMove.OnGetPathEvent += _onGetPath ??= OnGetPath;
            Hooks.Add(_moduleMove, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
        }
    }

    protected override void OnClear()
    {
        if (_moduleMove is null)
            return;
        ClearHooks();
        _moduleMove.Stop();
    }
}
