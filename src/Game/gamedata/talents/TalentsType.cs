namespace Duskwater.Ironvale;

/// <summary>What a talent does: raise a stat, give a free ability choice at a run's start, or accrue gold and cards over time.</summary>
public enum TalentsType
{
    StatIncrease = 0,
    Glory = 1,
    TimeReward = 2,
}
