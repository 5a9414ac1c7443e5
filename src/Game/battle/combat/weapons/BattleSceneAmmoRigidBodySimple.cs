using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The rigid-body projectile that writes each contact to the log (for tuning templates).</summary>
public class BattleSceneAmmoRigidBodySimple : BattleSceneAmmoRigidBody
{
    protected override void OnContact(Collider other)
    {
        Log.Info(other.Name + ":" + Name);
        base.OnContact(other);
    }
}
