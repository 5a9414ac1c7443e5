/*
 * Moves the unit onto, along and off a stair, and walks it toward the stair-top helper.
 * StairEntryStep runs before Update picks the climbing, sliding or free step, so a climb begun or
 * ended here already decides which step runs in that frame. The stair is InteractionObject, which
 * the base class sets and clears from trigger events. While it is null, entry and climbing do
 * nothing and the helper step may act.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleMovementInputPlayer
{
    /// <summary>Ends a running slide, sets the aim to climbing, then climbs.</summary>
    public override void StartClimbing(BattleFieldSceneWall? wall)
    {
        // Must come before SetTarget: ending a slide switches the animator to Idle, which would
        // otherwise overwrite the Climbing mode.
        EndSlide();
        _moduleCustomAnimator?.SetTarget(TargetObject(), BattleSceneUnitModuleCustomAnimation.Mode.Climbing);
        base.StartClimbing(wall);
    }

    /// <summary>Stops climbing, sets the aim back to idle, and leaves the climbing animations.</summary>
    public override void EndClimbing(BattleFieldSceneWall? wall)
    {
        base.EndClimbing(wall);
        // Reached even when the unit was not climbing, because the early return is inside the base
        // method. The clip test below keeps such a call from cutting off a jump or another
        // animation.
        _moduleCustomAnimator?.SetTarget(TargetObject(), BattleSceneUnitModuleCustomAnimation.Mode.Idle);
        if (OwnerUnit is { } unit && (unit.GetCurrentAnimClip("climb_up", 0) || unit.GetCurrentAnimClip("climb_idle", 0) || unit.GetCurrentAnimClip("climb_down", 0)))
            unit.PlayAnimation("idle", false);
    }

    /// <summary>Leaves the stair for good: climbing ends and the stair cannot be entered until its trigger is left.</summary>
    private void LeaveStair(BattleFieldSceneWallStair stair)
    {
        EndClimbing(stair);
        ModuleInteraction?.ForceExit(stair);
    }

    private GameObject? TargetObject() => _targetModule?.Target is { } target && IsAlive(target) ? target.GameObject : null;

    private void StairEntryStep(Vector2 input)
    {
        if (InteractionObject is not { } stair || Owner is null)
            return;
        var feet = Owner.PositionStay;
        var upOk = stair.GetDirection(feet, 1);
        var downOk = stair.GetDirection(feet, -1);
        // The stick scaled by JumpPower: (0.5, 1) with a power of 8 gives (4, 8, 0). After an exit
        // FreeStep runs in the same frame and may replace it.
        var push = new Vector3(input.X * JumpPower, input.Y * JumpPower, 0f);
        if (!GetState(UnitMovementStatesType.IsClimbing))
        {
            var s = _settings.AxisYStairStartMove;
            if ((input.Y >= s && upOk) || (input.Y <= -s && downOk))
            {
                StartClimbing(stair);
                // Works only after StartClimbing has ended any slide, since Rotate is ignored
                // while sliding.
                Rotate(Vector3.Zero, false);
            }
            return;
        }
        // With the feet touching, only a push toward a closed end leaves the stair; a sideways
        // stick is ignored.
        if (_moduleCollision?.IsFeet ?? false)
        {
            if ((input.Y > 0f && !upOk) || (input.Y < 0f && !downOk))
            {
                LeaveStair(stair);
                SetVelocity(push);
            }
            return;
        }
        if (MathF.Abs(input.X) > _settings.AxisXStairEndMove)
        {
            LeaveStair(stair);
            SetVelocity(push);
            return;
        }
        if ((input.Y > 0f && !upOk) || (input.Y < 0f && !downOk))
        {
            // In mid-air at an end: the unit stays inside the trigger and may climb on again.
            EndClimbing(stair);
            SetVelocity(push);
        }
    }

    private void ClimbingStep(Vector2 input)
    {
        if (OwnerUnit is not { } unit || InteractionObject is not { } stair)
            return;
        if (input.Y != 0f)
        {
            PlayStairStep();
            var clip = input.Y > 0f ? "climb_up" : "climb_down";
            if (!unit.GetCurrentAnimClip(clip, 0))
                unit.PlayAnimation(clip, false);
        }
        else if (!unit.GetCurrentAnimClip("climb_idle", 0))
        {
            unit.PlayAnimation("climb_idle", false);
        }
        var position = unit.Transform.Position;
        // Draws the unit to the stair's centre line by a share of the remaining gap: 15% at a
        // frame time of 1/60, all of it from 1/9 up.
        unit.Transform.Position = Vector3.Lerp(position, new Vector3(stair.Transform.Position.X, position.Y, position.Z), Mathf.Clamp01(Runtime.Clock.DeltaTime * 9f));
        // Between the two thresholds no velocity is written; gravity is off, so the damping in
        // FixedUpdate brings the unit to rest.
        var v = Velocity;
        if (input.Y >= _settings.AxisYStairMove)
        {
            if (v.Y < JumpPower)
                SetVelocity(new Vector3(0f, JumpPower, 0f));
        }
        else if (input.Y <= -_settings.AxisYStairMove)
        {
            SetVelocity(new Vector3(0f, -JumpPower, v.Z));
        }
    }

    private void StairHelperStep(Vector2 input, bool grounded)
    {
        // Runs after the free step, so the velocity set below replaces the walking one while the
        // stick is held down past -0.8.
        if (_stairHelper is not { IsActive: true } helper || InteractionObject is not null || input.Y >= -0.8f || !grounded)
            return;
        var x = Transform.Position.X;
        var v = Velocity;
        if (helper.Position.X > x)
        {
            RotateInstant(new Vector3(0f, 90f, 0f));
            SetVelocity(new Vector3(MoveSpeed, v.Y, v.Z));
        }
        else if (helper.Position.X < x)
        {
            RotateInstant(new Vector3(0f, -90f, 0f));
            SetVelocity(new Vector3(-MoveSpeed, v.Y, v.Z));
        }
    }
}
