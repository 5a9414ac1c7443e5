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

    /// <summary>Appends the handler to the type's list; the same handler twice runs twice. Null is ignored.</summary>
    public void Subscribe<T>(Action<T>? handler) where T : struct
    {
        if (handler is null)
            return;
        if (!_events.TryGetValue(typeof(T), out var entry))
            _events[typeof(T)] = entry = new HandlerList<T>();
        ((HandlerList<T>)entry).Add(handler);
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

    /// <summary>Copy-on-write: every change makes a new array, so deliveries in progress keep theirs.</summary>
    private sealed class HandlerList<T>
    {
        public Action<T>[] Handlers { get; private set; } = [];

        public int Count => Handlers.Length;

        public void Add(Action<T> handler) => Handlers = [.. Handlers, handler];

        public void RemoveLast(Action<T> handler)
        {
            var index = Array.LastIndexOf(Handlers, handler);
            if (index < 0)
                return;
            var next = new Action<T>[Handlers.Length - 1];
            Array.Copy(Handlers, 0, next, 0, index);
            Array.Copy(Handlers, index + 1, next, index, Handlers.Length - index - 1);
            Handlers = next;
        }
    }
}
