using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The heavy zombie: never pushed, never a rag doll; it dies cut up or by its death animation.</summary>
public class BattleSceneUnitWalkZombieTank : BattleSceneUnitWalkZombie
{
    public override void Push(Vector3 pushPower, bool overide)
    {
    }

    protected override void OnDead()
    {
        GetModule<BattleSceneUnitModuleMovement>(false, false)?.Stop();
        if (Rigidbody is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.DetectCollisions = true;
        }
        if (CutByLastHit())
            return;
        PlayAnimation("death", true);
        AudioManager.Instance?.PlayOneShot("zombie_easy_dead_" + Random.Range(1, 4));
    }
}
