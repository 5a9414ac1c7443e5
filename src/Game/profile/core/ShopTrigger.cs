namespace Duskwater.Ironvale.Core;

/// <summary>
/// A condition that opens the offer of one special pack (<see cref="Id"/>) when it is met. A started
/// trigger listens to the events of its kind until it completes; it completes once and then stays
/// completed. Main thread only.
/// </summary>
public abstract class ShopTrigger
{
    private SubscriptionScope? _subscriptions;
    private IPlayerProfile? _owner;

    protected ShopTrigger(string id, bool isCompleted)
    {
        Id = id;
        IsCompleted = isCompleted;
    }

    protected ShopTrigger(Dto.ShopTrigger record)
        : this(record?.Id ?? "", record?.IsCompleted ?? false)
    {
    }

    /// <summary>The id of the special pack whose offer the trigger opens.</summary>
    public string Id { get; }

    public bool IsCompleted { get; private set; }

    /// <summary>The profile whose shop holds the trigger; the current profile until a shop takes it.</summary>
    public IPlayerProfile Owner
    {
        get => _owner ?? ProfileContext.CurrentPlayer;
        internal set => _owner = value;
    }

    /// <summary>Whether the kind's listener is registered.</summary>
    public bool IsSubscribed => _subscriptions is not null;

    /// <summary>Runs at every start, before the check.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>The save record of the trigger's kind; none for the base.</summary>
    public virtual Dto.ShopTrigger? ToDto() => null;

    /// <summary>Registers the kind's listener unless it is registered, runs the start hook and publishes <see cref="ShopTriggerStartEvent"/>.</summary>
    public void SetStart()
    {
        Subscribe();
        OnStart();
        EventManager.Instance?.Publish(new ShopTriggerStartEvent(this));
    }

    /// <summary>Publishes <see cref="ShopTriggerChangeEvent"/>, on which the shop saves its triggers.</summary>
    public void SetChange()
    {
        OnChange();
        EventManager.Instance?.Publish(new ShopTriggerChangeEvent(this));
    }

    /// <summary>Stops listening, completes and publishes <see cref="ShopTriggerCompleteEvent"/>, on which the shop opens the offer.</summary>
    public void SetCompleted()
    {
        UnSubscribe();
        IsCompleted = true;
        OnCompleted();
        EventManager.Instance?.Publish(new ShopTriggerCompleteEvent(this));
    }

    /// <summary>Starts the trigger over: not completed, its own values reset, started and saved. It is started whatever <paramref name="start"/> says.</summary>
    public void SetReset(bool start)
    {
        IsCompleted = false;
        UnSubscribe();
        OnReset();
        SetStart();
        SetChange();
    }

    /// <summary>Removes the kind's listener (the shop does it when it is released with its profile).</summary>
    public void UnSubscribe()
    {
        var subscriptions = _subscriptions;
        if (subscriptions is null)
            return;
        _subscriptions = null;
        subscriptions.Dispose();
    }

    public void SetCheck() => OnCheck();

    /// <summary>Registers the kind's listener unless it is registered already.</summary>
    public void Subscribe()
    {
        if (_subscriptions is not null)
            return;
        _subscriptions = new SubscriptionScope();
        OnSubscribe(_subscriptions);
    }

    /// <summary>Completes the trigger at once (developer tools).</summary>
    public void EditorComplete() => SetCompleted();

    protected virtual void OnChange()
    {
    }

    protected virtual void OnCompleted()
    {
    }

    protected virtual void OnReset()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnCheck()
    {
    }

    /// <summary>Registers the kind's listeners in <paramref name="subscriptions"/>, which <see cref="UnSubscribe"/> releases.</summary>
    protected virtual void OnSubscribe(SubscriptionScope subscriptions)
    {
    }
}
