using System.Collections.Concurrent;

namespace Duskwater.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only calls those.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> _cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Start { get; private init; }

    /// <summary>The hooks of the component's type, found from the component itself the first time the type is met.</summary>
    public static ComponentHooks For(Component component)
    {
        var type = component.GetType();
        return _cache.TryGetValue(type, out var hooks) ? hooks : _cache.GetOrAdd(type, component.FindHooks());
    }

    /// <summary>
    /// Whether the method a hook's delegate was bound to is another type's than the base's. The delegate
    /// is bound through the virtual slot, so it names the override the loop would call: one method is
    /// looked at, where a search by name would have listed the type's methods and its bases'.
    /// </summary>
    public static bool Overridden(Delegate hook) => hook.Method.DeclaringType != typeof(Component);

    internal static ComponentHooks Of(bool update, bool fixedUpdate, bool lateUpdate, bool start) => new()
    {
        Update = update,
        FixedUpdate = fixedUpdate,
        LateUpdate = lateUpdate,
        Start = start,
    };
}
