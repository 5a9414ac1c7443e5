using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Keeps the player's reminders in step with the profile: a usual chest ready, energy full again, one
/// and seven days of absence, and a full time reward. The id of each scheduled reminder is kept in
/// the preferences under the name of its <see cref="PushNotificationType"/>, so it can be replaced or
/// cancelled later, also after a restart. Creating it cancels everything and schedules afresh; the
/// chest, energy and time-reward reminders then move with their events until it is disposed.
/// Main thread only.
/// </summary>
public sealed class LocalPushNotificationsController : IDisposable
{
    public const string ChestTimerId = "chest_usual";
    public const string EnergyTimerId = "energy";
    public const int TimeRewardFallbackSeconds = 3600;

    private readonly string _dailyCountKey;
    private readonly string _lastTimeKey;
    private readonly ILocalPushNotificationService? _service;
    private readonly Func<IPlayerProfile?> _player;
    private readonly Func<DateTime> _localNow;
    private readonly SubscriptionScope _subscriptions = new();
    private DateTime _lastTimeNotification;

    /// <param name="service">The notification service; null schedules nothing.</param>
    /// <param name="player">The current profile; null schedules nothing.</param>
    /// <param name="localNow">The device's local time; the runtime's wall clock in local time unless given.</param>
    public LocalPushNotificationsController(ILocalPushNotificationService? service, Func<IPlayerProfile?> player, Func<DateTime>? localNow = null)
    {
        _service = service;
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _localNow = localNow ?? LocalPushNotificationServiceAdapter.LocalNowOfCurrentRuntime;
        _dailyCountKey = "DailyPushCount";
        _lastTimeKey = "DailyLastTime";
        Clear();
        Load();
        Schedule();
        _subscriptions.Subscribe<OpenChestEvent>(OnOpenChest);
        _subscriptions.Subscribe<EnergyChangeEvent>(OnEnergyChange);
        _subscriptions.Subscribe<TimeRewardChangeEvent>(OnTimeRewardChange);
    }

    /// <summary>Kept for the daily count the reminders once had; nothing reads it.</summary>
    public string DailyCountKey => _dailyCountKey;

    /// <summary>The local time of the last scheduling.</summary>
    public DateTime LastTimeNotification => _lastTimeNotification;

    private static Preferences Preferences =>
        (GameRuntime.Current ?? throw new InvalidOperationException("Preferences need a runtime current on this thread.")).Preferences;

    /// <summary>Cancels every reminder and forgets every stored id.</summary>
    public void Clear()
    {
        _service?.CancelAll();
        var prefs = Preferences;
        foreach (var type in Enum.GetValues<PushNotificationType>())
            prefs.DeleteKey(type.ToString());
        prefs.Save();
    }

