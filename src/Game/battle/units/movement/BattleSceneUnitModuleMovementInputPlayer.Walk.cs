/*
 * Steers the unit off the stairs: walking, jumping, sliding down a wall and jumping away from it.
 * Update runs either FreeStep or SlideStep by the IsSliding state, then WallJumpStep in both
 * cases. FreeStep starts slides and SlideStep ends them. All steps write the body's velocity
 * directly, so the last write in a frame wins, and they share the grounded value Update read at
 * its start.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleMovementInputPlayer
{
    public const float SlideFallSpeed = 4f;
    /// <summary>
    /// Small downward speed written while walking on the ground, in place of the body's own
    /// vertical speed.
    /// </summary>
    public const float GroundHoldSpeed = -0.4f;

    /// <summary>A slide is allowed unless the unit moves mostly toward its facing.</summary>
    public bool CheckSlide()
    {
        // _slideVector is the normalized last movement. Facing right, a straight fall gives 0 and
        // passes, while a level move to the right gives 1 and is refused.
        var s = RoundTenth(_slideVector.X);
        return GetDirection() switch
        {
            UnitDirectionType.Right => s <= 0.8f,
            UnitDirectionType.Left => s >= -0.8f,
            _ => true,
        };
    }

    /// <summary>Starts sliding down the wall on side <paramref name="dir"/> (Right unless Left), facing it.</summary>
    public override void StartSlide(int dir)
    {
        if (!CheckSlide())
            return;
        base.StartSlide(dir);
        // Set after the base call, which may end a climb and so put the animator back to Idle.
        _moduleCustomAnimator?.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Sliding);
        var left = dir == (int)UnitDirectionType.Left;
        // IsSliding is already set, so the ordinary Rotate would be ignored.
        RotateInstant(new Vector3(0f, left ? -90f : 90f, 0f));
        SetVelocity(new Vector3(left ? -1f : 1f, -SlideFallSpeed, Velocity.Z));
    }

    public override void EndSlide()
    {
        // Lets callers end a slide without checking for one; the animator mode is left alone when
        // none was running.
        if (!GetState(UnitMovementStatesType.IsSliding))
            return;
        base.EndSlide();
        _moduleCustomAnimator?.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Idle);
    }

    private void FreeStep(Vector2 input, bool grounded)
    {
        Rotate(_rotation, false);
        var target = _targetModule?.Target;
        var targetSide = target is not null && IsAlive(target) && Owner is not null ? MathF.Sign(target.Position.X - Owner.Position.X) : 0;
        var hasTarget = target is not null && IsAlive(target);
        var inSight = _targetModule?.OnSight() ?? false;
        // Wall slides need a living weapon of the Light class; with any other, or none, the unit
        // just falls along the wall.
        var lightWeapon = OwnerUnit?.Weapon is { Data.ClassType: WeaponArmorClassType.Light } weapon && IsAlive(weapon);
        var v = Velocity;
        if (input.X > _settings.AxisXMove)
        {
            if (WallOnRight())
            {
                if (lightWeapon && input.X > _settings.AxisXStartSlideWall && !grounded && v.Y < 0f && !GetState(UnitMovementStatesType.IsClimbing))
                    StartSlide((int)UnitDirectionType.Right);
            }
            else
            {
                // With a MoveSpeed of 6 this gives (6, -0.4) on the ground, and 3 sideways with
                // the vertical speed kept in the air.
                SetVelocity(grounded ? new Vector3(MoveSpeed, GroundHoldSpeed, v.Z) : new Vector3(0.5f * MoveSpeed, v.Y, v.Z));
                PlayStep(grounded);
                // A visible target behind keeps the unit aiming backward while it walks.
                if ((targetSide > 0 && inSight) || !hasTarget || !inSight)
                    Rotate(new Vector3(0f, 90f, 0f), false);
            }
        }
        else if (input.X < -_settings.AxisXMove)
        {
            if (WallOnLeft())
            {
                if (lightWeapon && input.X < -_settings.AxisXStartSlideWall && !grounded && v.Y < 0f && !GetState(UnitMovementStatesType.IsClimbing))
                    StartSlide((int)UnitDirectionType.Left);
            }
            else
            {
                SetVelocity(grounded ? new Vector3(-MoveSpeed, GroundHoldSpeed, v.Z) : new Vector3(-0.5f * MoveSpeed, v.Y, v.Z));
                PlayStep(grounded);
                if ((targetSide < 0 && inSight) || !hasTarget || !inSight)
                    Rotate(new Vector3(0f, 270f, 0f), false);
            }
        }
        // Last, so that a jump's velocity replaces the walking velocity written above.
        JumpStep(input, grounded);
    }

    private void JumpStep(Vector2 input, bool grounded)
    {
        var climbing = GetState(UnitMovementStatesType.IsClimbing);
        if (!climbing && grounded && input.Y > _settings.AxisYMove)
        {
            var h = input.X > _settings.AxisXMove ? 0.5f * MoveSpeed : input.X < -_settings.AxisXMove ? -0.5f * MoveSpeed : 0f;
            // A wall on the side of the jump removes the sideways part, so the unit rises straight
            // up.
            if ((h > 0f && WallOnRight()) || (h < 0f && WallOnLeft()))
                h = 0f;
            OwnerUnit?.PlayAnimation("jump", false);
            AudioManager.Instance?.PlayOneShot(SoundSet.Jump);
            SetVelocity(new Vector3(h, JumpPower, 0f));
        }
        // On the frame of the jump itself grounded is still true, so "fly" cannot replace the
        // "jump" clip just started.
        if (!climbing && MathF.Abs(Velocity.Y) > 1.5f && !grounded && OwnerUnit is { } unit
            && !unit.GetCurrentAnimClip("jump", 0) && !unit.GetCurrentAnimClip("fly", 0))
            unit.PlayAnimation("fly", false);
    }

    private void SlideStep(Vector2 input, bool grounded)
    {
        if (!CheckSlide())
        {
            EndSlide();
            return;
        }
        // Stick down with little sideways push lets go of the wall.
        if (input.Y < 0f && MathF.Abs(input.X) < _settings.AxisXStartSlideWall)
        {
            EndSlide();
            return;
        }
        // Neither sensor touches: the wall has ended. This is tested only once the animator is in
        // its Sliding mode.
        if (_moduleCustomAnimator?.СurrentMode == BattleSceneUnitModuleCustomAnimation.Mode.Sliding
            && !(_moduleCollision?.IsFront ?? false) && !(_moduleCollision?.IsBack ?? false))
        {
            EndSlide();
            return;
        }
        var v = Velocity;
        // A slide writes a fall speed of 4 each frame, so a vertical speed of 1 or less on the
        // ground means the floor has stopped it.
        if (MathF.Abs(v.Y) <= 1f && grounded)
        {
            EndSlide();
            return;
        }
        // A push toward a side without a wall ends the slide; a push into the wall keeps the unit
        // pressed against it.
        if (input.X > _settings.AxisXMove)
        {
            if (!WallOnRight())
            {
                EndSlide();
                return;
            }
            v.X = 1f;
        }
        else if (input.X < -_settings.AxisXMove)
        {
            if (!WallOnLeft())
            {
                EndSlide();
                return;
            }
            v.X = -1f;
        }
        SetVelocity(new Vector3(v.X, -SlideFallSpeed, v.Z));
    }

    /// <summary>
    /// Looks for the wall with its own probes and not through IsSliding, so it still works in the
    /// frame where a push away has just ended the slide.
    /// </summary>
    private void WallJumpStep(Vector2 input, bool grounded)
    {
        if (_reflectJump <= 0 || Owner is null || grounded || GetState(UnitMovementStatesType.IsClimbing) || input.Y <= _settings.AxisYStartReflectJump)
            return;
        var feet = Owner.PositionStay;
        // Ground within 2 below the feet refuses the jump.
        if (UnitHelper.CheckSigh(feet, feet - new Vector3(0f, 2f, 0f), LayerMask.Ground))
            return;
        var centre = Owner.Position;
        float angle;
        // The stick must point away from the wall: pushed right, it needs a wall within 1 to the
        // left. The angle of 90 then gives a sign of 1, so a MoveSpeed of 6 launches at 3 to the
        // right.
        if (input.X > _settings.AxisXStartReflectJump && UnitHelper.CheckSigh(centre, centre - Vector3.UnitX, LayerMask.Ground))
            angle = 90f;
        else if (input.X < -_settings.AxisXStartReflectJump && UnitHelper.CheckSigh(centre, centre + Vector3.UnitX, LayerMask.Ground))
            angle = -90f;
        else
            return;
        // A slide left running would write its fall speed over the jump on a later frame.
        EndSlide();
        SetVelocity(new Vector3(MathF.Sign(angle) * 0.5f * MoveSpeed, JumpPower, 0f));
        _reflectJump--;
        _reflectJumpParticle?.Play();
        AudioManager.Instance?.PlayOneShot(SoundSet.Jump);
        RotateInstant(new Vector3(0f, angle, 0f));
        OwnerUnit?.PlayAnimation("wall_jump", true);
        // Update stops steering while the unit is stunned, so the stick cannot overwrite the
        // launch velocity at once.
        OwnerUnit?.SetStun(0.3f);
    }
}
