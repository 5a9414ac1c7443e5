namespace Duskwater.Ironvale;

/// <summary>A dead unit has been removed from the field (3 s after its death, or at once).</summary>
public readonly struct BattleSceneUnitDeathEvent
{
    public readonly BattleSceneEntity Unit;

    public BattleSceneUnitDeathEvent(BattleSceneEntity unit)
    {
        Unit = unit;
    }
}
