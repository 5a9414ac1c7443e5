using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Writes a scene loaded with <see cref="SceneDocumentLoader.Nodes"/> back as a level document, for
/// the level tools. Each object and component starts from the entry it was read from, and only what
/// differs is rewritten, so an untouched scene comes back exactly as it was read. Objects made since
/// the load are written only where the caller asks; components are written only when a document
/// could name them: when the runtime's reader (<see cref="SceneDocumentLoader.Install"/>) knows their type.
/// </summary>
public static partial class SceneDocumentWriter
{
    /// <summary>The document for the active scene: <paramref name="original"/>'s layout, and its roots as they are now.</summary>
    public static string Write(GameRuntime runtime, SceneDocumentNodes nodes, JObject original, Func<GameObject, bool> writeNew)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(original);
        var types = TypesOf(runtime);
        var document = new JObject();
        if (original["layout"] is { } layout)
            document["layout"] = layout.DeepClone();
        var objects = new JArray();
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects.ToList())
        {
            if (nodes.Layout.Contains(root))
                continue;
            if (Object(root, nodes, types, writeNew) is { } written)
                objects.Add(written);
        }
        document["objects"] = objects;
        return Format(document);
    }

    /// <summary>A one-object template document of the object and everything below it.</summary>
    public static string WriteTemplate(GameObject root, SceneDocumentNodes nodes)
    {
        ArgumentNullException.ThrowIfNull(root);
        var written = Object(root, nodes, TypesOf(root.Runtime), _ => true, root) ?? throw new InvalidOperationException("the object could not be written");
        return Format(new JObject { ["objects"] = new JArray(written) });
    }

    /// <summary>Indented by one space, vectors on one line: as the level script writes documents.</summary>
    public static string Format(JObject document)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 1, IndentChar = ' ' })
            document.WriteTo(writer);
        return VectorLine().Replace(text.ToString(), m =>
            "[" + string.Join(", ", m.Groups.Values.Skip(1).Where(g => g.Success).Select(g => g.Value)) + "]") + "\n";
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static JValue Number(float value) =>
        new(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));

    // The scene was read by the runtime's document reader, so a component is written only where it could read it back.
    private static SceneComponentTypes TypesOf(GameRuntime runtime) =>
        runtime.GetService<SceneDocumentLoader>()?.Types ?? throw new InvalidOperationException("the runtime has no scene document reader");

    [GeneratedRegex(@"\[\s*(-?[0-9.eE+-]+),\s*(-?[0-9.eE+-]+)(?:,\s*(-?[0-9.eE+-]+))?\s*\]")]
    private static partial Regex VectorLine();

    private static JObject? Object(GameObject go, SceneDocumentNodes nodes, SceneComponentTypes types, Func<GameObject, bool> writeNew, GameObject? templateRoot = null)
    {
        var known = nodes.Objects.TryGetValue(go, out var node);
        if (!known && !writeNew(go))
            return null;
        var o = known ? (JObject)node!.DeepClone() : new JObject { ["name"] = go.Name };
        var before = nodes.StateOf(go);
        if (before is null || before.Name != go.Name)
            o["name"] = go.Name;
        if (before is null ? go.Tag != GameObject.Untagged : before.Tag != go.Tag)
            o["tag"] = go.Tag;
        if (before is null ? go.Layer != 0 : before.Layer != go.Layer)
            o["layer"] = go.Layer;
        if (before is null ? !go.ActiveSelf : before.Active != go.ActiveSelf)
            o["active"] = go.ActiveSelf;
        Transform(o, go.Transform, before);

        var components = new JArray();
        foreach (var component in go.Components)
        {
            if (nodes.Components.TryGetValue(component, out var entry))
                components.Add(Component(component, (JObject)entry.DeepClone(), nodes, types, templateRoot));
            else if (types.TryGet(component.GetType().Name, out var type) && type == component.GetType())
                components.Add(Component(component, new JObject { ["type"] = type.Name }, null, types, templateRoot));
        }
        if (o.Property("components") is { } list)
            list.Value = components;
        else if (components.Count > 0)
            InsertBefore(o, "children", "components", components);

        var children = new JArray();
        foreach (var child in go.Transform.Children)
            if (Object(child.GameObject, nodes, types, writeNew, templateRoot) is { } written)
                children.Add(written);
        if (o.Property("children") is { } kids)
            kids.Value = children;
        else if (children.Count > 0)
            o["children"] = children;
        return o;
    }

    private static void InsertBefore(JObject o, string before, string name, JToken value)
    {
        if (o.Property(before) is { } next)
            next.AddBeforeSelf(new JProperty(name, value));
        else
            o[name] = value;
    }

    private static void Transform(JObject o, Transform t, SceneDocumentNodes.ObjectState? before)
    {
        var entry = o["transform"] as JObject ?? new JObject();
        if (before is null ? t.LocalPosition != Vector3.Zero : before.Position != t.LocalPosition)
            entry["position"] = Array(t.LocalPosition);
        if (before is null ? t.LocalRotation != Quaternion.Identity : before.Rotation != t.LocalRotation)
            entry["rotation"] = Array(t.LocalEulerAngles);
        if (before is null ? t.LocalScale != Vector3.One : before.Scale != t.LocalScale)
            entry["scale"] = Array(t.LocalScale);
        if (entry.Count > 0 && o["transform"] is null)
            InsertBefore(o, "components", "transform", entry);
    }

    /// <summary>
    /// A tracked component keeps its entry but for the members changed since the snapshot; one added
    /// since gets every member that differs from a new component's.
    /// </summary>
    private static JObject Component(Component component, JObject entry, SceneDocumentNodes? nodes, SceneComponentTypes types, GameObject? templateRoot)
    {
        var type = component.GetType();
        var now = SceneDocumentNodes.Values(component);
        Dictionary<string, object?>? fresh = null;
        foreach (var (name, member) in SceneDocumentLoader.DocumentMembers(type))
        {
            if (!now.TryGetValue(name, out var value))
                continue;
            object? before = null;
            var known = false;
            if (nodes is not null)
                before = nodes.ValueAtSnapshot(component, name, out known);
            // A component's name is its object's, written with the object.
            if (name == nameof(Duskwater.Engine.Component.Name))
                continue;
            if (!known)
            {
                if (nodes is not null && entry[name] is not null)
                    continue;
                fresh ??= TryCreate(type) is { } made ? SceneDocumentNodes.Values(made) : [];
                if (!fresh.TryGetValue(name, out before))
                    continue;
            }
            if (Equal(before, value))
                continue;
            if (ToToken(value, SceneDocumentLoader.MemberType(member), types, templateRoot) is { } token)
                entry[name] = token;
        }
        return entry;
    }

    private static object? TryCreate(Type type)
    {
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (TargetInvocationException)
        {
            return null;
        }
    }

    private static bool Equal(object? a, object? b) =>
        a is IList la && b is IList lb ? la.Count == lb.Count && Enumerable.Range(0, la.Count).All(i => Equal(la[i], lb[i])) : Equals(a, b);

    /// <summary>The value as a document writes it; null for kinds a document cannot hold.</summary>
    private static JToken? ToToken(object? value, Type type, SceneComponentTypes types, GameObject? templateRoot)
    {
        switch (value)
        {
            case null:
                return JValue.CreateNull();
            case string or bool or int:
                return new JValue(value);
            case float f:
                return Number(f);
            case Enum e:
                return new JValue(e.ToString());
            case Vector2 v2:
                return new JArray(Number(v2.X), Number(v2.Y));
            case Vector3 v3:
                return Array(v3);
            case Color c:
                return new JValue(c.ToHex());
            case Prefab p:
                return new JValue(p.Name);
            case Mesh m:
                return ResourcePath.IsValid(m.Name) ? new JValue(m.Name) : null;
            case GameObject go:
                return new JValue(PathOf(go, templateRoot));
            case Transform t:
                return new JValue(PathOf(t.GameObject, templateRoot));
            case Component c:
                return new JValue(PathOf(c.GameObject, templateRoot));
            case not null when types.IsRecord(value.GetType()):
                var record = new JObject();
                foreach (var (name, member) in SceneDocumentLoader.DocumentMembers(value.GetType()))
                {
                    var field = member is PropertyInfo p ? p.GetValue(value) : ((FieldInfo)member).GetValue(value);
                    if (ToToken(field, SceneDocumentLoader.MemberType(member), types, templateRoot) is not { } written)
                        return null;
                    record[name] = written;
                }
                return record;
            case IList list when type.IsArray || type.IsGenericType:
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var array = new JArray();
                foreach (var item in list)
                {
                    if (ToToken(item, element, types, templateRoot) is not { } token)
                        return null;
                    array.Add(token);
                }
                return array;
        }
        return null;
    }

    /// <summary>"Root/Child/…" from the scene's root, or from the template's root inside a template.</summary>
    private static string PathOf(GameObject go, GameObject? templateRoot)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
            if (t.GameObject == templateRoot)
                break;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    private static JArray Array(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));
}
