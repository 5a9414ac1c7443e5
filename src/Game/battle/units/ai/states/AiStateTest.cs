/*
 * Turns a pointer release into a walk: Update finds the grid cell under the pointer and gives it
 * to the mover, and OnGetPath plays the path that comes back. OnEnter prepares the unit like the
 * walking chase, with walk settings, a kinematic body and a snap to the ground, and OnExit removes
 * the two event handlers.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A developer state (Test): the unit joins the player's side and walks to where the pointer is released.</summary>
public class AiStateTest : AiState
{
    private BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private PathFinder.Settings? _settings;

    public AiStateTest(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.Test;

    protected override void OnEnter()
    {
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        var data = _owner.Data;
        // For a unit that is not a walker, or has no data, the error is logged and the state still
        // runs, with the mover keeping its own settings.
        if (data?.MoveType == UnitMoveType.Walk)
            _settings = new PathFinder.Settings(PathFinder.MoveType.Walk, data.JumpPower, true, 0, false);
        else
            Log.Error(AiStateMoveWalk.WrongMoveTypeLog + (data?.MoveType ?? UnitMoveType.Free));
        if (_moduleMovement is not null)
        {
            // Each handler is paired with a hook for its removal, which ClearHooks relies on at
            // exit.
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
            _moduleMovement.OnPathEndEvent += OnPathEnd;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnPathEndEvent -= state.OnPathEnd);
        }
        if (_owner.Rigidbody is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        AiStateMoveWalk.SnapToGround(_owner);
        if (_settings is not null)
            _moduleMovement?.SetPathfinderSettings(_settings);
        Log.Error("TEST AI INITIATED");
        // The team is changed for good as far as this state goes: OnExit does not put the old one
        // back.
        _owner.SetTeam(0);
    }

    protected override void OnExit() => ClearHooks();

    public override void Update()
    {
        var input = _owner.Runtime.Input;
        // Acts only on the pass in which the pointer is released, and needs both a main camera and
        // a grid to turn the point into a cell.
        if (!input.PointerUp || Camera.Main(_owner.Runtime) is not { } camera || _owner.Grid is not { } builder)
            return;
        // The pointer has only X and Y, so Z is filled in with 0.
        var world = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
        _moduleMovement?.SetDestination(builder.GetGraphByPositionVerticalHorizontal(world, true));
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // A failed search leaves the unit as it is and only logs, in the tank's message format,
        // and then only when Info has a listener.
        if (!isError && path is { Count: > 0 })
            _moduleMovement?.Play();
        else
            if (Log.IsListening(LogLevel.Info))
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, AiStateMoveTank.PathErrorLog, isError ? "True" : "False", path?.Count ?? 0));
    }

    public void OnPathEnd() => Log.Info("move end");
}
