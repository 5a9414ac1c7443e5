/*
 * Keeps each analytics call as one line of text, in call order, so that a test can compare events
 * as plain strings. The event methods append to the shared Events list with the kind as the first
 * word, and Designs picks from that list by this prefix. Settings go the other way: a test fills
 * Remote, and RaiseRemoteUpdate tells the subscribers to read it.
 */
using System.Globalization;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>An analytics platform that records every event as one line of text, and serves remote settings a test sets.</summary>
internal sealed class RecordingAnalyticsPlatform : IAnalyticsPlatform
{
    public List<string> Events { get; } = [];

    public Dictionary<string, string> Remote { get; } = [];

    public string UserId { get; private set; } = "";

    public int Initializations { get; private set; }

    public event Action? RemoteConfigsUpdated;

    /// <summary>
    /// Evaluated anew on each enumeration, so events added later show up too; "design start_game"
    /// comes out as "start_game".
    /// </summary>
    public IEnumerable<string> Designs => Events.Where(e => e.StartsWith("design ", StringComparison.Ordinal)).Select(e => e["design ".Length..]);

    public void RaiseRemoteUpdate() => RemoteConfigsUpdated?.Invoke();

    public void SetCustomId(string userId) => UserId = userId;

    /// <summary>
    /// Only counts the call; the settings event waits for RaiseRemoteUpdate.
    /// </summary>
    public void Initialize() => Initializations++;

    public void NewDesignEvent(string eventName) => Events.Add("design " + eventName);

    public void NewDesignEvent(string eventName, float value) => Events.Add("design " + eventName + " = " + value.ToString(CultureInfo.InvariantCulture));

    public void NewProgressionEvent(AnalyticsProgressionStatus status, string progression) => Events.Add("progression " + status + " " + progression);

    public void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Events.Add(string.Format(CultureInfo.InvariantCulture, "business {0} {1} {2} {3} '{4}'", currency, amount, itemType, itemId, cartType));

    public void NewAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string adNetwork, string placement, int duration) =>
        Events.Add(string.Format(CultureInfo.InvariantCulture, "ad {0} {1} {2} {3}", action, type, placement, duration));

    public string? GetRemoteConfigsValueAsString(string key) => Remote.TryGetValue(key, out var v) ? v : null;
}
