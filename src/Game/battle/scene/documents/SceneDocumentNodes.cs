using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskwater.Engine;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Which document entry each object and component of a scene was built from, and how each looked when
/// <see cref="TakeSnapshot"/> ran; the writer rewrites only what changed since. Weakly held, so
/// objects destroyed by a tool take their entries with them.
/// </summary>
public sealed class SceneDocumentNodes
{
    private readonly ConditionalWeakTable<GameObject, ObjectState> _objects = [];
    private readonly ConditionalWeakTable<Component, Dictionary<string, object?>> _components = [];

    public ConditionalWeakTable<GameObject, JObject> Objects { get; } = [];

    public ConditionalWeakTable<Component, JObject> Components { get; } = [];

    /// <summary>Roots that came from the level's layout document rather than its own.</summary>
    public HashSet<GameObject> Layout { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Records each tracked object and component not recorded yet as it is now: the state its document
    /// describes. The loader calls it once a document's objects are awake.
    /// </summary>
    public void TakeSnapshot()
    {
        foreach (var (go, _) in Objects)
            if (!_objects.TryGetValue(go, out _))
                _objects.Add(go, ObjectState.Of(go));
        foreach (var (component, _) in Components)
            if (!_components.TryGetValue(component, out _))
                _components.Add(component, Values(component));
    }

    internal ObjectState? StateOf(GameObject go) => _objects.TryGetValue(go, out var s) ? s : null;

    internal object? ValueAtSnapshot(Component component, string member, out bool known)
    {
        known = _components.TryGetValue(component, out var values) && values.ContainsKey(member);
        return known ? values![member] : null;
    }

    internal static Dictionary<string, object?> Values(object component)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, member) in SceneDocumentLoader.DocumentMembers(component.GetType()))
            if (TryRead(component, member, out var value))
                values[name] = value is IList list and not Array ? list.Cast<object?>().ToList() : value is Array array ? array.Cast<object?>().ToList() : value;
        return values;
    }

    internal static bool TryRead(object target, MemberInfo member, out object? value)
    {
        value = null;
        try
        {
            switch (member)
            {
                case PropertyInfo { GetMethod.IsPublic: true } p:
                    value = p.GetValue(target);
                    return true;
                case FieldInfo f:
                    value = f.GetValue(target);
                    return true;
                default:
                    return false;
            }
        }
        catch (TargetInvocationException)
        {
            return false;
        }
    }

    internal sealed record ObjectState(string Name, string Tag, int Layer, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static ObjectState Of(GameObject go) =>
            new(go.Name, go.Tag, go.Layer, go.ActiveSelf, go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale);
    }
}
