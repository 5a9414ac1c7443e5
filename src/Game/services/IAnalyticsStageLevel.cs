namespace Duskwater.Ironvale;

/// <summary>A counter of the analytics counters file: a stage number, a level number and a count.</summary>
public interface IAnalyticsStageLevel
{
    int Stage { get; set; }

    int Level { get; set; }

    int Count { get; set; }
}
