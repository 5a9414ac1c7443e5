using System.Collections.Concurrent;
using System.Reflection;

namespace Duskwater.Engine;

/// <summary>
/// A component method an animation event calls, bound once per component type and function name to a
/// typed delegate: firing an event makes no reflection call and no argument array. A method takes no
/// argument, the event itself, or the event's parameter when that fits its parameter type.
/// </summary>
internal abstract class AnimationEventReceiver
{
    private static readonly ConcurrentDictionary<(Type, string), AnimationEventReceiver[]> _cache = new();

    /// <summary>
    /// The methods named <paramref name="name"/> on the type and its bases up to <see cref="Component"/>,
    /// most derived first, one per override chain, taking at most one argument.
    /// </summary>
    public static AnimationEventReceiver[] For(Type type, string name) => _cache.GetOrAdd((type, name), static key =>
    {
        var list = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1 && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return [.. list.Select(Bind)];
    });

    /// <summary>Calls the method unless the event's parameter does not fit it (false, and nothing is called).</summary>
    public abstract bool TryCall(Component component, AnimationEvent e);

    private static AnimationEventReceiver Bind(MethodInfo method)
    {
        var ps = method.GetParameters();
        var type = ps.Length == 0
            ? typeof(NoArgument<>).MakeGenericType(method.DeclaringType!)
            : typeof(OneArgument<,>).MakeGenericType(method.DeclaringType!, ps[0].ParameterType);
        return (AnimationEventReceiver)Activator.CreateInstance(type, method)!;
    }

    private sealed class NoArgument<T>(MethodInfo method) : AnimationEventReceiver where T : class
    {
        private readonly Action<T> _call = method.CreateDelegate<Action<T>>();

        public override bool TryCall(Component component, AnimationEvent e)
        {
            _call((T)(object)component);
            return true;
        }
    }

    private sealed class OneArgument<T, TArg>(MethodInfo method) : AnimationEventReceiver where T : class
    {
        private static readonly bool _takesEvent = typeof(TArg) == typeof(AnimationEvent);
        private static readonly bool _takesNull = !typeof(TArg).IsValueType || Nullable.GetUnderlyingType(typeof(TArg)) is not null;
        private readonly Action<T, TArg> _call = method.CreateDelegate<Action<T, TArg>>();

        public override bool TryCall(Component component, AnimationEvent e)
        {
            var target = (T)(object)component;
            if (_takesEvent)
            {
                _call(target, (TArg)(object)e);
                return true;
            }
            switch (e.Parameter)
            {
                case null when _takesNull:
                    _call(target, default!);
                    return true;
                case TArg argument:
                    _call(target, argument);
                    return true;
                default:
                    return false;
            }
        }
    }
}
