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
/// could name them.
/// </summary>
public static partial class SceneDocumentWriter
{
    /// <summary>The document for the active scene: <paramref name="original"/>'s layout, and its roots as they are now.</summary>
    public static string Write(GameRuntime runtime, SceneDocumentNodes nodes, JObject original, Func<GameObject, bool> writeNew)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(original);
        var document = new JObject();
        if (original["layout"] is { } layout)
            document["layout"] = layout.DeepClone();
        var objects = new JArray();
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects.ToList())
        {
            if (nodes.Layout.Contains(root))
                continue;
            if (Object(root, nodes, writeNew) is { } written)
                objects.Add(written);
        }
        document["objects"] = objects;
        return Format(document);
    }

    /// <summary>A one-object template document of the object and everything below it.</summary>
    public static string WriteTemplate(GameObject root, SceneDocumentNodes nodes)
    {
        ArgumentNullException.ThrowIfNull(root);
        var written = Object(root, nodes, _ => true, root) ?? throw new InvalidOperationException("the object could not be written");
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

    [GeneratedRegex(@"\[\s*(-?[0-9.eE+-]+),\s*(-?[0-9.eE+-]+)(?:,\s*(-?[0-9.eE+-]+))?\s*\]")]
    private static partial Regex VectorLine();

    private static JObject? Object(GameObject go, SceneDocumentNodes nodes, Func<GameObject, bool> writeNew, GameObject? templateRoot = null)
    {
        var known = nodes.Objects.TryGetValue(go, out var node);
        if (!known && !writeNew(go))
            return null;
        var o = known ? (JObject)node!.DeepClone() : new JObject { ["name"] = go.Name };
        o["name"] = go.Name;
        SetUnlessDefault(o, "tag", go.Tag, GameObject.Untagged);
        SetUnlessDefault(o, "layer", go.Layer, 0);
        SetUnlessDefault(o, "active", go.ActiveSelf, true);
        Transform(o, go.Transform);

        var components = new JArray();
        foreach (var component in go.Components)
        {
            if (nodes.Components.TryGetValue(component, out var entry))
                components.Add(Component(component, (JObject)entry.DeepClone(), templateRoot));
            else if (SceneComponentTypes.TryGet(component.GetType().Name, out var type) && type == component.GetType())
                components.Add(Component(component, new JObject { ["type"] = type.Name }, templateRoot));
        }
        if (o.Property("components") is { } list)
            list.Value = components;
        else if (components.Count > 0)
            InsertBefore(o, "children", "components", components);

        var children = new JArray();
        foreach (var child in go.Transform.Children)
            if (Object(child.GameObject, nodes, writeNew, templateRoot) is { } written)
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

    private static void SetUnlessDefault<T>(JObject o, string key, T value, T fallback)
    {
        var current = o[key] is { } token ? token.ToObject<T>() : fallback;
        if (EqualityComparer<T>.Default.Equals(current, value))
            return;
        o[key] = JToken.FromObject(value!);
    }

    private static void Transform(JObject o, Transform t)
    {
        var entry = o["transform"] as JObject ?? new JObject();
        var position = entry["position"] is JArray p ? Vector(p) : Vector3.Zero;
        var rotation = entry["rotation"] is JArray r ? Mathf.Euler(Vector(r)) : Quaternion.Identity;
        var scale = entry["scale"] is JArray s ? Vector(s) : Vector3.One;
        if (t.LocalPosition != position)
            entry["position"] = Array(t.LocalPosition);
        if (MathF.Abs(Quaternion.Dot(t.LocalRotation, rotation)) < 0.999999f)
            entry["rotation"] = Array(t.LocalEulerAngles);
        if (t.LocalScale != scale)
            entry["scale"] = Array(t.LocalScale);
        if (entry.Count > 0 && o["transform"] is null)
            InsertBefore(o, "components", "transform", entry);
    }

    private static JObject Component(Component component, JObject entry, GameObject? templateRoot)
    {
        var type = component.GetType();
        object? fresh = null;
        foreach (var (name, member) in SceneDocumentLoader.DocumentMembers(type))
        {
            if (!TryRead(component, member, out var value))
                continue;
            var memberType = SceneDocumentLoader.MemberType(member);
            if (entry[name] is { } written)
            {
                if (!Same(written, value, memberType) && ToToken(value, memberType, templateRoot) is { } token)
                    entry[name] = token;
                continue;
            }
            fresh ??= TryCreate(type);
            if (fresh is null || !TryRead(fresh, member, out var initial) || Equal(initial, value))
                continue;
            if (ToToken(value, memberType, templateRoot) is { } added)
                entry[name] = added;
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

    private static bool TryRead(object target, MemberInfo member, out object? value)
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

    private static bool Equal(object? a, object? b) =>
        a is IList la && b is IList lb ? la.Count == lb.Count && Enumerable.Range(0, la.Count).All(i => Equal(la[i], lb[i])) : Equals(a, b);

    /// <summary>Whether the entry already says this value, however it was spelled (a colour by hex, an enum by number).</summary>
    private static bool Same(JToken written, object? value, Type type)
    {
        if (value is null)
            return written.Type == JTokenType.Null;
        switch (value)
        {
            case float f:
                return written.Type is JTokenType.Float or JTokenType.Integer && (float)written == f;
            case Vector2 v2:
                return written is JArray { Count: 2 } a2 && (float)a2[0] == v2.X && (float)a2[1] == v2.Y;
            case Vector3 v3:
                return written is JArray { Count: 3 } a3 && Vector(a3) == v3;
            case Color c:
                return written.Type == JTokenType.String
                    ? Color.TryParseHex((string?)written, out var hex) && Close(hex, c)
                    : written is JArray { Count: >= 3 } ac && Close(new Color((float)ac[0], (float)ac[1], (float)ac[2], ac.Count > 3 ? (float)ac[3] : 1f), c);
            case Enum e:
                return written.Type == JTokenType.String ? string.Equals((string?)written, e.ToString(), StringComparison.Ordinal)
                    : written.Type == JTokenType.Integer && Convert.ToInt64(e, CultureInfo.InvariantCulture) == (long)written;
            case IList list when written is JArray array:
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                return list.Count == array.Count && Enumerable.Range(0, list.Count).All(i => Same(array[i], list[i], element));
        }
        return ToToken(value, type, null) is { } token && JToken.DeepEquals(token, written);
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f && MathF.Abs(a.A - b.A) < 0.002f;

    /// <summary>The value as a document writes it; null for kinds a document cannot hold.</summary>
    private static JToken? ToToken(object? value, Type type, GameObject? templateRoot)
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
            case IList list when type.IsArray || type.IsGenericType:
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                var array = new JArray();
                foreach (var item in list)
                {
                    if (ToToken(item, element, templateRoot) is not { } token)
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

    private static Vector3 Vector(JArray a) => new((float)a[0], (float)a[1], a.Count > 2 ? (float)a[2] : 0f);

    private static JArray Array(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));
}
