namespace Duskwater.Ironvale;

/// <summary>
/// One registration of a handler on the <see cref="EventManager"/>. Disposing it removes exactly that
/// registration (not another registration of the same handler); disposing it again, or after the bus
/// was cleared, does nothing. A default value is an empty handle.
/// </summary>
public readonly struct EventSubscription : IDisposable
{
    private readonly EventManager? _bus;
    private readonly Type? _eventType;
    private readonly object? _token;

    internal EventSubscription(EventManager bus, Type eventType, object token)
    {
        _bus = bus;
        _eventType = eventType;
        _token = token;
    }

    /// <summary>True while the registration is still on its bus.</summary>
    public bool IsActive => _bus is not null && _bus.IsRegistered(_eventType!, _token!);

    public void Dispose() => _bus?.Release(_eventType!, _token!);
}
