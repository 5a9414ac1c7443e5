/*
 * Moves a grounded boss by leaps and random walks, leaving the leap rule and the handling of found
 * paths to subclasses. When no action, walk or leap is under way, PostUpdate tries an ability and
 * otherwise calls MoveTarget. That leaps onto the player's cell if the timer is due and the
 * subclass agrees, or, while the timer runs, asks the movement module for a random destination,
 * answered through OnGetPath and the subclass's OnPath. The event subscriptions are made in
 * OnEnter and released in OnExit, so the two must stay paired.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What both toads share: grounded and kinematic, abilities first while standing on level ground, and
/// every 5 s a decision whether to leap onto the player's ground cell, wandering in between.
/// </summary>
public abstract class AiStateBossToad : AiState
{
    public const float JumpCoolDownTime = 5f;

    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    private readonly PathFinder.Settings _settings;
    private Routine? _delayCoroutine;
    private Routine? _delayReplaceCoroutine;
    /// <summary>
    /// The player's ground cell as last looked up. It is renewed at each due leap decision, so in
    /// between it can lag behind the player.
    /// </summary>
    private Graph? _playerPosition;
    private List<BattleSceneAbility> _useAbilities = [];
    /// <summary>
    /// Starts at 0, so the first MoveTarget is a leap decision.
    /// </summary>
    private float _jumpCoolDownTimer;
    private readonly Action<int, int> _onStep;
    private readonly Action<List<Graph>, bool> _onGetPath;
    private readonly Action _onJumpEnd;

    protected AiStateBossToad(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _settings = new PathFinder.Settings(PathFinder.MoveType.Walk, unit.Data?.JumpPower ?? 0f, false, 0, true);
        if (unit.Rigidbody is { } body)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        // With gravity off the unit would not drop by itself, so it is set on the ground here.
        if (unit.Grid?.GetPositionGround(unit.Position) is { } ground)
            unit.SetPosition(ground, false);
        _moduleMovement?.Stop();
        _moduleMovement?.SetPathfinderSettings(_settings);
        _onStep = OnStep;
        _onGetPath = OnGetPath;
        _onJumpEnd = OnJumpEnd;
    }

    public float JumpCoolDownTimer { get => _jumpCoolDownTimer; set => _jumpCoolDownTimer = value; }

    public Graph? PlayerPosition => _playerPosition;

    protected BattleSceneUnitModuleMovementGraph? Movement => _moduleMovement;

    /// <summary>Whether the player's ground cell is one to leap onto.</summary>
    protected abstract bool LeapAllowed(Graph player);

    /// <summary>The answer to a search that found no error.</summary>
    protected abstract void OnPath(List<Graph> path);

    protected override void OnEnter()
    {
        if (_moduleMovement is { } move)
        {
            // Each subscription is paired at once with its removal, which ClearHooks carries out
            // on exit.
            move.OnStepEvent += _onStep;
            Hooks.Add(move, this, static (source, state) => source.OnStepEvent -= state._onStep);
            move.OnGetPathEvent += _onGetPath;
            Hooks.Add(move, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
            move.OnJumpEnd += _onJumpEnd;
            Hooks.Add(move, this, static (source, state) => source.OnJumpEnd -= state._onJumpEnd);
        }
        _useAbilities = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
    }

    protected override void OnExit() => ClearHooks();

    protected override void OnClear()
    {
        StateMachine.StopDelayAction(_delayCoroutine);
        StateMachine.StopDelayAction(_delayReplaceCoroutine);
        _delayCoroutine = null;
        _delayReplaceCoroutine = null;
    }

    public override void Update()
    {
        if (_jumpCoolDownTimer > 0f)
            _jumpCoolDownTimer -= _owner.Runtime.Clock.DeltaTime;
    }

    public override void PostUpdate()
    {
        if (_moduleAction is { IsBusy: true } || _moduleMovement is { IsMoving: true })
            return;
        if (_playerPosition is null)
            GetPlayerPosition();
        // The leap is checked first, so no ability is tried in mid-air, and an accepted ability
        // means no new movement in this tick.
        if (_moduleMovement is { JumpCoroutine: null } && !UseAbility())
            MoveTarget();
    }

    /// <summary>
    /// Stores null when the owner has no player target or no ground cell is found; MoveTarget then
    /// does not leap.
    /// </summary>
    public void GetPlayerPosition() =>
        _playerPosition = BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.ClosedGround);

    public bool UseAbility()
    {
        if (_owner.CurrentGraph is not { IsHorizontal: true } || _useAbilities.Count == 0 || _moduleAbility is not { } abilities)
            return false;
        if (!abilities.Use(_useAbilities.RandomElement(Random).StaticAbility.Id))
            return false;
        // Stops only after the ability has been accepted, so a refusal does not disturb the
        // movement.
        _moduleMovement?.Stop();
        return true;
    }

    public bool MoveTarget()
    {
        if (_moduleMovement is not { } move)
            return false;
        if (_jumpCoolDownTimer <= 0f)
        {
            GetPlayerPosition();
            // The 5 s are spent whether or not a leap follows: if the player stands on the boss's
            // own cell or LeapAllowed says no, the next ticks wander until the timer runs out.
            _jumpCoolDownTimer = JumpCoolDownTime;
            if (_playerPosition is { } player && player != _owner.CurrentGraph && LeapAllowed(player))
            {
                move.Stop();
                // No landing callback is passed, because PostUpdate follows the leap through the
                // module's JumpCoroutine.
                move.Jump(player, 0f, null);
                return true;
            }
            return false;
        }
        if (move.IsMoving)
            return false;
        // Only asks for a walk; the path, or an error, is dealt with in OnGetPath.
        move.GetRandom();
        return true;
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (!IsCurrent)
            return;
        // Zeroing the timer makes the next MoveTarget a leap decision, so a boss that finds no
        // walk may leap away instead of asking for another at once.
        if (isError)
        {
            _jumpCoolDownTimer = 0f;
            return;
        }
        // Subclasses receive an empty list in place of null, so testing Count is enough for them.
        OnPath(path ?? []);
    }

    public void OnStep(int x, int y)
    {
    }

    public void OnJumpEnd()
    {
    }
}
