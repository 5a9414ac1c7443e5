namespace Duskwater.Ironvale;

/// <summary>Kind of stage-level row: a level's entry, a further wave, or a bonus room.</summary>
public enum StageLevelCategory
{
    Original = 0,
    Wave = 1,
    Extra = 2,
}
