using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A zone asking the units that enter it to do an action.</summary>
public class BattleFieldSceneWallAction : BattleFieldSceneWall
{
#pragma warning disable CS0649 // set by the level scene document
    private ActionsType _action;
#pragma warning restore CS0649

    public ActionsType Action => _action;

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelContacts.UnitOn(other) is { } unit && LevelContacts.IsLive(unit))
            unit.DoAction(_action);
    }
}
