/*
 * Moves toward the target's current position each frame and turns to face it gradually, doing
 * nothing while inactive or without a living target.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The homing mover: steers toward its target's hit box every frame; stops when the target is gone.</summary>
public class BattleSceneMoveTarget : BattleSceneMove
{
    private DamageModuleHandlerTrigger? _target;

    public DamageModuleHandlerTrigger? Target => _target;

    public override void SetTarget(DamageModuleHandlerTrigger? target) => _target = target;

    protected override void LateUpdate()
    {
        if (!IsActive || !IsAlive(_target))
            return;
        var dt = Runtime.Clock.DeltaTime;
        var position = Transform.Position;
        var d = Toward(position, _target!.Position);
        // The clamp keeps a long frame from stepping further than d.
        Transform.Position = Vector3.Lerp(position, position + d, Mathf.Clamp01(_speed * dt));
        // A zero d gives no direction to look along, so the rotation stays. The turn covers a
        // fraction dt of the remaining angle, whatever _speed is.
        if (d != Vector3.Zero)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Transform.LookRotation(d, Vector3.UnitY), Mathf.Clamp01(dt));
    }
}
