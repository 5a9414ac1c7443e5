using System.Globalization;
using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The desktop's local notifications: scheduled reminders are kept in "notifications.json" in the data
/// folder (written atomically at every change), ids increase across starts, and a reminder that comes
/// due while the game runs is shown as a <see cref="NotificationToast"/> with a log line and then
/// forgotten. Reminders due while the game was closed are forgotten at the next start without a
/// toast, as a phone would have shown them already. Main thread only.
/// </summary>
public sealed class SimulatedLocalNotifications : Component, ILocalNotificationPlatform
{
    public const string FileName = "notifications.json";

    private ScheduleFile _file = new();
    private bool _loaded;
    private readonly WriteHold _hold;
    private double _nextCheck;
    private NotificationToast? _toast;

    public SimulatedLocalNotifications() => _hold = new WriteHold(WriteIfAsked);

    /// <summary>The channels registered since the start, by id.</summary>
    public Dictionary<string, string> Channels { get; } = new(StringComparer.Ordinal);

    /// <summary>The scheduled reminders, soonest first.</summary>
    public IReadOnlyList<Scheduled> Schedule
    {
        get
        {
            EnsureLoaded();
            return [.. _file.Notifications.OrderBy(n => n.FireTimeUtc).ThenBy(n => n.Id)];
        }
    }

    /// <summary>The toast on screen, or null.</summary>
    public NotificationToast? Toast => _toast is { IsDestroyed: false } ? _toast : null;

    private string FilePath => Path.Combine(Runtime.App.PersistentDataPath, FileName);

    public void RegisterChannel(string id, string name, string description, NotificationImportance importance)
    {
        Channels[id] = name;
        Log.Info("Notification channel " + id + " \"" + name + "\" registered");
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        EnsureLoaded();
        var id = ++_file.LastId;
        _file.Notifications.Add(new Scheduled
        {
            Id = id,
            Channel = channelId,
            Title = notification.Title,
            Text = notification.Text,
            SmallIcon = notification.SmallIcon,
            FireTimeUtc = notification.FireTime.Kind == DateTimeKind.Utc ? notification.FireTime : notification.FireTime.ToUniversalTime(),
        });
        Write();
        return id;
    }

    public void CancelNotification(int id)
    {
        EnsureLoaded();
        if (_file.Notifications.RemoveAll(n => n.Id == id) > 0)
            Write();
    }

    public void CancelAllNotifications()
    {
        EnsureLoaded();
        _file.Notifications.Clear();
        Write();
    }

    protected override void Awake()
    {
        EnsureLoaded();
        var now = UtcNow;
        if (_file.Notifications.RemoveAll(n => n.FireTimeUtc <= now) > 0)
            Write();
    }

    protected override void Update()
    {
        var real = Runtime.Clock.RealtimeSinceStartup;
        if (real < _nextCheck)
            return;
        _nextCheck = real + 1;
        var now = UtcNow;
        // Checked once a second with nothing due almost always: only a due reminder makes garbage.
        var anyDue = false;
        foreach (var n in _file.Notifications)
            anyDue |= n.FireTimeUtc <= now;
        if (anyDue)
            ShowDue(now);
    }

    // Apart from the check, so the closure over the time is made only when a reminder is due.
    private void ShowDue(DateTime now)
    {
        var due = _file.Notifications.Where(n => n.FireTimeUtc <= now).OrderBy(n => n.FireTimeUtc).ToList();
        _file.Notifications.RemoveAll(due.Contains);
        Write();
        foreach (var notification in due)
            Log.Info("Notification shown: " + notification.Title + " - " + notification.Text);
        var last = due[^1];
        Toast?.Finish();
        _toast = NotificationToast.Create(Transform, last.Title, last.Text);
    }

    private DateTime UtcNow => WallClock.Of(Runtime).UtcNow;

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var path = FilePath;
        AtomicFile.CleanLeftovers(path);
        try
        {
            // Leftovers are other files than the schedule, so a read made before their removal holds.
            if (!GameContext.Of(Runtime).ReadAheads.TryTake<ScheduleFile?>(path, out var read))
                read = ReadSchedule(path);
            if (read is null)
                return;
            _file = read;
            _file.Notifications ??= [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("The notification schedule \"" + path + "\" cannot be read (" + ex.Message + "); it starts empty.");
            _file = new ScheduleFile();
        }
    }

    /// <summary>Starts reading the schedule of the data folder <paramref name="dataPath"/> on a worker, for the first look at it.</summary>
    internal static Task StartReadAhead(StoredReadAheads reads, string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        return reads.Start(path, () => ReadSchedule(path));
    }

    // Null when there is no file; a file that holds JSON's null is an empty schedule.
    private static ScheduleFile? ReadSchedule(string path) =>
        File.Exists(path) ? JsonConvert.DeserializeObject<ScheduleFile>(File.ReadAllText(path)) ?? new ScheduleFile() : null;

    /// <summary>
    /// Keeps the schedule from being written until the returned scope is disposed, which then writes it
    /// once if it changed meanwhile: the start clears the absence reminders and schedules them again.
    /// Scopes may nest; the outermost one writes.
    /// </summary>
    public IDisposable HoldWrites() => _hold.Begin();

    private void WriteIfAsked()
    {
        if (_hold.WriteAsked && !IsDestroyed)
            Write();
    }

    private void Write()
    {
        if (_hold.Defer())
            return;
        try
        {
            GameContext.Of(Runtime).ReadAheads.Drop(FilePath);
            GameContext.Of(Runtime).Files.WriteAllText(FilePath, JsonConvert.SerializeObject(_file, Formatting.Indented));
            if (_writeFailing)
                Log.Info("The notification schedule is written again.");
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Every schedule change writes: a full disk is said once, until a write succeeds.
            if (!_writeFailing)
                Log.Error("The notification schedule cannot be written: " + ex.Message);
            _writeFailing = true;
        }
    }

    private bool _writeFailing;

    /// <summary>One scheduled reminder as the file keeps it.</summary>
    public sealed class Scheduled
    {
        public int Id { get; set; }

        public string Channel { get; set; } = "";

        public string Title { get; set; } = "";

        public string Text { get; set; } = "";

        public string SmallIcon { get; set; } = "";

        public DateTime FireTimeUtc { get; set; }

        public override string ToString() => Id.ToString(CultureInfo.InvariantCulture) + " " + Title;
    }

    private sealed class ScheduleFile
    {
        public int LastId { get; set; }

        public List<Scheduled> Notifications { get; set; } = [];
    }
}
