namespace Duskwater.Ironvale;

/// <summary>
/// The registrations one owner made (event handlers, C# events, anything disposable), released
/// together, latest first, when the owner is destroyed, closed or replaced. Releasing twice does
/// nothing; adding to a released scope releases the addition at once, so a late subscription of a
/// dead owner can never be called. Main thread only.
/// </summary>
public sealed class SubscriptionScope : IDisposable
{
    private readonly EventManager? _bus;
    private readonly List<IDisposable> _owned = [];

    /// <param name="bus">The bus <see cref="Subscribe{T}"/> uses; the current runtime's when null.</param>
    public SubscriptionScope(EventManager? bus = null) => _bus = bus;

    public bool IsDisposed { get; private set; }

    /// <summary>The registrations still held.</summary>
    public int Count => _owned.Count;

    /// <summary>Subscribes the handler on the bus and keeps the handle; without a bus (the game is quitting) nothing is subscribed.</summary>
    public EventSubscription Subscribe<T>(Action<T> handler) where T : struct
    {
        ArgumentNullException.ThrowIfNull(handler);
        var bus = _bus ?? EventManager.Instance;
        if (bus is null)
            return default;
        var subscription = bus.Subscribe(handler);
        Add(subscription);
        return subscription;
    }

    /// <summary>Keeps <paramref name="resource"/> until the scope is released.</summary>
    public T Add<T>(T resource) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (IsDisposed)
            resource.Dispose();
        else
            _owned.Add(resource);
        return resource;
    }

    /// <summary>Runs <paramref name="release"/> when the scope is released (for C# events: the removal).</summary>
    public void Add(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        Add(new Release(release));
    }

    /// <summary>
    /// Releases what is held now, latest first, and stays open: for an owner that starts listening
    /// over (a re-initialised tile, a restarted offer).
    /// </summary>
    public void Clear()
    {
        if (_owned.Count == 0)
            return;
        var owned = _owned.ToArray();
        _owned.Clear();
        for (var i = owned.Length - 1; i >= 0; i--)
            owned[i].Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        for (var i = _owned.Count - 1; i >= 0; i--)
            _owned[i].Dispose();
        _owned.Clear();
    }

    private sealed class Release(Action action) : IDisposable
    {
        private Action? _action = action;

        public void Dispose()
        {
            var action = _action;
            _action = null;
            action?.Invoke();
        }
    }
}
