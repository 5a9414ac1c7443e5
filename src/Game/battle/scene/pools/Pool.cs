using Duskwater.Engine;

namespace Duskwater.Common;

/// <summary>
/// A list of inactive objects under one key, kept to be reused instead of destroyed and made again.
/// An entry is idle while its object is inactive; handing one out only activates it, and taking it
/// back only re-parents and deactivates it, so the object's own set-up must reset its state.
/// Main thread only.
/// </summary>
public sealed class Pool : Component
{
    public const string NameSuffix = "_pool";

    // Entries in the order they came back, live from _head on: taking the first idle one and
    // handing one back cost the same however many wait, as the projectile pools grow with the crowd.
    private readonly List<Component> _pool = [];
    private readonly HashSet<Component> _listed = new(ReferenceEqualityComparer.Instance);
    private int _head;
    private bool _isApplicationQuiting;

    /// <summary>Entries listed, idle or not; one destroyed elsewhere counts until a take reaches it.</summary>
    public int PoolSize => _pool.Count - _head;

    /// <summary>A pool on a new object named <paramref name="poolName"/> + "_pool", under <paramref name="parent"/> when given (in its runtime, else the current one).</summary>
    public static Pool CreatePool(string poolName, Transform? parent = null) =>
        CreatePool(parent?.GameObject.Runtime ?? GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current."), poolName, parent);

    /// <summary>A pool on a new object named <paramref name="poolName"/> + "_pool" in <paramref name="runtime"/>, under <paramref name="parent"/> when given.</summary>
    public static Pool CreatePool(GameRuntime runtime, string poolName, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = new GameObject(runtime, poolName + NameSuffix, parent);
        return go.AddComponent<Pool>();
    }

    /// <summary>Makes <paramref name="count"/> copies of the template and puts each into the pool.</summary>
    public void Initialize<T>(int count, Prefab template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        for (var i = 0; i < count; i++)
        {
            var go = Runtime.Instantiate(template, Transform);
            var item = go.GetComponent<T>();
            if (item is null)
            {
                Log.Error($"Pool {Name}: template \"{template.Name}\" has no {typeof(T).Name}.");
                go.DestroyImmediate();
                return;
            }
            ToPool(item);
        }
    }

    /// <summary>
    /// The first idle entry, activated and no longer listed, or null when none is idle. Entries
    /// destroyed by other code are dropped on the way.
    /// </summary>
    public T? FromPool<T>() where T : class
    {
        // Entries someone else switched on stay listed in place and are passed over; those passed
        // over always sit between the head and the entry looked at.
        for (var i = _head; i < _pool.Count; i++)
        {
            var entry = _pool[i];
            if (!IsAlive(entry))
            {
                Unlist(i);
                continue;
            }
            if (entry.GameObject.ActiveSelf)
                continue;
            Unlist(i);
            Compact();
            entry.GameObject.SetActive(true);
            return entry as T ?? entry.GetComponent<T>();
        }
        Compact();
        return null;
    }

    /// <summary>Takes an object back: under the pool's object (world position kept), listed once, inactive.</summary>
    public void ToPool<T>(T item) where T : Component
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_isApplicationQuiting || !IsAlive(item))
            return;
        item.Transform.SetParent(Transform, true);
        if (_listed.Add(item))
        {
            // Freed slots go before the list grows: it grows only when more entries wait than ever before.
            if (_head > 0 && _pool.Count == _pool.Capacity)
            {
                _pool.RemoveRange(0, _head);
                _head = 0;
            }
            _pool.Add(item);
        }
        item.GameObject.SetActive(false);
    }

    /// <summary>Destroys the object of every entry that still exists and empties the list; the pool stays.</summary>
    public void Clear()
    {
        for (var i = _head; i < _pool.Count; i++)
            if (IsAlive(_pool[i]))
                _pool[i].GameObject.Destroy();
        _pool.Clear();
        _listed.Clear();
        _head = 0;
    }

    // Drops the entry at i: the entries passed over before it move up one place, keeping their
    // order, and the head moves past the freed slot.
    private void Unlist(int i)
    {
        _listed.Remove(_pool[i]);
        for (var k = i; k > _head; k--)
            _pool[k] = _pool[k - 1];
        _pool[_head] = null!;
        _head++;
    }

    // Freed slots are given back once they are half the list, so a take stays cheap on average.
    private void Compact()
    {
        if (_head == _pool.Count)
        {
            _pool.Clear();
            _head = 0;
        }
        else if (_head >= 32 && _head * 2 >= _pool.Count)
        {
            _pool.RemoveRange(0, _head);
            _head = 0;
        }
    }

    protected override void OnApplicationQuit() => _isApplicationQuiting = true;
}
