namespace Duskwater.Ironvale;

/// <summary>The phone's local-notification service as its SDK is shaped: channels, sending, cancelling. Main thread only.</summary>
public interface ILocalNotificationPlatform
{
    void RegisterChannel(string id, string name, string description, NotificationImportance importance);

    /// <summary>Schedules the notification on the channel and gives its id.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    void CancelNotification(int id);

    void CancelAllNotifications();
}
