using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A death zone: a unit or a rag doll falling in is removed from the field at once.</summary>
public class BattleFieldSceneWallDeath : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var unit = LevelContacts.RagDollPartOn(other)?.Owner ?? LevelContacts.UnitOn(other);
        if (unit is null || !IsAlive(unit) || !unit.GameObject.ActiveInHierarchy)
            return;
        unit.DestroyItemSelf();
    }
}
