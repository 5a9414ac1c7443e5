using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Event subscriptions owned by a component: released right after its OnDestroy.</summary>
public static class ComponentSubscriptions
{
    /// <summary>Subscribes the handler on the runtime's bus for as long as <paramref name="owner"/> lives.</summary>
    public static EventSubscription Subscribe<T>(this Component owner, Action<T> handler) where T : struct
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(handler);
        var bus = EventManager.Instance;
        if (bus is null)
            return default;
        return owner.Own(bus.Subscribe(handler));
    }

    /// <summary>Runs <paramref name="release"/> right after <paramref name="owner"/>'s OnDestroy (for C# events: the removal).</summary>
    public static void OwnRelease(this Component owner, Action release)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(release);
        var scope = new SubscriptionScope();
        scope.Add(release);
        owner.Own(scope);
    }
}
