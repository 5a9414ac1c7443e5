using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A pet's guard (Guard): holds a spot beside its master (a flier's lies above and beside), moves again
/// when it falls behind, and engages an enemy in sight near the master once it has first come close.
/// </summary>
public class AiStateGuard : AiState
{
    public const int MaxXPosition = 3;
    public const int MaxYPosition = 5;
    public const float EngageDistance = 15f;
    public const float MeleeGuardDistance = 2f;
    public const float RangeGuardDistance = 7f;

    private Graph? _targetPosition;

    /// <summary>The pet's guard spot; the master's pets module reads it to keep two pets apart.</summary>
    public Graph? MovePlace;

    private readonly BattleSceneUnitModuleTargetPet? _moduleTarget;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMove;
    private BattleSceneUnitModulePets? _ownerPetsModule;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private readonly PathFinder.Settings? _settings;

    // Until the pet has once come within its guard distance it does not engage, so it first catches up.
    private bool _moveGuardTarget;
    private Action<List<Graph>, bool>? _onGetPath;

    public AiStateGuard(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Guard;
        _moduleTarget = Module<BattleSceneUnitModuleTargetPet>();
        _moduleMove = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        _ownerPetsModule = PetsOf(unit.Owner);
        if (unit.Data?.MoveType == UnitMoveType.Fly)
            _settings = new PathFinder.Settings(PathFinder.MoveType.Fly, 0f, true, 0, true);
        else
            Log.Error(AiStateMoveWalk.WrongMoveTypeLog + (unit.Data?.MoveType ?? UnitMoveType.Free));
        _moveGuardTarget = true;
    }

    /// <summary>True until the pet has once come within its guard distance of its master.</summary>
    public bool IsCatchingUp => _moveGuardTarget;

    /// <summary>The master's cell at the last guard move.</summary>
    public Graph? TargetPosition => _targetPosition;

    /// <summary>The pet's master changed (or joined its pets module): take its module, then a spot.</summary>
    public void SetOwner()
    {
        _ownerPetsModule = PetsOf(_owner.Owner);
        MoveGurdPosition(null);
    }

    /// <summary>Another pet stepped onto a cell: when it is this pet's spot, a new spot is chosen without it.</summary>
    public void OnAnotherPetChangedPosition(BattleSceneEntity unit, Graph position)
    {
        if (!ReferenceEquals(unit, _owner) && position.Equals(MovePlace))
            MoveGurdPosition(position);
    }

    /// <summary>
    /// Picks the guard spot beside the master (never <paramref name="position"/>) and heads for it: in a
    /// straight line when nothing stands between, else by a path search. Nothing while the master has not
    /// moved since the last guard move.
    /// </summary>
    public void MoveGurdPosition(Graph? position)
    {
        if (_owner.Owner is not { } master || master.CurrentGraph is not { } ownerCell)
            return;
        if (_owner.Grid?.GraphsOriginal is not { } grid)
            return;
        var row = ownerCell.Y;
        if (_owner.Data?.MoveType == UnitMoveType.Fly)
        {
            var above = PathFinder.GetLinePathByY(grid, ownerCell, true);
            row = above.Count == 0 ? ownerCell.Y : above[Math.Min(above.Count, MaxYPosition) - 1].Y;
        }
        var side = _ownerPetsModule?.GetPositionOffset(_owner) ?? Random.Range(0, 2) > 0;
        var beside = PathFinder.GetLinePathByX(grid, ownerCell, side);
        if (beside.Count == 0)
            return;
        var far = beside[Math.Min(beside.Count, MaxXPosition) - 1];
        var candidate = grid[far.X, row];
        if (candidate.Equals(position))
            return;
        if (candidate.Equals(_targetPosition) || ownerCell.Equals(_targetPosition))
            return;
        MovePlace = candidate;
        _targetPosition = ownerCell;
        if (_moduleMove is null)
            return;
        if (UnitHelper.CheckSigh(_owner.Position, candidate.Position, LayerMask.Ground))
            _moduleMove.SetDestination(candidate);
        else
            _moduleMove.SetPath([candidate]);
    }

    public override void PostUpdate()
    {
        if (_owner.Owner is not { } master || master.GetState(UnitStateType.IsDead) || _moduleMove is not { } move || move.IsBusy)
            return;
        if (_moduleTarget?.Target is { } target && !_moveGuardTarget && _moduleTarget.OnSight(target.Position)
            && Vector3.Distance(master.Position, target.Position) <= EngageDistance)
        {
            StateMachine.CurrentState = new AiStateGuardAttack(StateMachine, _owner, AiStateType.Guard);
            return;
        }
        var guard = _owner.Weapon?.Data?.WeaponType == WeaponType.Melee ? MeleeGuardDistance : RangeGuardDistance;
        if (Vector3.Distance(master.Position, _owner.Position) <= guard)
            _moveGuardTarget = false;
        else if (!move.IsMoving)
            MoveGurdPosition(null);
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (_owner.Weapon is { IsUse: true })
            return;
        if (isError || path is null || path.Count == 0)
            _moduleMove?.RefreshPosition();
        else
            _moduleMove?.Play();
    }

    protected override void OnEnter()
    {
        if (_moduleMove is null)
            return;
        _moduleMove.OnGetPathEvent += _onGetPath ??= OnGetPath;
        Hooks.Add(_moduleMove, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
        if (_settings is not null)
            _moduleMove.SetPathfinderSettings(_settings);
    }

    protected override void OnClear()
    {
        if (_moduleMove is null)
            return;
        ClearHooks();
        _moduleMove.Stop();
    }

    private static BattleSceneUnitModulePets? PetsOf(BattleSceneEntity? master) =>
        master is not null && master.HasModule<BattleSceneUnitModulePets>() ? master.GetModule<BattleSceneUnitModulePets>(false, false) : null;
}
