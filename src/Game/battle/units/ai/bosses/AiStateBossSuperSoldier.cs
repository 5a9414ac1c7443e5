/*
 * Runs a boss that leaps, fires and repositions around its target, taking one decision per
 * PostUpdate. The order of the checks is the priority: a due leap, then an ability, then weapon
 * choice and attack, and walking last. Walking goes through MoveTarget and MoveToPlaceNearPlayer
 * to the movement module, whose answer arrives in OnGetPath. Leaps are kept apart by the timer
 * that Update counts down and by _jumpCoroutine, which JumpTarget sets and JumpEnd clears.
 * Subclasses adjust the tactics by overriding OnNoTarget, IsHeld and IsCoolingDown.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The super soldier (BossSuperSoldier): every 5 s a jet leap next to the player, the shortest of its two
/// weapons that reaches, abilities while it sees the player, and otherwise a walk to the ground cell
/// farthest from the player that its weapon still covers.
/// </summary>
public class AiStateBossSuperSoldier : AiState
{
    public const float JumpCoolDownTime = 5f;
    public const int JumpReach = 5;
    public const int PickAttempts = 100;
    public const string NoTargetLog = "GOT PLATEr";
    public static readonly Vector3 LandingShake = new(1f, 1f, 0f);
    public const float LandingShakeSeconds = 0.4f;

    /// <summary>
    /// Cell picked by the last MoveToPlaceNearPlayer; null when none qualified.
    /// </summary>
    private Graph? _movePlace;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    /// <summary>
    /// Holds the leap's routine until JumpEnd clears it, and so doubles as the flag for being in
    /// the air.
    /// </summary>
    private Routine? _jumpCoroutine;
    /// <summary>
    /// Seconds until the next leap is due. It starts at 0, so the first decision with a target is a
    /// leap.
    /// </summary>
    private float _jumpCoolDownTimer;
    private readonly List<BattleSceneAbility> _useAbilities;
#pragma warning disable IDE1006 // the weapon list keeps its authors' name
    /// <summary>
    /// Sorted by rising Range in the constructor; ChangeWeapon needs that order to meet the
    /// shortest weapon that reaches first.
    /// </summary>
    public readonly List<Static.Weapon> weapons = [];
#pragma warning restore IDE1006
    private readonly Action<List<Graph>, bool> _onGetPath;

    public AiStateBossSuperSoldier(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossSuperSoldier;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleMovement?.Stop();
        _moduleMovement?.SetPathfinderSettings(new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, false, 0, true));
        if (unit.Rigidbody is { } body)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        _useAbilities = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
        _onGetPath = OnGetPath;
        if (_moduleMovement is not null)
        {
            // Subscribed from construction on, so a path answer can come before the state is
            // current; OnGetPath drops it.
            _moduleMovement.OnGetPathEvent += _onGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
        }
        // Missing unit data gives no ids, and an id without a record is skipped, so the list ends
        // up with none, one or two weapons.
        var ids = unit.Data?.Weapon ?? [];
        if (ids.Length > 0 && WeaponProvider.Instance.GetItem(ids[0]) is { } first)
            weapons.Add(first);
        if (ids.Length > 1 && WeaponProvider.Instance.GetItem(ids[1]) is { } second)
            weapons.Add(second);
        weapons.Sort((a, b) => a.Range.CompareTo(b.Range));
    }

    public float JumpCoolDownTimer { get => _jumpCoolDownTimer; set => _jumpCoolDownTimer = value; }

    public Graph? MovePlace => _movePlace;

    public bool IsJumping => _jumpCoroutine is not null;

    protected BattleSceneUnitModuleAction? ActionModule => _moduleAction;

    protected override void OnExit()
    {
        if (_owner.Rigidbody is { } body)
            body.UseGravity = true;
        if (_moduleMovement is not { } move)
            return;
        // Unsubscribes before stopping, so that a path event raised from here on no longer reaches
        // OnGetPath.
        ClearHooks();
        move.Stop();
    }

    public override void Update()
    {
        if (_jumpCoolDownTimer > 0f)
            _jumpCoolDownTimer -= _owner.Runtime.Clock.DeltaTime;
    }

    public override void PostUpdate()
    {
        if (_owner.GetState(UnitStateType.IsDead))
            return;
        // Matches only when the target module exists but holds no unit. Without the module the
        // method goes on, and the later steps deal with the null themselves.
        if (_moduleTarget is { TargetUnit: null } target)
        {
            OnNoTarget();
            target.GetPlayerPosition();
            return;
        }
        // Tested before the leap, so that a stun, a leap under way, a weapon in use or a
        // subclass's hold is not cut short by a new decision.
        if (_owner.GetState(UnitStateType.IsStunned) || _jumpCoroutine is not null || _owner.Weapon is { IsUse: true } || IsHeld())
            return;
        // A due leap ends the tick even when JumpTarget finds no landing cell.
        if (_jumpCoolDownTimer <= 0f)
        {
            JumpTarget();
            return;
        }
        // Both answers are taken before ChangeWeapon may swap the weapon, so a swap does not alter
        // this tick's choice to walk.
        var sight = _moduleAttack?.IsOnSight() ?? false;
        var range = _moduleAttack?.IsInRange() ?? false;
        if (UseAbility())
            return;
        if (sight)
        {
            ChangeWeapon();
            if (range)
                return;
        }
        // Reached without sight of the target, or with sight but out of range.
        MoveTarget();
    }

    protected virtual void OnNoTarget() => Log.Error(NoTargetLog);

    /// <summary>
    /// Extra condition for PostUpdate to wait; a subclass returns true to hold back every decision
    /// after the target check.
    /// </summary>
    protected virtual bool IsHeld() => false;

    /// <summary>A leap onto the farthest ground cell within 5 columns and rows of the target; false without one or a target.</summary>
    public bool JumpTarget()
    {
        if (_jumpCoolDownTimer > 0f)
            return false;
        // Leaves the timer alone when there is no target cell, grid or movement module, so the
        // leap stays due.
        if (_moduleTarget?.TargetUnit?.CurrentGraph is not { } targetCell || _owner.Grid?.GraphsOriginal is not { } grid
            || _moduleMovement is not { } move)
            return false;
        _owner.SetLayer(SortLayersType.Jump);
        // Set before a landing cell is known, so a search that finds none also waits 5 s, and the
        // ticks between go on to abilities and weapons.
        _jumpCoolDownTimer = JumpCoolDownTime;
        var centre = _moduleTarget.TargetUnit!.Position;
        // Farthest first, so the first level cell met is the answer: with cells at distances 6, 5
        // and 3 and the one at 6 not horizontal, the leap goes to 5.
        var candidates = PathFinder.GetNeighborhood(targetCell.X, targetCell.Y, grid, JumpReach)
            .Where(c => c.IsFree && c != targetCell)
            .OrderByDescending(c => Vector3.Distance(c.Position, centre));
        foreach (var cell in candidates)
        {
            if (!cell.IsHorizontal)
                continue;
            // Ends the current walk first, so that walk and leap do not both move the unit.
            move.Stop();
            _jumpCoroutine = move.Jump(cell, 0f, JumpEnd);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Callback of the leap started in JumpTarget. Clearing the routine is what lets PostUpdate
    /// decide again; without this call the boss would stay idle.
    /// </summary>
    public void JumpEnd(Graph landing)
    {
        _ = landing;
        _jumpCoroutine = null;
        TweenHelper.Shake(Camera.Main(_owner.Runtime), LandingShake, LandingShakeSeconds);
    }

    public bool UseAbility()
    {
        // Sight is required here, so without it the boss goes on to walk instead.
        if (_useAbilities.Count == 0 || _moduleTarget is not { } target || !target.OnSight() || _moduleAbility is not { } abilities)
            return false;
        return abilities.Use(_useAbilities.RandomElement(Random).StaticAbility.Id);
    }

    /// <summary>Holds the shortest-ranged weapon that reaches the target, then attacks with it.</summary>
    public void ChangeWeapon()
    {
        if (_owner.Weapon is { IsUse: true })
            return;
        if (_moduleTarget?.TargetUnit is { } target)
        {
            // Measured in the X-Y plane only, so a difference in depth does not put a weapon out
            // of reach.
            var d = Vector2.Distance(new Vector2(target.Position.X, target.Position.Y), new Vector2(_owner.Position.X, _owner.Position.Y));
            foreach (var record in weapons)
            {
                // With ranges 4 and 12 and the target at 7, the first is passed over and the
                // second taken. A target at exactly 4 is already too far for the first.
                if (d >= record.Range)
                    continue;
                // The weapon in hand is kept as it is, without another SetWeapon and Initialize.
                if (_owner.Weapon?.Data?.Id == record.Id)
                    break;
                if (IsCoolingDown(record))
                    continue;
                _owner.SetWeapon(record.Id);
                _owner.Weapon?.Initialize();
                break;
            }
        }
        // Also tried when no record reaches or all in reach are cooling down; the attack then goes
        // to the weapon already held.
        if (AttackTarget())
            _moduleMovement?.Stop();
    }

    /// <summary>Whether a weapon in reach is passed over for the next one.</summary>
    protected virtual bool IsCoolingDown(Static.Weapon record) => false;

    public bool AttackTarget()
    {
        if (_moduleAttack is not { } attack || !attack.IsCanAttack())
            return false;
        // The result of Attack is not passed on: true means that an attack was allowed and tried.
        attack.Attack();
        return true;
    }

    /// <summary>
    /// Returns true whether or not a walk was asked for; a walk already under way is left to finish
    /// and is not aimed anew.
    /// </summary>
    public bool MoveTarget()
    {
        if (_moduleMovement is { } move && !move.IsBusy && !move.IsActive)
            MoveToPlaceNearPlayer();
        return true;
    }

    /// <summary>Walks to the ground cell farthest from the target that the held weapon still covers.</summary>
    public bool MoveToPlaceNearPlayer()
    {
        _movePlace = null;
        var target = _moduleTarget?.TargetUnit;
        var grid = _owner.Grid?.GraphsOriginalList;
        if (target is not null && grid is not null)
        {
            // Without a weapon the range is 0, so no cell passes the test below and the target's
            // own cell becomes the destination.
            var range = _owner.Weapon?.Data?.Range ?? 0f;
            var centre = target.Position;
            var best = -1f;
            foreach (var cell in grid)
            {
                if (!cell.IsFree || !cell.IsHorizontal || cell == target.CurrentGraph)
                    continue;
                var d = Vector3.Distance(cell.Position, centre);
                // Keeps the farthest cell strictly inside the range: with range 8 and cells at 3,
                // 9 and 6 it takes 3, skips 9 and ends on 6. Of two equally far cells the earlier
                // one stays.
                if (d >= range || d <= best)
                    continue;
                best = d;
                _movePlace = cell;
            }
        }
        _moduleMovement?.SetDestination(_movePlace ?? target?.CurrentGraph);
        return _movePlace is not null;
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (!IsCurrent || _moduleMovement is not { } move)
            return;
        // An error leads to a random destination, a usable path to the walk, and an empty path to
        // a leap, which JumpTarget refuses while its timer still runs.
        if (isError)
            move.GetRandom();
        else if (path is { Count: > 0 })
            move.Play();
        else
            JumpTarget();
    }
}
