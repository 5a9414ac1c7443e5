namespace Duskwater.Ironvale;

public sealed partial class AnalyticsServiceAdapter
{
    /// <summary>The counters of the file "analitycs".</summary>
    public sealed class AnalyticsData : AnalyticsCounters<StageLevel>
    {
    }

    /// <summary>One counter: a stage number, a level number and a count (1 when created).</summary>
    public sealed class StageLevel : IAnalyticsStageLevel
    {
        public int Stage { get; set; }

        public int Level { get; set; }

        public int Count { get; set; }
    }
}
