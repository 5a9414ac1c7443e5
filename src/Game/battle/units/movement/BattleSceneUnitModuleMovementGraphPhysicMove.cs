using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A path mover that walks with a dynamic body under gravity instead of eased steps: each frame it
/// nudges the body toward the next cell and counts the cell reached within 1 unit; grid jumps become
/// rigid-body jumps.
/// </summary>
/// <remarks>
/// Unlike the plain path mover it searches the same way (its own worth array, the request cooldown
/// counted down each frame), so its physics walking state gets real answers instead of errors.
/// </remarks>
public class BattleSceneUnitModuleMovementGraphPhysicMove : BattleSceneUnitModuleMovementGraph
{
    /// <summary>A path is being walked.</summary>
    public bool Move;

    private BattleSceneUnitModuleCollisions? _collisionModule;

    public BattleSceneUnitModuleCollisions? CollisionModule => _collisionModule;

    public override bool IsActive => Move;

    public override bool IsMoving => Move;

    /// <summary>Always grounded while broken; otherwise ground within 1.5 below the centre and not rising.</summary>
    public override bool IsGrounded
    {
        get
        {
            if (Owner is null)
                return false;
            if (Owner.GetState(UnitStateType.IsBroken))
            {
                SetState(UnitMovementStatesType.IsGrounded, true);
                return true;
            }
            var vy = RoundTenth(OwnerUnit?.Rigidbody?.Velocity.Y ?? 0f);
            var from = Owner.Position;
            var grounded = UnitHelper.CheckSigh(from, from - new Vector3(0f, GroundProbeLength, 0f), LayerMask.Ground) && vy < 0.1f;
            OwnerUnit?.PlayAnimationBool("IsGround", grounded);
            SetState(UnitMovementStatesType.IsGrounded, grounded);
            return grounded;
        }
    }

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _collisionModule = Owner?.GetModule<BattleSceneUnitModuleCollisions>(false, true);
    }

    protected override void OnInitialize()
    {
        if (Owner?.CurrentGraph is { } cell)
            RotateToTarget(cell, false);
        if (Owner?.Grid is { GraphsOriginal: not null } builder)
            WorthGraph = WorthFor(builder);
        InitializeSettings();
        Move = false;
        if (OwnerUnit?.Rigidbody is { } body)
        {
            // A parked unit's body touches nothing; this one walks on the floors.
            body.DetectCollisions = true;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        RefreshPosition();
    }

    public override void StartMove()
    {
        if (Owner is null || Owner.GetState(UnitStateType.IsDead))
            return;
        if (OwnerUnit?.Rigidbody is { } body)
            body.IsKinematic = false;
        if (Log.IsListening(LogLevel.Info))
            Log.Info("START " + Path.Count);
        RefreshPosition();
        Index = -1;
        NextStep(false);
    }

    public override void NextStep(bool firstStep)
    {
        _ = firstStep;
        if (Path.Count > 0 && Index + 1 < Path.Count)
        {
            Move = true;
            Index++;
            SetStepTarget(Path[Index]);
            Log.Info("next step");
            OnStep(Path[Index]);
            OnStepEvent?.Invoke(Path[Index].X, Path[Index].Y);
            return;
        }
        Move = false;
        OnPathEndEvent?.Invoke();
    }

    public override void Stop()
    {
        Move = false;
        base.Stop();
    }

    /// <summary>The current cell becomes the step's target cell.</summary>
    public void EndStep()
    {
        if (Owner is null || Target is null)
            return;
        Owner.SetPosition(Target, false);
        // Every step after the first records the cell twice, as the walk always has.
        if (Index > 0)
            Owner.SetPosition(Target, false);
    }

    protected override void OnStep(Graph graph)
    {
        if (Owner is null || Settings is not { Type: PathFinder.MoveType.Walk, JumpDistance: > 0f })
            return;
        if (Owner.CurrentGraph is not { } current || !Contains(current.Warps, graph))
            return;
        StopJump();
        Jump2(graph, 1f, OnBodyJumpEnd);
    }

    protected override void Update()
    {
        if (PathFinderCooldownTimer > 0f)
            TickCooldown(Runtime.Clock.DeltaTime);
        if (!Move || Owner is null || Target is not { } target || Owner.CurrentGraph is not { } current || OwnerUnit?.Rigidbody is not { } body)
            return;
        var position = Owner.Transform.Position;
        var speed = OwnerUnit.Data?.MoveSpeed ?? 0f;
        var step = Runtime.Clock.FixedDeltaTime;
        if (target.X == current.X)
        {
            if (Vector3.Distance(new Vector3(target.Position.X, position.Y, 0f), position) <= 1f)
            {
                Reached();
                return;
            }
            body.MovePosition(position + new Vector3(MathF.Sign(target.Position.X - position.X) * step * speed, 0f, 0f));
            return;
        }
        if (Vector3.Distance(new Vector3(position.X, target.Position.Y, 0f), position) <= 1f)
        {
            Reached();
            return;
        }
        body.MovePosition(position + new Vector3(0f, MathF.Sign(target.Position.Y - position.Y) * step * speed * 5f, 0f));
    }

    private void Reached()
    {
        EndStep();
        NextStep(false);
    }

    private void OnBodyJumpEnd(Graph cell)
    {
        _ = cell;
        if (IsGrounded)
        {
            RefreshPosition();
            var current = Owner?.CurrentGraph;
            while (Path.Count > 0 && Path[0] != current)
                Path.RemoveAt(0);
            JumpCoroutine = null;
            StartMove();
            return;
        }
        JumpCoroutine = null;
        OnPathEndEvent?.Invoke();
    }
}
