namespace Duskwater.Ironvale;

/// <summary>What a level ends with.</summary>
public enum StageLevelType
{
    None = 0,
    Kill = 1,
    Angel = 2,
    RouletteRandom = 3,
    RouletteLucky = 4,
}
