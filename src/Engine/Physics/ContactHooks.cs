/*
 * Finds by reflection which contact hooks a component type overrides and keeps the answer as a bit
 * mask per type. Contact delivery combines the masks of an object's components to skip objects
 * that don't listen, then tests each component's own mask to pick receivers.
 */
using System.Reflection;

namespace Duskwater.Engine;

/// <summary>Which contact hooks a component type overrides, so contacts skip the rest and build nothing for them.</summary>
[Flags]
internal enum ContactHooks
{
    /// <summary>
    /// One bit per hook lets masks combine: TriggerEnter (1) with CollisionEnter (8) gives 9.
    /// </summary>
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionStay = 1 << 4,
    CollisionExit = 1 << 5,
}

/// <summary>Per physics world, so the main thread reads it without locks.</summary>
internal sealed class ContactHookCache
{
    private readonly Dictionary<Type, ContactHooks> _cache = [];

    public ContactHooks For(Type type)
    {
        // None is stored too, so a type without hooks is reflected over only once.
        if (!_cache.TryGetValue(type, out var hooks))
            _cache[type] = hooks = Find(type);
        return hooks;
    }

    private static ContactHooks Find(Type t)
    {
        var hooks = ContactHooks.None;
        // Names are matched as strings: a hook renamed on Component alone would silently stop
        // being delivered.
        if (Overrides(t, "OnTriggerEnter", typeof(Collider)))
            hooks |= ContactHooks.TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider)))
            hooks |= ContactHooks.TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider)))
            hooks |= ContactHooks.TriggerExit;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision)))
            hooks |= ContactHooks.CollisionEnter;
        if (Overrides(t, "OnCollisionStay", typeof(Collision)))
            hooks |= ContactHooks.CollisionStay;
        if (Overrides(t, "OnCollisionExit", typeof(Collision)))
            hooks |= ContactHooks.CollisionExit;
        return hooks;
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
        // The base definition rules out a same-named method that hides the hook; the second test
        // rules out Component's own version. An override inherited from an intermediate class
        // counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
