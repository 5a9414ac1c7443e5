using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A droid: too heavy to push; it dies in place with its death animation, falling under gravity.</summary>
public class BattleSceneUnitDroid : BattleSceneUnitWalk
{
    public override void Push(Vector3 pushPower, bool overide)
    {
    }

    protected override void OnDead()
    {
        GetModule<BattleSceneUnitModuleMovement>(false, false)?.Stop();
        if (Rigidbody is { } body)
            body.UseGravity = true;
        PlayAnimation("death", true);
    }
}
