using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The badge store: one entry per home tab with a badge, kept in the player's file "notifications".
/// Every announced change of an entry asks for the file to be written; with a runtime the writes of
/// one frame are folded into one at the end of the frame (and on quit), so an inventory check that
/// touches sixty items writes once. Main thread only.
/// </summary>
public sealed partial class NotificationController
{
    /// <summary>The storage key of the badge file.</summary>
    public const string FileName = "notifications";

    private JsonDiskStorageService? _jsonService;

    // A badge file that could be neither read nor kept aside is never written over.
    private bool _held;
    private bool _saveWanted;

    /// <summary>A store that writes at once on every change.</summary>
    public NotificationController()
    {
    }

    /// <summary>A store whose writes wait for the end of <paramref name="runtime"/>'s frame.</summary>
    public NotificationController(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        CoalesceSaves = true;
        runtime.AddSystem(FramePhase.BeforeRender, Flush);
    }

    /// <summary>The entries, in the order in which they were first added.</summary>
    public List<Notification> Notifications { get; set; } = [];

    /// <summary>True when changes are written once at the end of the frame instead of at once.</summary>
    public bool CoalesceSaves { get; set; }

    /// <summary>True while a change waits to be written.</summary>
    public bool IsSavePending => _saveWanted;

    /// <summary>Reads the player's badges, adds the four home entries that are missing and writes the file.</summary>
    public void Initialize(string playerId)
    {
        _jsonService = new JsonDiskStorageService(playerId);
        Load();
        Notifications ??= [];
        if (!HasNotification(NotificationType.WindowHomeEquipment))
            Notifications.Add(new NotificationItemList(NotificationType.WindowHomeEquipment));
        if (!HasNotification(NotificationType.WindowHomeTalents))
            Notifications.Add(new NotificationBoolean(NotificationType.WindowHomeTalents));
        if (!HasNotification(NotificationType.WindowHomeStage))
            Notifications.Add(new NotificationBoolean(NotificationType.WindowHomeStage));
        if (!HasNotification(NotificationType.WindowHomeShop))
            Notifications.Add(new NotificationNumber(NotificationType.WindowHomeShop));
        foreach (var entry in Notifications)
        {
            entry.OnChange -= OnChange;
            entry.OnChange += OnChange;
            // Entries read from the file start listening here, not while a read that may still fail builds them.
            if (entry is NotificationItemList items)
                items.Subscribe();
        }
        foreach (var entry in Notifications)
            entry.CalculateAll();
        Save();
    }

    /// <summary>Reads the file; a missing one gives an empty list, a bad one is kept aside first.</summary>
    public void Load()
    {
        _held = false;
        var list = _jsonService?.ReadOrKeepAside<List<Notification>>(FileName, "badges", GameContext.Current.WallClock.UtcNow, out _held);
        // A null element could only come from a hand-edited file; it names no tab.
        list?.RemoveAll(static n => n is null);
        Notifications = list ?? [];
    }

    /// <summary>Writes every entry now.</summary>
    public void Save()
    {
        _saveWanted = false;
        if (_jsonService is null || _held)
            return;
        try
        {
            _jsonService.Save(FileName, Notifications);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The badges are a convenience: a full disk must not stop the game; the next change tries again.
            Log.Error($"The badge file \"{FileName}.mwk\" could not be saved: " + Extensions.ToPrintable(ex.Message));
        }
    }

    /// <summary>Writes the file when a change is waiting; the frame's end and the quit call this.</summary>
    public void Flush()
    {
        if (_saveWanted)
            Save();
    }

    /// <summary>The store's handler for every entry's change.</summary>
    public void OnChange()
    {
        if (CoalesceSaves)
            _saveWanted = true;
        else
            Save();
    }

    /// <summary>The first entry with <paramref name="type"/>, or null.</summary>
    public Notification? GetNotification(NotificationType type) => Notifications.Find(n => n.Id == type);

    public bool HasNotification(NotificationType type) => GetNotification(type) is not null;

    public NotificationItemList AddItemListNotification(NotificationType type)
    {
        var entry = GetOrAdd(type, static t => new NotificationItemList(t));
        entry.Subscribe();
        return entry;
    }

    public NotificationBoolean AddBooleanNotification(NotificationType type) => GetOrAdd(type, static t => new NotificationBoolean(t));

    public NotificationNumber AddNumberNotification(NotificationType type) => GetOrAdd(type, static t => new NotificationNumber(t));

    public NotificationBooleanList AddBooleanListNotification(NotificationType type) => GetOrAdd(type, static t => new NotificationBooleanList(t));

    // An entry of another kind with the same id stays; the new one is appended after it.
    private T GetOrAdd<T>(NotificationType type, Func<NotificationType, T> create) where T : Notification
    {
        if (Notifications.Find(n => n.Id == type && n is T) is T existing)
            return existing;
        var entry = create(type);
        Notifications.Add(entry);
        return entry;
    }
}
