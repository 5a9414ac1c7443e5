using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What lives exactly as long as one battle: its seeded random source (every game rule of the battle
/// draws from it, so a battle of the same seed and inputs repeats), registries of its live objects
/// (units and the like, by kind), its battle-wide services (pools, the navigation grid, factories)
/// and the subscriptions of everything made in it. The battle scene begins it when it loads, through
/// <see cref="GameContext.BeginBattle"/>, and ends it when it unloads; ending releases the
/// subscriptions, then disposes the services that are disposable, latest first. Main thread only.
/// </summary>
public sealed class BattleScope : IDisposable
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<object> _serviceOrder = [];
    private readonly Dictionary<Type, object> _registries = [];

    public BattleScope(int seed, EventManager? bus = null)
    {
        Seed = seed;
        Random = new RandomSource(seed);
        Subscriptions = new SubscriptionScope(bus);
    }

    /// <summary>
    /// The battle of the current runtime, or null outside a battle: for callers outside it (tools,
    /// tests). What lives in a battle is handed its battle by what made it (the controller, its unit,
    /// its factory).
    /// </summary>
    public static BattleScope? Current => GameRuntime.Current is { } runtime ? GameContext.Of(runtime).Battle : null;

    public int Seed { get; }

    /// <summary>The battle's rule source; cosmetic randomness uses the runtime's own source instead.</summary>
    public RandomSource Random { get; }

    /// <summary>Subscriptions of the battle's objects that outlive no battle (released when it ends).</summary>
    public SubscriptionScope Subscriptions { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The registry of live objects of kind <typeparamref name="T"/>, created on first use.</summary>
    public BattleRegistry<T> Registry<T>() where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out var registry))
            _registries[typeof(T)] = registry = new BattleRegistry<T>();
        return (BattleRegistry<T>)registry;
    }

    /// <summary>The battle-wide service of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Get<T>() is { } existing)
            return existing;
        var service = create();
        Set(service);
        return service;
    }

    /// <summary>Sets (or replaces) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_services.TryGetValue(typeof(T), out var old))
            _serviceOrder.Remove(old);
        _services[typeof(T)] = service;
        _serviceOrder.Add(service);
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        Subscriptions.Dispose();
        for (var i = _serviceOrder.Count - 1; i >= 0; i--)
        {
            if (_serviceOrder[i] is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Ending the battle: " + _serviceOrder[i].GetType().Name);
                }
            }
        }
        _serviceOrder.Clear();
        _services.Clear();
        foreach (var registry in _registries.Values)
            ((IBattleRegistry)registry).Clear();
        _registries.Clear();
    }
}