    /// <summary>The time of the last scheduling: the stored one when it reads, else a day ago.</summary>
    public void Load()
    {
        _lastTimeNotification = _localNow().AddDays(-1);
        var text = Preferences.GetString(_lastTimeKey, "");
        if (TryReadStamp(text, out var stored) || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out stored))
            _lastTimeNotification = stored;
    }

    // The stamp's own form, "MM/dd/yyyy HH:mm:ss" (the invariant culture's general form), read field by
    // field: the framework's date parsing loads a collation library on its first use, milliseconds of a start.
    private static bool TryReadStamp(string text, out DateTime stamp)
    {
        stamp = default;
        if (text.Length != 19 || text[2] != '/' || text[5] != '/' || text[10] != ' ' || text[13] != ':' || text[16] != ':')
            return false;
        if (!Field(text, 0, 2, out var month) || !Field(text, 3, 2, out var day) || !Field(text, 6, 4, out var year)
            || !Field(text, 11, 2, out var hour) || !Field(text, 14, 2, out var minute) || !Field(text, 17, 2, out var second))
            return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
            return false;
        stamp = new DateTime(year, month, day, hour, minute, second);
        return true;
    }

    private static bool Field(string text, int start, int length, out int value) =>
        int.TryParse(text.AsSpan(start, length), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>The four reminders in order, when there are a profile and a service.</summary>
    public void Schedule()
    {
        if (_service is null || _player() is null)
            return;
        AddChestUsualNotification();
        AddEnergyRestoredNotification();
        AddAbsenceNotifications();
        AddTimeRewardNotification();
    }

    /// <summary>Cancels the stored reminder of the type and forgets its id.</summary>
    public void Cancel(PushNotificationType type)
    {
        var prefs = Preferences;
        var key = type.ToString();
        if (!prefs.HasKey(key))
            return;
        _service?.Cancel(prefs.GetString(key, ""));
        prefs.DeleteKey(key);
        prefs.Save();
    }

    /// <summary>Stores a new reminder's id under its type, cancelling the one stored before; "-1" (nothing scheduled) changes nothing.</summary>
    public void RewriteTask(string id, PushNotificationType type)
    {
        if (id == "-1")
            return;
        var prefs = Preferences;
        var key = type.ToString();
        if (prefs.HasKey(key))
        {
            _service?.Cancel(prefs.GetString(key, ""));
            prefs.DeleteKey(key);
        }
        prefs.SetString(key, id);
        prefs.Save();
        SaveLocalNotification();
    }

    public void SaveLocalNotification()
    {
        _lastTimeNotification = _localNow();
        var prefs = Preferences;
        prefs.SetString(_lastTimeKey, _lastTimeNotification.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
    }

    public void AddChestUsualNotification()
    {
        if (_service is null || _player()?.Timer.GetTimer(ChestTimerId) is not { Current: >= 1, IsWork: true } chest)
            return;
        var id = _service.Push(
            LocalizationHelper.GetLocale("chest_usual_local_push_notification_title"),
            LocalizationHelper.GetLocale("chest_usual_local_push_notification_description"),
            chest.TimeLeft());
        RewriteTask(id, PushNotificationType.ChestUsualReadyNotification);
    }

    public void AddEnergyRestoredNotification()
    {
        if (_service is null || _player()?.Timer.GetTimer(EnergyTimerId) is not { IsWork: true } energy)
            return;
        var id = _service.Push(
            LocalizationHelper.GetLocale("energy_restored_local_push_notification_title"),
            LocalizationHelper.GetLocale("energy_restored_local_push_notification_description"),
            energy.TotalTimeLeft());
        RewriteTask(id, PushNotificationType.EnergyIsRestoredNotification);
    }

    public void AddAbsenceNotifications()
    {
        if (_service is null)
            return;
        var shortId = _service.Push(
            LocalizationHelper.GetLocale("one_day_absence_local_push_notification_title"),
            LocalizationHelper.GetLocale("one_day_absence_local_push_notification_description"),
            TimeSpan.FromDays(1));
        var longId = _service.Push(
            LocalizationHelper.GetLocale("seven_days_absence_local_push_notification_title"),
            LocalizationHelper.GetLocale("seven_days_absence_local_push_notification_description"),
            TimeSpan.FromDays(7));
        RewriteTask(shortId, PushNotificationType.AbsenceNotificationShort);
        RewriteTask(longId, PushNotificationType.AbsenceNotificationLong);
    }

    public void AddTimeRewardNotification()
    {
        if (_service is null || _player()?.Talents.GetTalent(TalentsType.TimeReward) is not Core.TalentTimeReward reward)
            return;
        var seconds = reward.GetTimeLeftForFull();
        var id = _service.Push(
            LocalizationHelper.GetLocale("time_reward_local_push_notification_title"),
            LocalizationHelper.GetLocale("time_reward_local_push_notification_description"),
            _localNow().AddSeconds(seconds > 0 ? seconds : TimeRewardFallbackSeconds));
        RewriteTask(id, PushNotificationType.TimeRewardFullNotification);
    }

    public void OnOpenChest(OpenChestEvent e)
    {
        Cancel(PushNotificationType.ChestUsualReadyNotification);
        AddChestUsualNotification();
    }

    public void OnEnergyChange(EnergyChangeEvent e)
    {
        Cancel(PushNotificationType.EnergyIsRestoredNotification);
        AddEnergyRestoredNotification();
    }

    public void OnTimeRewardChange(TimeRewardChangeEvent e)
    {
        Cancel(PushNotificationType.TimeRewardFullNotification);
        AddTimeRewardNotification();
    }

    /// <summary>Stops following the events; the scheduled reminders stay.</summary>
    public void Dispose() => _subscriptions.Dispose();
}
