namespace Duskwater.Ironvale;

/// <summary>A dead unit is being removed; published right before <see cref="BattleSceneUnitDeathEvent"/>.</summary>
public readonly struct BattleSceneUnitPreDeathEvent
{
    public readonly BattleSceneEntity Unit;

    public BattleSceneUnitPreDeathEvent(BattleSceneEntity unit)
    {
        Unit = unit;
    }
}
