using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The movement module of a unit; the path-walking kinds derive from it.</summary>
public class BattleSceneUnitModuleMovement : BattleSceneUnitModule
{
    public static readonly Vector3 JumpGravity = new(0f, -9.8f, 0f);

    /// <summary>Ground probe: a line from the owner's centre point 1.5 straight down meets the ground.</summary>
    public virtual bool IsGrounded =>
        Owner is { } owner && UnitHelper.CheckSigh(owner.Position, owner.Position - new Vector3(0f, 1.5f, 0f), LayerMask.Ground);

    /// <summary>
    /// Throws the owner on a ballistic arc that reaches <paramref name="target"/> after
    /// <paramref name="time"/> seconds; a target below the unit is raised to its height, and the landing
    /// point is pushed half a unit further away so the unit does not stop short.
    /// </summary>
    public void Jump(Vector3 target, float time)
    {
        if (Owner is null || time <= 0f)
            return;
        var body = Owner is BattleSceneUnit unit ? unit.Rigidbody : Owner.GetComponent<Rigidbody>();
        if (body is null)
            return;
        var position = Owner.Transform.Position;
        if (target.Y < position.Y)
            target.Y = position.Y;
        target.X += target.X >= position.X ? 0.5f : -0.5f;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = JumpVelocity(position, target, time);
    }

    /// <summary>
    /// Turns the owner to face the side of <paramref name="place"/>: +x at Euler (0, 90, 0), −x at
    /// (0, 270, 0). The base turns at once either way; kinds may ease the turn when not instant.
    /// </summary>
    public virtual void RotateToTarget(Vector3 place, bool instant)
    {
        _ = instant;
        if (Owner is null)
            return;
        Owner.Rotate(new Vector3(0f, place.X >= Owner.Position.X ? 90f : 270f, 0f), false);
    }

    /// <summary>Ends everything the movement has in progress; the base has nothing to end.</summary>
    public virtual void Stop()
    {
    }

    /// <summary>The start velocity that carries a body from <paramref name="from"/> to <paramref name="to"/> in <paramref name="time"/> under <see cref="JumpGravity"/>.</summary>
    public static Vector3 JumpVelocity(Vector3 from, Vector3 to, float time) =>
        (to - from - 0.5f * time * time * JumpGravity) / time;
}
