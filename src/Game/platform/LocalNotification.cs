namespace Duskwater.Ironvale;

/// <summary>A reminder to show at a local time: its texts, its fire time and its small icon.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon);
