/*
 * Holds two integers copied unchecked at construction; a default instance bypasses the constructor
 * and leaves both at 0.
 */
namespace Duskwater.Ironvale;

/// <summary>The run's experience changed.</summary>
public readonly struct BattleSceneExpUpdateEvent
{
    public readonly int CurrentExp;
    public readonly int NextExp;

    public BattleSceneExpUpdateEvent(int currentExp, int nextExp)
    {
        CurrentExp = currentExp;
        NextExp = nextExp;
    }
}
