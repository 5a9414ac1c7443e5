using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A death zone: a unit or a rag doll falling in is removed from the field at once.</summary>
public class BattleFieldSceneWallDeath : Component
{
    private readonly HashSet<BattleSceneUnit> _removedThisFrame = [];
    private int _frame = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        var unit = LevelContacts.RagDollPartOn(other)?.Owner ?? LevelContacts.UnitOn(other);
        if (unit is null || !IsAlive(unit) || !unit.GameObject.ActiveInHierarchy)
            return;
        // A unit's colliders enter together; it is removed once, not once per collider.
        if (_frame != Runtime.Clock.FrameCount)
        {
            _frame = Runtime.Clock.FrameCount;
            _removedThisFrame.Clear();
        }
        if (_removedThisFrame.Add(unit))
            unit.DestroyItemSelf();
    }
}
