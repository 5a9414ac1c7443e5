using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A bouncing zone: thrown bodies passing through it are tossed upwards by <see cref="Power"/>.</summary>
public class BattleFieldSceneWallReflectEffect : Component
{
    public float Power = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelContacts.RagDollPartOn(other) is not { } part)
            return;
        var scaled = (part.Velocity + Vector3.UnitY) * new Vector3(0.2f, Power, 0.2f);
        part.Push(Vector3.Reflect(scaled, Vector3.UnitY) * Power);
    }
}
