namespace Duskwater.Ironvale;

/// <summary>The progression statuses of the analytics platform.</summary>
public enum AnalyticsProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
