using Duskwater.Common;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The pools of one factory by key, all under the factory's root container; made on first need, never removed.</summary>
internal sealed class PoolMap(GameRuntime runtime, string containerName)
{
    private readonly Dictionary<string, Pool> _pool = new(StringComparer.Ordinal);

    public Transform Container { get; } = new GameObject(runtime, containerName).Transform;

    public IReadOnlyDictionary<string, Pool> Pools => _pool;

    public Pool? Find(string key) => _pool.TryGetValue(key, out var pool) && EngineObject.IsAlive(pool) ? pool : null;

    public Pool Get(string key)
    {
        if (Find(key) is { } pool)
            return pool;
        pool = Pool.CreatePool(runtime, key, Container);
        _pool[key] = pool;
        return pool;
    }

    public T? Take<T>(string key) where T : class => Find(key)?.FromPool<T>();

    public void Clear()
    {
        foreach (var pool in _pool.Values)
            if (EngineObject.IsAlive(pool))
                pool.Clear();
    }

    /// <summary>A new instance of the template under <paramref name="parent"/> (the scene root when null), as its <typeparamref name="T"/>.</summary>
    public T? Make<T>(Prefab template, Transform? parent, string what) where T : Component
    {
        var go = runtime.Instantiate(template, parent);
        var item = go.GetComponent<T>();
        if (item is not null)
            return item;
        Log.Error($"{what}: template \"{template.Name}\" has no {typeof(T).Name}.");
        go.DestroyImmediate();
        return null;
    }
}
