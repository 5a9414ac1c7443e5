/*
 * Turns the frame's movement into what the player sees and hears: animator values, the aim line,
 * and step and landing sounds. AnimationUpdate runs last in Update, so it reads the velocity and
 * climbing state the movement steps have just left. FreeStep and ClimbingStep ask for a step sound
 * on each frame that calls for one, and the tracks' own playing state sets the rhythm. Landing
 * sounds come from the IsGrounded getter instead.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleMovementInputPlayer
{
    private static readonly float[] _aimLineSteps = [1.5f, 4f, 8f, 18f];

    /// <summary>The walk, aim and combat values of the animator, and the aim line.</summary>
    public override void AnimationUpdate(Vector2 input)
    {
        if (OwnerUnit is not { } unit)
            return;
        var moving = MathF.Abs(input.X) > _settings.AxisXMove || MathF.Abs(Velocity.X - 0.5f) > _settings.AxisXMove;
        unit.AnimationFloat("MoveSpeed", moving ? 1f : 0f, false);
        Vector3 from = unit.Weapon is { } weapon && IsAlive(weapon) ? weapon.Transform.Position : unit.Position;
        if (_targetModule?.Target is { } target && IsAlive(target))
        {
            var canAttack = _moduleAttack?.IsCanAttack() ?? false;
            unit.PlayAnimationBool("Aim", canAttack);
            unit.PlayAnimationBool("Combat", canAttack);
            var side = target.Position.X - unit.Transform.Position.X;
            // 1 when the stick points toward the target, else -1; a centred stick also gives -1,
            // since neither comparison holds.
            unit.Animator?.SetInteger("Direction", (input.X > 0f && side > 0f) || (input.X < 0f && side < 0f) ? 1 : -1);
            DrawAimLine(from, target.Position - from);
            return;
        }
        unit.PlayAnimationBool("Combat", false);
        unit.PlayAnimationBool("Aim", false);
        DrawAimLine(from, GetState(UnitMovementStatesType.IsClimbing) ? Vector3.UnitY : unit.Transform.Forward);
    }

    private void DrawAimLine(Vector3 from, Vector3 direction)
    {
        // A zero direction, as with a target exactly at the weapon, has no length to divide by and
        // would normalize to NaN points.
        if (_targetLineRender is null || direction == Vector3.Zero)
            return;
        var d = Vector3.Normalize(direction);
        if (_targetLineRender.PositionCount != _aimLineSteps.Length)
            _targetLineRender.PositionCount = _aimLineSteps.Length;
        // From (2, 1, 0) aiming right, the points fall at x = 3.5, 6, 10 and 20.
        for (var i = 0; i < _aimLineSteps.Length; i++)
            _targetLineRender.SetPosition(i, from + d * _aimLineSteps[i]);
    }

    /// <summary>A footstep, alternating the two tracks; none while one still plays.</summary>
    private void PlayStep(bool grounded)
    {
        if (!grounded || (_stepTrack_1?.IsPlaying ?? false) || (_stepTrack_2?.IsPlaying ?? false))
            return;
        PlayAlternating(_stepTrack_1, _stepTrack_2);
    }

    private void PlayStairStep()
    {
        if ((_stepStairTrack_1?.IsPlaying ?? false) || (_stepStairTrack_2?.IsPlaying ?? false))
            return;
        PlayAlternating(_stepStairTrack_1, _stepStairTrack_2);
    }

    /// <summary>
    /// Walking and stair steps share _audioTrackPeriod, so the alternation carries over from one
    /// kind to the other. The flip and the count advance even without an audio manager.
    /// </summary>
    private void PlayAlternating(AudioManager.AudioTrack? first, AudioManager.AudioTrack? second)
    {
        var audio = AudioManager.Instance;
        if (_audioTrackPeriod == 1)
        {
            audio?.PlayTrack(second, false, false);
            _audioTrackPeriod = 0;
        }
        else
        {
            audio?.PlayTrack(first, false, false);
            _audioTrackPeriod = 1;
        }
        StepsPlayed++;
    }

    /// <summary>Footsteps and stair steps started, for the sandbox and the tests.</summary>
    public int StepsPlayed { get; private set; }

    /// <summary>Landing sounds played.</summary>
    public int LandingsPlayed { get; private set; }

    /// <summary>
    /// IsGrounded calls this before it stores the new grounded state, so further reads during the
    /// same landing stay silent.
    /// </summary>
    private void PlayLandingSound()
    {
        LandingsPlayed++;
        var track = Runtime.Random.Range(0, 100) < 51 ? _stepTrack_2 : _stepTrack_1;
        AudioManager.Instance?.PlayTrack(track, true, false);
    }
}
