using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A bouncing wall: a thrown body hitting it is sent back off the wall, harder by <see cref="ReflectPower"/>.</summary>
public class BattleFieldSceneWallReflect : BattleFieldSceneWall
{
    public float ReflectPower = 1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var part = LevelContacts.RagDollPartOn(collision.Collider);
        if (part is null || collision.ContactCount == 0)
            return;
        var owner = part.Owner;
        if (owner is null || !IsAlive(owner))
            return;
        var v = Vector3.Reflect(part.Velocity, collision.GetContact(0).Normal) * ReflectPower;
        owner.CenterMass.GameObject.GetComponent<UnitModuleRagDollPart>()?.Push(v);
    }
}
