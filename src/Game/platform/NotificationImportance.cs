namespace Duskwater.Ironvale;

/// <summary>How a notification channel interrupts the player.</summary>
public enum NotificationImportance
{
    Low = 2,
    Default = 3,
    High = 4,
}
