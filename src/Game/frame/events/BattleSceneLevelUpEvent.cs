namespace Duskwater.Ironvale;

/// <summary>A run level-up. Both levels are sent as 0; listeners read neither.</summary>
public readonly struct BattleSceneLevelUpEvent
{
    public readonly int PreLevel;
    public readonly int CurrentLevel;

    public BattleSceneLevelUpEvent(int preLevel, int currentLevel)
    {
        PreLevel = preLevel;
        CurrentLevel = currentLevel;
    }
}
