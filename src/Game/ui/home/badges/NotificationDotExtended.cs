using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A badge bound to one entry of the badge store: at its first frame it binds the entry of its key,
/// shows while the entry is unseen and refreshes whenever the entry announces a change; destroyed, it
/// lets go of the entry.
/// </summary>
public class NotificationDotExtended : NotificationDot
{
    private NotificationType _key;
    private NotificationController.Notification? _notification;
    private SubscriptionScope? _bound;

    /// <summary>Which store entry this dot follows.</summary>
    public NotificationType Key
    {
        get => _key;
        set => _key = value;
    }

    /// <summary>The store to bind from; unset, the running game's.</summary>
    public NotificationController? Store { get; set; }

    /// <summary>The bound entry, or null before the first frame or when it does not exist.</summary>
    public NotificationController.Notification? Notification => _notification;

    /// <summary>Binds the entry of <see cref="Key"/>; a missing entry deactivates the dot.</summary>
    public void Initialize()
    {
        _notification = (Store ?? GameContext.Of(Runtime).Controllers?.NotificationController)?.GetNotification(_key);
        if (_notification is null)
        {
            Log.Error($"Notification {_key} not exist");
            GameObject.SetActive(false);
            return;
        }
        Subscribe();
        Show(!_notification.Viewed);
        OnInitialize();
    }

    /// <summary>Connects to the bound entry, and lets <see cref="OnSubscribe"/> add to <see cref="Bound"/>; a second call starts over.</summary>
    public void Subscribe()
    {
        if (_notification is not { } notification)
            return;
        var bound = Bound;
        bound.Clear();
        notification.OnChange += OnChange;
        bound.Add(() => notification.OnChange -= OnChange);
        OnSubscribe();
    }

    /// <summary>Disconnects from the entry; the entry outlives every home window, so this always runs.</summary>
    public void UnSubscribe()
    {
        _bound?.Clear();
        OnUnSubscribe();
    }

    /// <summary>What the dot listens to while it is bound; released by <see cref="UnSubscribe"/> and with the dot.</summary>
    protected SubscriptionScope Bound => _bound ??= Own(new SubscriptionScope());

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnUnSubscribe()
    {
    }

    protected virtual void OnSubscribe()
    {
    }

    protected virtual void OnChange()
    {
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy() => UnSubscribe();
}
