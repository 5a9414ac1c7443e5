namespace Duskwater.Ironvale;

/// <summary>The analytics platform's kinds of ad action.</summary>
public enum AnalyticsAdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
    Request = 5,
    Loaded = 6,
}
