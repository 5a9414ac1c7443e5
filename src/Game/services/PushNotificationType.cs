namespace Duskwater.Ironvale;

/// <summary>The reminders the game schedules. Each name is the preference key under which its scheduled id is kept.</summary>
public enum PushNotificationType
{
    ChestUsualReadyNotification = 0,
    EnergyIsRestoredNotification = 1,
    AbsenceNotificationShort = 2,
    AbsenceNotificationLong = 3,
    TimeRewardFullNotification = 4,
}
