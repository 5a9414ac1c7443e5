/*
 * Checks which reminders are scheduled, moved or cancelled, and when they would fire. A controller
 * schedules through the service adapter, which hands notifications to a recording platform, and
 * the platform's ids are kept as text in the preferences under the reminder type's name. Creating
 * a controller already cancels the old reminders and schedules new ones, so tests set up timers
 * and talents first. The clock is the rig's, read through lambdas, so moving the rig's time moves
 * the service and the controllers with it.
 */
using System.Globalization;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class LocalNotificationTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly RecordingNotifications _platform = new();
    private readonly LocalPushNotificationServiceAdapter _service;
    private readonly List<LocalPushNotificationsController> _controllers = [];

    public LocalNotificationTests()
    {
        // The fixed seed makes the random numbers, and with them the run, repeatable.
        _service = new LocalPushNotificationServiceAdapter(_platform, () => LocalNow, new RandomSource(7));
        _service.Initialize();
    }

    /// <summary>
    /// Expected fire times come from this same conversion, so the comparisons hold in whatever time
    /// zone the machine uses.
    /// </summary>
    private DateTime LocalNow => DateTimeOffset.FromUnixTimeSeconds(_rig.Now).LocalDateTime;

    private Preferences Prefs => _rig.Profile.T.Runtime.Preferences;

    public void Dispose()
    {
        // Controllers go before the rig, as they read the player, the preferences and the events
        // that belong to it.
        foreach (var controller in _controllers)
            controller.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Keeps the controller for Dispose, so that it does not go on reacting to events after the
    /// test.
    /// </summary>
    private LocalPushNotificationsController Controller()
    {
        var controller = new LocalPushNotificationsController(_service, () => _rig.Context.Player, () => LocalNow);
        _controllers.Add(controller);
        return controller;
    }

    /// <summary>
    /// Null means that no id is stored for this type, which tells a missing reminder from a stored
    /// one.
    /// </summary>
    private string? Stored(PushNotificationType type) => Prefs.HasKey(type.ToString()) ? Prefs.GetString(type.ToString()) : null;

    /// <summary>
    /// Throws when no id is stored or when the platform no longer holds it, so a successful lookup
    /// also proves that the reminder is live.
    /// </summary>
    private RecordingNotifications.Sent SentAs(PushNotificationType type) => _platform.Scheduled[int.Parse(Stored(type)!, CultureInfo.InvariantCulture)];

    private void Counter(string id, int current, int max, int period = 600)
    {
        // Removed first, so that the values given here replace a timer the player may already have
        // under this id.
        _rig.Player.Timer.RemoveTimer(id);
        _rig.Player.Timer.AddTimer(id, period, current, max, false, true);
    }

    [Fact]
    public void Adapter_RegistersItsChannel_GivesIncreasingIds_AndMinusOneForThePast()
    {
        Assert.Equal(("Marrowick", NotificationImportance.High), _platform.Channels[_service.ChannelId]);
        Assert.InRange(int.Parse(_service.ChannelId, CultureInfo.InvariantCulture), 0, 99_998);
        Assert.Equal("-1", _service.Push("t", "x", LocalNow.AddSeconds(-1)));
        Assert.Equal("-1", _service.Push("t", "x", TimeSpan.FromSeconds(-1)));
        // A delay of zero is not in the past and gets a real id, while one second less gives "-1".
        var first = _service.Push("t", "x", TimeSpan.Zero);
        var second = _service.Push("t", "x", LocalNow.AddHours(1));
        Assert.Equal(int.Parse(first, CultureInfo.InvariantCulture) + 1, int.Parse(second, CultureInfo.InvariantCulture));
        Assert.Equal("icon_small", _platform.Scheduled[int.Parse(second, CultureInfo.InvariantCulture)].Notification.SmallIcon);

        // An id that does not parse is ignored: both reminders remain until a real id is
        // cancelled.
        _service.Cancel("not a number");
        Assert.Equal(2, _platform.Scheduled.Count);
        _service.Cancel(first);
        Assert.Single(_platform.Scheduled);
    }

    [Fact]
    public void Start_CancelsEverything_ThenSchedulesBothAbsencesFromNow_AndStampsTheTime()
    {
        // A stale id with nothing scheduled behind it, and below a reminder the controller did not
        // make; a start must clear both.
        Prefs.SetString(nameof(PushNotificationType.EnergyIsRestoredNotification), "77");
        _service.Push("old", "old", TimeSpan.FromHours(5));

        Controller();

        Assert.Equal(1, _platform.CancelAlls);
        Assert.Null(Stored(PushNotificationType.EnergyIsRestoredNotification));
        Assert.Equal(LocalNow.AddDays(1), SentAs(PushNotificationType.AbsenceNotificationShort).Notification.FireTime);
        Assert.Equal(LocalNow.AddDays(7), SentAs(PushNotificationType.AbsenceNotificationLong).Notification.FireTime);
        Assert.Equal(LocalizationHelper.GetLocale("seven_days_absence_local_push_notification_title"), SentAs(PushNotificationType.AbsenceNotificationLong).Notification.Title);
        Assert.Equal(LocalNow.ToString(CultureInfo.InvariantCulture), Prefs.GetString("DailyLastTime"));
    }

    [Theory]
    [InlineData("12/19/2026 10:05:00", true)]
    [InlineData("2026-12-19T10:05:00", true)]
    [InlineData("19 December 2026 10:05", true)]
    [InlineData("02/30/2026 10:05:00", false)]
    [InlineData("yesterday", false)]
    public void Load_ReadsTheStampInItsStoredForm_OrAnyOtherReadableOne_ElseADayAgo(string stored, bool readable)
    {
        var controller = Controller();
        // Written after the controller exists, because its start has just stamped the current time
        // over this key.
        Prefs.SetString("DailyLastTime", stored);

        controller.Load();

        // The first case has the form a start writes. February 30 looks right but is no date, so
        // it falls back to one day before now, as "yesterday" does.
        var expected = readable ? new DateTime(2026, 12, 19, 10, 5, 0) : LocalNow.AddDays(-1);
        Assert.Equal(expected, controller.LastTimeNotification);
    }

    [Fact]
    public void Restart_CancelsTheFirstStartsReminders_AndWritesNewIds()
    {
        Counter(LocalPushNotificationsController.EnergyTimerId, 1, 5);
        Controller();
        var first = Enum.GetValues<PushNotificationType>().Select(Stored).Where(id => id is not null).ToList();
        // Three ids: the two absences, plus energy because its counter stands at 1 of 5.
        Assert.Equal(3, first.Count);

        Controller();
        var second = Enum.GetValues<PushNotificationType>().Select(Stored).Where(id => id is not null).ToList();

        Assert.Equal(3, second.Count);
        Assert.Empty(first.Intersect(second));
        // The platform holds exactly the second start's ids, so nothing from the first is left to
        // fire.
        Assert.Equal(second.Select(id => int.Parse(id!, CultureInfo.InvariantCulture)).Order(), _platform.Scheduled.Keys.Order());
    }

    [Fact]
    public void EnergyReminder_WhileEnergyRegenerates_FiresWhenFull_AndAFullCounterSchedulesNone()
    {
        Counter(LocalPushNotificationsController.EnergyTimerId, 2, 5, period: 300);
        var controller = Controller();
        var counter = _rig.Player.Timer.GetTimer(LocalPushNotificationsController.EnergyTimerId)!;
        var oldId = Stored(PushNotificationType.EnergyIsRestoredNotification);
        // Energy waits for the whole counter through TotalTimeLeft, here from 2 to 5, while the
        // chest reminder uses TimeLeft.
        Assert.Equal(LocalNow + counter.TotalTimeLeft(), SentAs(PushNotificationType.EnergyIsRestoredNotification).Notification.FireTime);

        // After the reset nothing is left to wait for, so the change event must drop the stored id
        // and the scheduled entry without writing new ones.
        counter.Reset();
        controller.OnEnergyChange(new EnergyChangeEvent(5));

        Assert.Null(Stored(PushNotificationType.EnergyIsRestoredNotification));
        Assert.False(_platform.Scheduled.ContainsKey(int.Parse(oldId!, CultureInfo.InvariantCulture)), "the old reminder is cancelled");
    }

    /// <summary>
    /// At 0 of 2 no chest is charged, and at 1 of 1 the counter is full and no longer runs. Only 1
    /// of 2 meets both conditions.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    public void ChestReminder_OnlyForAChargedCounterThatStillRuns(int current, int max, bool scheduled)
    {
        Counter(LocalPushNotificationsController.ChestTimerId, current, max);
        Controller();
        Assert.Equal(scheduled, Stored(PushNotificationType.ChestUsualReadyNotification) is not null);
        if (scheduled)
            Assert.Equal(LocalNow + _rig.Player.Timer.GetTimer(LocalPushNotificationsController.ChestTimerId)!.TimeLeft(), SentAs(PushNotificationType.ChestUsualReadyNotification).Notification.FireTime);
    }

    [Fact]
    public void TimeRewardReminder_WithNothingLeftToFill_ComesAfterAnHour()
    {
        var talent = new Static.Talent { Id = "talent_time", TalentType = TalentsType.TimeReward };
        _rig.Player.Talents.AddTalent(talent);
        // Four days, or 345,600 seconds, is long enough for the reward to fill up, as the next
        // assertion confirms.
        _rig.SetNow(_rig.Now + 4 * 86_400);
        Assert.Equal(0, ((Core.TalentTimeReward)_rig.Player.Talents.GetTalent(talent)!).GetTimeLeftForFull());
        Controller();
        // With 0 seconds left the reminder would be due at once, so it is set 3600 seconds ahead
        // instead.
        Assert.Equal(LocalNow.AddSeconds(3600), SentAs(PushNotificationType.TimeRewardFullNotification).Notification.FireTime);
    }

    [Fact]
    public void RewriteTask_OfMinusOne_KeepsTheStoredId()
    {
        var controller = Controller();
        var stored = Stored(PushNotificationType.AbsenceNotificationShort);
        // The adapter returns "-1" when it schedules nothing, so it must neither replace the
        // stored id nor cancel the live reminder.
        controller.RewriteTask("-1", PushNotificationType.AbsenceNotificationShort);
        Assert.Equal(stored, Stored(PushNotificationType.AbsenceNotificationShort));
        Assert.True(_platform.Scheduled.ContainsKey(int.Parse(stored!, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void OpenChest_MovesTheChestReminder()
    {
        Counter(LocalPushNotificationsController.ChestTimerId, 1, 2);
        Controller();
        var before = Stored(PushNotificationType.ChestUsualReadyNotification);
        // The event reaches the controller through the event manager. The counter has not changed,
        // so the new id is what shows that the reminder was replaced.
        EventManager.Instance!.Publish(new OpenChestEvent(new Static.Chest()));
        var after = Stored(PushNotificationType.ChestUsualReadyNotification);
        Assert.NotEqual(before, after);
        Assert.False(_platform.Scheduled.ContainsKey(int.Parse(before!, CultureInfo.InvariantCulture)));
    }

    /// <summary>A notification service that hands out increasing ids and keeps what is scheduled.</summary>
    private sealed class RecordingNotifications : ILocalNotificationPlatform
    {
        /// <summary>
        /// Raised before use, so ids start at 1. It is not reset by a cancel, which keeps the ids
        /// of two starts apart.
        /// </summary>
        private int _lastId;

        public Dictionary<string, (string Name, NotificationImportance Importance)> Channels { get; } = [];

        public SortedDictionary<int, Sent> Scheduled { get; } = [];

        public int CancelAlls { get; private set; }

        public void RegisterChannel(string id, string name, string description, NotificationImportance importance) => Channels[id] = (name, importance);

        public int SendNotification(LocalNotification notification, string channelId)
        {
            Scheduled[++_lastId] = new Sent(notification, channelId);
            return _lastId;
        }

        public void CancelNotification(int id) => Scheduled.Remove(id);

        /// <summary>
        /// Counted as well as cleared, so a test can tell one sweeping cancel from several single
        /// ones.
        /// </summary>
        public void CancelAllNotifications()
        {
            CancelAlls++;
            Scheduled.Clear();
        }

        public sealed record Sent(LocalNotification Notification, string Channel);
    }
}
