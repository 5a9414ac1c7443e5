namespace Duskwater.Ironvale;

/// <summary>
/// An analytics platform as its SDK is shaped: a custom user id, design, progression, business and ad
/// events, and remote configuration with an "updated" notice. Calls are fire-and-forget and never
/// block. Main thread only.
/// </summary>
public interface IAnalyticsPlatform
{
    /// <summary>Raised when the remote configuration has been (re)read.</summary>
    event Action? RemoteConfigsUpdated;

    void SetCustomId(string userId);

    void Initialize();

    void NewDesignEvent(string eventName);

    void NewDesignEvent(string eventName, float value);

    void NewProgressionEvent(AnalyticsProgressionStatus status, string progression);

    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);

    void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string adNetwork, string placement, int duration);

    /// <summary>A remote setting as text; null when it is not set.</summary>
    string? GetRemoteConfigsValueAsString(string key);
}
