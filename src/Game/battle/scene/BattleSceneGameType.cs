namespace Duskwater.Ironvale;

/// <summary>How a level ends.</summary>
public enum BattleSceneGameType
{
    /// <summary>Won when the last wave is cleared.</summary>
    KillAll = 0,

    /// <summary>A level object (a roulette or the angel) finishes the level.</summary>
    Trigger = 1,
}
