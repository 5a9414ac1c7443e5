using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The per-runtime state behind <see cref="Singleton{T}"/>: one slot per manager type. It lives as a
/// service of the runtime, so a fresh runtime starts with no managers and no quit flags.
/// </summary>
internal sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Slot> _slots = [];

    public static SingletonRegistry Of(GameRuntime runtime)
    {
        var registry = runtime.GetService<SingletonRegistry>();
        if (registry is null)
        {
            registry = new SingletonRegistry();
            runtime.SetService(registry);
        }
        return registry;
    }

    public Slot SlotOf(Type managerType)
    {
        if (!_slots.TryGetValue(managerType, out var slot))
            _slots[managerType] = slot = new Slot();
        return slot;
    }

    internal sealed class Slot
    {
        /// <summary>The registered instance; it may have been destroyed since (test it with IsAlive).</summary>
        public Component? Instance;

        /// <summary>Set by the instance's quit hook and never cleared for the life of the runtime.</summary>
        public bool IsApplicationQuiting;
    }
}
