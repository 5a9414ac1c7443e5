namespace Duskwater.Ironvale;

/// <summary>A dead unit has been removed from the field (3 s after its death, or at once).</summary>
public readonly struct BattleSceneUnitDeathEvent
{
    public readonly BattleSceneEntity Unit;

    /// <summary>Whether it was the player's unit: what the profile's watchers ask, without knowing the battle's units.</summary>
    public bool IsPlayer => Unit is BattleSceneUnitPlayer;

    public BattleSceneUnitDeathEvent(BattleSceneEntity unit)
    {
        Unit = unit;
    }
}
