namespace Duskwater.Ironvale;

/// <summary>
/// The game's publish/subscribe bus: one ordered handler list per event record type. Publishing
/// calls every handler of the list as it was when the publication began, in subscription order,
/// synchronously on the caller's thread. Main thread only.
/// </summary>
/// <remarks>
/// A handler added during a delivery first hears the next publication; one removed during a
/// delivery still hears the current one. A handler may publish; that delivery runs at once, nested.
/// Nothing is caught: an exception from a handler goes back to the publisher, and the handlers after
/// it miss that one publication.
/// </remarks>
public sealed class EventManager : Singleton<EventManager>
{
    private readonly Dictionary<Type, object> _events = new(32);

    /// <summary>The number of event types that currently have an entry.</summary>
    public int EventCounts => _events.Count;

    /// <summary>
    /// Appends the handler to the type's list; the same handler twice runs twice. Null is ignored (the
    /// handle returned is empty). The handle removes this registration when disposed; owners keep it
    /// in their <see cref="SubscriptionScope"/>.
    /// </summary>
    public EventSubscription Subscribe<T>(Action<T>? handler) where T : struct
    {
        if (handler is null)
            return default;
        if (!_events.TryGetValue(typeof(T), out var entry))
            _events[typeof(T)] = entry = new HandlerList<T>();
        var token = new object();
        ((HandlerList<T>)entry).Add(handler, token);
        return new EventSubscription(this, typeof(T), token);
    }

    /// <summary>
    /// Removes the most recent occurrence of the handler (a delegate built afresh from the same
    /// object and method matches). An emptied list loses its entry unless <paramref name="keepEvent"/>.
    /// </summary>
    public void Unsubscribe<T>(Action<T>? handler, bool keepEvent = false) where T : struct
    {
        if (handler is null || !_events.TryGetValue(typeof(T), out var entry))
            return;
        var list = (HandlerList<T>)entry;
        list.RemoveLast(handler);
        if (list.Count == 0 && !keepEvent)
            _events.Remove(typeof(T));
    }

    /// <summary>Every registered handler of every type, for checks that nothing released is still listening.</summary>
    internal IEnumerable<Delegate> AllHandlers() => _events.Values.SelectMany(entry => ((IHandlerList)entry).Delegates);

    internal bool IsRegistered(Type eventType, object token) =>
        _events.TryGetValue(eventType, out var entry) && ((IHandlerList)entry).Contains(token);

    /// <summary>Removes the registration a handle stands for; an emptied list loses its entry.</summary>
    internal void Release(Type eventType, object token)
    {
        if (!_events.TryGetValue(eventType, out var entry))
            return;
        var list = (IHandlerList)entry;
        if (list.Remove(token) && list.Count == 0)
            _events.Remove(eventType);
    }

    public void Publish<T>(T record) where T : struct
    {
        if (!_events.TryGetValue(typeof(T), out var entry))
            return;
        // The array is never changed in place, so holding it is the snapshot.
        var snapshot = ((HandlerList<T>)entry).Handlers;
        foreach (var handler in snapshot)
            handler(record);
    }

    /// <summary>Removes the type's entry with every handler in it.</summary>
    public void UnsubscribeAll<T>() where T : struct => _events.Remove(typeof(T));

    public void UnsubscribeAndClearAllEvents() => _events.Clear();

    private interface IHandlerList
    {
        int Count { get; }

        IEnumerable<Delegate> Delegates { get; }

        bool Contains(object token);

        bool Remove(object token);
    }

    /// <summary>
    /// Copy-on-write: every change makes new arrays, so deliveries in progress keep theirs. Each
    /// handler has a token beside it, at the same index, naming its registration.
    /// </summary>
    private sealed class HandlerList<T> : IHandlerList
    {
        private object[] _tokens = [];

        public Action<T>[] Handlers { get; private set; } = [];

        public int Count => Handlers.Length;

        public IEnumerable<Delegate> Delegates => Handlers;

        public void Add(Action<T> handler, object token)
        {
            Handlers = [.. Handlers, handler];
            _tokens = [.. _tokens, token];
        }

        public void RemoveLast(Action<T> handler) => RemoveAt(Array.LastIndexOf(Handlers, handler));

        public bool Contains(object token) => Array.IndexOf(_tokens, token) >= 0;

        public bool Remove(object token)
        {
            var index = Array.IndexOf(_tokens, token);
            RemoveAt(index);
            return index >= 0;
        }

        private void RemoveAt(int index)
        {
            if (index < 0)
                return;
            Handlers = Without(Handlers, index);
            _tokens = Without(_tokens, index);
        }

        private static TItem[] Without<TItem>(TItem[] items, int index)
        {
            var next = new TItem[items.Length - 1];
            Array.Copy(items, 0, next, 0, index);
            Array.Copy(items, index + 1, next, index, items.Length - index - 1);
            return next;
        }
    }
}
