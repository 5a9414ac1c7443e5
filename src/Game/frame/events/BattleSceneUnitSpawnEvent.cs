namespace Duskwater.Ironvale;

/// <summary>A unit has finished its initialisation; handlers run inside that call and may set its team and wave.</summary>
public readonly struct BattleSceneUnitSpawnEvent
{
    public BattleSceneUnitSpawnEvent(BattleSceneUnit unit) => Unit = unit;

    public BattleSceneUnit Unit { get; }
}
