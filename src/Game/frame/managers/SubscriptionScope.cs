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
    private readonly List<Entry> _owned = [];
    private bool _releasing;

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
            _owned.Add(new Entry(resource, null, null, null, null));
        return resource;
    }

    /// <summary>Runs <paramref name="release"/> when the scope is released (for C# events: the removal).</summary>
    public void Add(Action release)
    {
        ArgumentNullException.ThrowIfNull(release);
        Add(new Release(release));
    }

    /// <summary>
    /// Runs <c>release(source, owner)</c> when the scope is released (for C# events: the removal of the
    /// owner's handler from the source). With a static lambda over delegates the owner keeps in fields,
    /// recording allocates nothing once the scope has room, so a unit that listens over every life
    /// makes no garbage.
    /// </summary>
    public void Add<TSource, TOwner>(TSource source, TOwner owner, Action<TSource, TOwner> release)
        where TSource : class
        where TOwner : class
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(release);
        var entry = new Entry(null, source, owner, release, Invoker<TSource, TOwner>.Run);
        if (IsDisposed)
            entry.Dispose();
        else
            _owned.Add(entry);
    }

    /// <summary>
    /// Releases what is held now, latest first, and stays open: for an owner that starts listening
    /// over (a re-initialised tile, a restarted offer). What a release adds is kept.
    /// </summary>
    public void Clear()
    {
        var count = _owned.Count;
        if (count == 0)
            return;
        if (_releasing)
        {
            // A release that clears its own scope: fall back to a copy so the outer pass is not disturbed.
            var owned = _owned.ToArray();
            _owned.Clear();
            for (var i = owned.Length - 1; i >= 0; i--)
                owned[i].Dispose();
            return;
        }
        _releasing = true;
        try
        {
            // A release that disposes the scope empties the list under us.
            for (var i = Math.Min(count, _owned.Count) - 1; i >= 0; i--)
            {
                if (i >= _owned.Count)
                    continue;
                var entry = _owned[i];
                _owned[i] = default;
                entry.Dispose();
            }
        }
        finally
        {
            _releasing = false;
            _owned.RemoveRange(0, Math.Min(count, _owned.Count));
        }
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

    private readonly record struct Entry(IDisposable? Resource, object? Source, object? Owner, Delegate? Release, Action<object, object, Delegate>? Invoke)
    {
        public void Dispose()
        {
            if (Resource is not null)
                Resource.Dispose();
            else if (Invoke is not null)
                Invoke(Source!, Owner!, Release!);
        }
    }

    private static class Invoker<TSource, TOwner>
        where TSource : class
        where TOwner : class
    {
        public static readonly Action<object, object, Delegate> Run = static (source, owner, release) => ((Action<TSource, TOwner>)release)((TSource)source, (TOwner)owner);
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
