namespace Duskwater.Ironvale;

/// <summary>The phone's local reminders, on one channel. Main thread only.</summary>
public interface ILocalPushNotificationService
{
    /// <summary>Registers the notification channel.</summary>
    void Initialize();

    /// <summary>Schedules a reminder at a local time; its id as decimal text, or "-1" when the time has passed.</summary>
    string Push(string title, string text, DateTime time);

    /// <summary>Schedules a reminder after a delay; "-1" for a negative delay.</summary>
    string Push(string title, string text, TimeSpan delay);

    /// <summary>Cancels the reminder of an id that <see cref="Push(string, string, DateTime)"/> returned; text that is not an integer is ignored.</summary>
    void Cancel(string notId);

    /// <summary>Cancels every reminder of the game.</summary>
    void CancelAll();
}
