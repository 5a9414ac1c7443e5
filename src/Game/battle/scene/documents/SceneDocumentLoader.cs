using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Reads level scene documents ("Scenes/&lt;name&gt;.json") into the scene being loaded.
/// </summary>
/// <remarks>
/// A document is a JSON object with an optional "layout" (a document of content/Scenes/Layouts/ whose
/// objects come first) and "objects", a list of objects with "name", "tag", "layer", "active",
/// "transform" ("position", "rotation" in degrees, "scale"), "components" and "children". A component
/// is {"type": name, member: value, ...}: the type comes from <see cref="Types"/>, members
/// are the type's public settable properties and fields, or the editor fields the game's own types
/// declare. A member of an object or component type takes a path from the scene root ("Level/Floor"),
/// a template member takes a resource path.
///
/// Objects are made inactive, filled, their references resolved, and only then activated in document
/// order, so no hook runs on a half-filled object. Any fault (bad JSON, an unknown type, member or
/// reference, a value of the wrong kind) logs one error naming the scene, the object path and the
/// member, and everything made so far is destroyed before a hook could run: nothing of the scene is built.
/// Main thread only, during a scene load.
/// </remarks>
public sealed class SceneDocumentLoader
{
    public const string LayoutFolder = "Scenes/Layouts/";

    private const string DocumentPath = "(document)";

    /// <summary>Characters a scene document may hold.</summary>
    public const int MaxDocumentLength = 8 * 1024 * 1024;

    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> _members = [];
    private static readonly Lock _membersLock = new();

    private readonly GameRuntime _runtime;

    public SceneDocumentLoader(GameRuntime runtime) => _runtime = runtime;

    private SceneComponentTypes? _types;
    private Action<SceneComponentTypes>? _moreTypes;

    /// <summary>
    /// The component types this reader's documents may name. The list is made when first asked for
    /// (the first level a run opens): naming its hundred types loads each of them, which a start that
    /// only goes home never needs.
    /// </summary>
    public SceneComponentTypes Types
    {
        get
        {
            if (_types is not null)
                return _types;
            var types = new SceneComponentTypes();
            _moreTypes?.Invoke(types);
            _moreTypes = null;
            return _types = types;
        }
    }

    /// <summary>Adds types to <see cref="Types"/> when the list is made, or at once when it is made already.</summary>
    public void AddTypes(Action<SceneComponentTypes> add)
    {
        ArgumentNullException.ThrowIfNull(add);
        if (_types is null)
            _moreTypes += add;
        else
            add(_types);
    }

    /// <summary>Why the last document failed, or null when it was read.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// Set by the level tools before a load: every object and component built then remembers the
    /// document entry it came from, so <see cref="SceneDocumentWriter"/> can write the scene back.
    /// </summary>
    public SceneDocumentNodes? Nodes { get; set; }

    /// <summary>Sets a loader as the runtime's scene document reader and as its service.</summary>
    public static SceneDocumentLoader Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var loader = new SceneDocumentLoader(runtime);
        runtime.Scenes.DocumentLoader = (scene, text) => loader.Load(scene, text);
        runtime.Resources.RegisterLoader<Mesh>([".json"], MeshDocument.Read);
        runtime.Resources.RegisterLoader<Material>([".json"], MaterialDocument.Read);
        runtime.SetService(loader);
        return loader;
    }

    /// <summary>Builds the document's objects into the active scene; false (one error logged, nothing built) on a fault.</summary>
    public bool Load(Scene scene, string text)
    {
        ArgumentNullException.ThrowIfNull(scene);
        LastError = null;
        var build = new Build(this, scene.Name);
        try
        {
            Read(build, scene.Name, text);
        }
        catch (DocumentFault fault)
        {
            build.DestroyAll();
            LastError = fault.Message;
            Log.Error(fault.Message);
            return false;
        }
        build.Activate();
        Nodes?.TakeSnapshot();
        return true;
    }

    /// <summary>
    /// Why the scene would not load, or null when it would: a scene built by code always does, one with
    /// neither a builder nor a document never. A document is read and built as a load does, but nothing
    /// is woken and everything is destroyed at once, so a start can refuse a damaged level before it
    /// charges or records anything.
    /// </summary>
    public string? Problem(string sceneName)
    {
        LastError = null;
        var path = "Scenes/" + sceneName + ".json";
        if (!ResourcePath.IsValid(path) || !_runtime.Resources.FileExists(path))
        {
            if (_runtime.Scenes.Exists(sceneName))
                return null;
            LastError = $"Scene '{sceneName}': there is no scene of that name and no document \"{path}\".";
            Log.Error(LastError);
            return LastError;
        }
        var nodes = Nodes;
        Nodes = null;
        var build = new Build(this, sceneName);
        try
        {
            Read(build, sceneName, _runtime.Resources.ReadText(path));
            return null;
        }
        catch (Exception ex) when (ex is DocumentFault or IOException)
        {
            LastError = ex is DocumentFault ? ex.Message : $"Scene '{sceneName}': the document cannot be read: {ex.Message}";
            Log.Error(LastError);
            return LastError;
        }
        finally
        {
            build.DestroyAll();
            Nodes = nodes;
        }
    }

    private void Read(Build build, string scene, string text)
    {
        var document = Parse(scene, text);
        Expect(document, scene, DocumentPath, "layout", "objects");
        if (document["layout"] is { Type: not JTokenType.Null } layout)
        {
            build.Objects(ReadLayout(scene, layout)["objects"], null, "");
            build.MarkLayout();
        }
        build.Objects(document["objects"], null, "");
        build.ResolveReferences();
    }

    /// <summary>
    /// A template read from the document file at <paramref name="path"/> + ".json" (a document whose
    /// "objects" hold one object), or null when there is no such file. Each instantiation reads the
    /// file again, so a tool that rewrites it gets the new version.
    /// </summary>
    public Prefab? DocumentTemplate(string path)
    {
        if (!ResourcePath.IsValid(path) || !_runtime.Resources.FileExists(path + ".json"))
            return null;
        if (!_runtime.Resources.HasTemplate(path))
            _runtime.Resources.RegisterTemplate(path, (runtime, parent) => BuildTemplate(path, parent)
                ?? throw new InvalidDataException($"Template \"{path}\" could not be built: {LastError}"));
        return _runtime.Resources.Load<Prefab>(path);
    }

    private GameObject? BuildTemplate(string path, Transform? parent)
    {
        LastError = null;
        var build = new Build(this, path);
        GameObject root;
        try
        {
            var document = Parse(path, _runtime.Resources.ReadText(path + ".json"));
            Expect(document, path, DocumentPath, "objects");
            if (document["objects"] is not JArray { Count: 1 })
                throw Fault(path, DocumentPath, "objects", "a template document holds exactly one object");
            build.Objects(document["objects"], null, "");
            build.ResolveReferences();
            root = build.Root;
        }
        catch (Exception ex) when (ex is DocumentFault or IOException)
        {
            build.DestroyAll();
            LastError = ex.Message;
            Log.Error(ex.Message);
            return null;
        }
        // Filled while it was a loose root, so no hook saw it half-made; it wakes under its parent.
        root.Transform.SetParent(parent, false);
        build.Activate();
        Nodes?.TakeSnapshot();
        return root;
    }

    private JObject ReadLayout(string scene, JToken token)
    {
        var name = token.Type == JTokenType.String ? (string)token! : null;
        if (!BattleSceneGraphBuilder.IsValidSceneName(name))
            throw Fault(scene, DocumentPath, "layout", "a layout is named by letters, digits, '_' and '-'");
        var path = LayoutFolder + name + ".json";
        if (!_runtime.Resources.FileExists(path))
            throw Fault(scene, DocumentPath, "layout", $"no layout \"{path}\"");
        var layout = Parse(scene, _runtime.Resources.ReadText(path), path);
        Expect(layout, scene, DocumentPath, "objects");
        return layout;
    }

    private static JObject Parse(string scene, string text, string? source = null)
    {
        // Shipped levels stay under a hundred kilobytes; a document this large is damaged.
        if (text.Length > MaxDocumentLength)
            throw Fault(scene, source ?? DocumentPath, "", $"the document is larger than {MaxDocumentLength / (1024 * 1024)} MB");
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = 64, DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("text follows the document");
            return token as JObject ?? throw Fault(scene, DocumentPath, source ?? "", "a scene document is a JSON object");
        }
        catch (JsonException ex)
        {
            var where = ex is JsonReaderException r ? $" at line {r.LineNumber}, position {r.LinePosition}" : "";
            var path = ex is JsonReaderException { Path: { Length: > 0 } p } ? p : "";
            throw Fault(scene, source is null ? DocumentPath : source, path, $"bad JSON{where}: {FirstLine(ex.Message)}");
        }
    }

    private static string FirstLine(string message)
    {
        var cut = message.IndexOf(". Path", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static void Expect(JObject o, string scene, string objectPath, params string[] keys)
    {
        foreach (var p in o.Properties())
            if (!keys.Contains(p.Name, StringComparer.Ordinal))
                throw Fault(scene, objectPath, p.Name, $"unknown key (expected {string.Join(", ", keys)})");
    }

    private static DocumentFault Fault(string scene, string objectPath, string member, string reason) =>
        new($"Scene '{scene}': object '{(objectPath.Length == 0 ? DocumentPath : objectPath)}', member '{member}': {reason}.");

    /// <summary>The members a document may set on a component type, by name.</summary>
    private static Dictionary<string, MemberInfo> MembersOf(Type type)
    {
        lock (_membersLock)
        {
            if (_members.TryGetValue(type, out var found))
                return found;
            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            var game = typeof(SceneDocumentLoader).Assembly;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var p in t.GetProperties(flags))
                    if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                        map.TryAdd(p.Name, p);
                foreach (var f in t.GetFields(flags))
                {
                    // Editor fields of the game's own components may be private; compiler-made ones never.
                    var allowed = f.IsPublic || (t.Assembly == game && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)));
                    if (allowed && !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<'))
                        map.TryAdd(f.Name, f);
                }
            }
            _members[type] = map;
            return map;
        }
    }

    /// <summary>The members a document may set on the type, by name; the writer writes the same ones.</summary>
    internal static IReadOnlyDictionary<string, MemberInfo> DocumentMembers(Type type) => MembersOf(type);

    internal static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    private static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is PropertyInfo p)
            p.SetValue(target, value);
        else
            ((FieldInfo)m).SetValue(target, value);
    }

    private static bool IsReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    // Records may point at objects too, so they are read once every object exists.
    private bool HoldsReferences(Type t) =>
        IsReference(t) || Types.IsRecord(t) || (ElementType(t) is { } e && (IsReference(e) || Types.IsRecord(e)));

    private sealed class DocumentFault(string message) : Exception(message);

    /// <summary>One document being built: the objects made so far and the references left to resolve.</summary>
    private sealed class Build(SceneDocumentLoader loader, string scene)
    {
        private readonly List<GameObject> _roots = [];
        private readonly List<(GameObject Go, bool Active)> _rootsActive = [];
        private readonly List<(Component Target, MemberInfo Member, JToken Value, string ObjectPath)> _references = [];

        public GameObject Root => _roots[0];

        /// <summary>The roots made so far came from the layout: the level's own document does not hold them.</summary>
        public void MarkLayout()
        {
            if (loader.Nodes is { } nodes)
                foreach (var root in _roots)
                    nodes.Layout.Add(root);
        }

        public void Objects(JToken? token, Transform? parent, string parentPath)
        {
            if (token is null || token.Type == JTokenType.Null)
                return;
            if (token is not JArray list)
                throw Fault(scene, parentPath, "objects", "expected a list of objects");
            foreach (var item in list)
                Object(item, parent, parentPath);
        }

        private void Object(JToken token, Transform? parent, string parentPath)
        {
            if (token is not JObject o)
                throw Fault(scene, parentPath, "children", "expected an object");
            var name = o["name"] is { Type: JTokenType.String } n ? (string)n! : null;
            if (string.IsNullOrEmpty(name) || name.Contains('/'))
                throw Fault(scene, parentPath, "name", "every object needs a name without '/'");
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            Expect(o, scene, path, "name", "tag", "layer", "active", "transform", "components", "children");

            var go = new GameObject(loader._runtime, name, parent);
            loader.Nodes?.Objects.Add(go, o);
            var active = o["active"] is not { } a || Read<bool>(a, path, "active");
            if (parent is null)
            {
                // Roots stay off until the whole document is in; their own flag is applied then.
                go.SetActive(false);
                _roots.Add(go);
                _rootsActive.Add((go, active));
            }
            else
            {
                go.SetActive(active);
            }
            if (o["tag"] is { } tag)
                go.Tag = Read<string>(tag, path, "tag");
            if (o["layer"] is { } layer)
            {
                var value = Read<int>(layer, path, "layer");
                if (value is < 0 or > 31)
                    throw Fault(scene, path, "layer", "layers are 0-31");
                go.Layer = value;
            }
            if (o["transform"] is { Type: not JTokenType.Null } transform)
                Transform(go.Transform, transform, path);
            if (o["components"] is { Type: not JTokenType.Null } components)
            {
                if (components is not JArray array)
                    throw Fault(scene, path, "components", "expected a list of components");
                foreach (var c in array)
                    Component(go, c, path);
            }
            if (o["children"] is { Type: not JTokenType.Null } children)
            {
                if (children is not JArray)
                    throw Fault(scene, path, "children", "expected a list of objects");
                Objects(children, go.Transform, path);
            }
        }

        private void Transform(Transform t, JToken token, string path)
        {
            if (token is not JObject o)
                throw Fault(scene, path, "transform", "expected an object with position, rotation and scale");
            Expect(o, scene, path, "position", "rotation", "scale");
            if (o["position"] is { } p)
                t.LocalPosition = Read<Vector3>(p, path, "transform.position");
            if (o["rotation"] is { } r)
                t.LocalRotation = Mathf.Euler(Read<Vector3>(r, path, "transform.rotation"));
            if (o["scale"] is { } s)
                t.LocalScale = Read<Vector3>(s, path, "transform.scale");
        }

        private void Component(GameObject go, JToken token, string path)
        {
            if (token is not JObject o || o["type"] is not { Type: JTokenType.String } typeToken)
                throw Fault(scene, path, "type", "a component is an object with a \"type\" name");
            var typeName = (string)typeToken!;
            if (!loader.Types.TryGet(typeName, out var type))
                throw Fault(scene, path, "type", $"unknown component type \"{typeName}\"");
            var component = go.AddComponent(type);
            loader.Nodes?.Components.Add(component, o);
            var members = MembersOf(type);
            foreach (var p in o.Properties())
            {
                if (p.Name == "type")
                    continue;
                var label = typeName + "." + p.Name;
                if (!members.TryGetValue(p.Name, out var member))
                    throw Fault(scene, path, label, $"{typeName} has no member \"{p.Name}\"");
                var memberType = MemberType(member);
                if (loader.HoldsReferences(memberType))
                    _references.Add((component, member, p.Value, path));
                else
                    Assign(component, member, Convert(p.Value, memberType, path, label), path, label);
            }
        }

        public void ResolveReferences()
        {
            foreach (var (target, member, value, path) in _references)
            {
                var label = target.GetType().Name + "." + member.Name;
                Assign(target, member, Convert(value, MemberType(member), path, label), path, label);
            }
        }

        private void Assign(Component target, MemberInfo member, object? value, string path, string label)
        {
            try
            {
                SetMember(target, member, value);
            }
            catch (TargetInvocationException ex)
            {
                throw Fault(scene, path, label, ex.InnerException?.Message ?? ex.Message);
            }
            catch (ArgumentException ex)
            {
                throw Fault(scene, path, label, ex.Message);
            }
        }

        public void Activate()
        {
            foreach (var (go, active) in _rootsActive)
                if (active && !go.IsDestroyed)
                    go.SetActive(true);
        }

        /// <summary>Destroys what was made; nothing has been active, so no hook of it has run.</summary>
        public void DestroyAll()
        {
            foreach (var go in _roots)
                loader._runtime.DestroyImmediate(go);
        }

        private T Read<T>(JToken token, string path, string label) => (T)Convert(token, typeof(T), path, label)!;

        private object? Convert(JToken token, Type type, string path, string label)
        {
            string Kind() => token.Type.ToString().ToLowerInvariant();
            try
            {
                if (type == typeof(string))
                    return token.Type switch
                    {
                        JTokenType.String => (string?)token,
                        JTokenType.Null => null,
                        _ => throw Fault(scene, path, label, $"expected text, found {Kind()}"),
                    };
                if (type == typeof(bool))
                    return token.Type == JTokenType.Boolean ? (bool)token : throw Fault(scene, path, label, $"expected true or false, found {Kind()}");
                if (type == typeof(int))
                    return token.Type == JTokenType.Integer ? checked((int)(long)token) : throw Fault(scene, path, label, $"expected a whole number, found {Kind()}");
                if (type == typeof(float))
                    return Number(token, path, label);
                if (type.IsEnum)
                    return Enum(token, type, path, label);
                if (type == typeof(Vector2))
                {
                    var v = Numbers(token, 2, 2, path, label);
                    return new Vector2(v[0], v[1]);
                }
                if (type == typeof(Vector3))
                {
                    var v = Numbers(token, 3, 3, path, label);
                    return new Vector3(v[0], v[1], v[2]);
                }
                if (type == typeof(Color))
                {
                    if (token.Type == JTokenType.String)
                        return Color.TryParseHex((string?)token, out var hex) ? hex : throw Fault(scene, path, label, "expected a colour \"#rrggbb\" or \"#rrggbbaa\"");
                    var v = Numbers(token, 3, 4, path, label);
                    return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
                }
                if (type == typeof(Prefab))
                    return Template(token, path, label);
                if (type == typeof(Mesh))
                    return MeshResource(token, path, label);
                if (IsReference(type))
                    return Reference(token, type, path, label);
                if (loader.Types.IsRecord(type))
                    return Record(token, type, path, label);
                if (ElementType(type) is { } element)
                    return List(token, type, element, path, label);
            }
            catch (OverflowException)
            {
                throw Fault(scene, path, label, "the number is out of range");
            }
            throw Fault(scene, path, label, $"members of type {type.Name} cannot be set from a document");
        }

        private float Number(JToken token, string path, string label)
        {
            if (token.Type is not (JTokenType.Integer or JTokenType.Float))
                throw Fault(scene, path, label, $"expected a number, found {token.Type.ToString().ToLowerInvariant()}");
            var value = (float)token;
            return float.IsFinite(value)
                ? value
                : throw Fault(scene, path, label, string.Create(CultureInfo.InvariantCulture, $"{(double)token} is not a finite number"));
        }

        private float[] Numbers(JToken token, int min, int max, string path, string label)
        {
            if (token is not JArray a || a.Count < min || a.Count > max)
                throw Fault(scene, path, label, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
            return a.Select(t => Number(t, path, label)).ToArray();
        }

        private object Enum(JToken token, Type type, string path, string label)
        {
            if (token.Type == JTokenType.String && System.Enum.GetNames(type).Contains((string)token!, StringComparer.Ordinal))
                return System.Enum.Parse(type, (string)token!);
            if (token.Type == JTokenType.Integer && System.Enum.IsDefined(type, System.Convert.ChangeType((long)token, System.Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)))
                return System.Enum.ToObject(type, (long)token);
            throw Fault(scene, path, label, $"expected one of {string.Join(", ", System.Enum.GetNames(type))}");
        }

        private Prefab? Template(JToken token, string path, string label)
        {
            if (token.Type == JTokenType.Null)
                return null;
            var resource = token.Type == JTokenType.String ? (string)token! : null;
            if (resource is null || !ResourcePath.IsValid(resource) || !loader._runtime.Resources.Exists<Prefab>(resource))
                throw Fault(scene, path, label, $"no template \"{resource}\"");
            return loader._runtime.Resources.Load<Prefab>(resource);
        }

        private Mesh? MeshResource(JToken token, string path, string label)
        {
            if (token.Type == JTokenType.Null)
                return null;
            var resource = token.Type == JTokenType.String ? (string)token! : null;
            if (resource is null || !ResourcePath.IsValid(resource) || !loader._runtime.Resources.Exists<Mesh>(resource))
                throw Fault(scene, path, label, $"no mesh \"{resource}\"");
            return loader._runtime.Resources.Load<Mesh>(resource);
        }

        private object? Reference(JToken token, Type type, string path, string label)
        {
            if (token.Type == JTokenType.Null)
                return null;
            if (token.Type != JTokenType.String || string.IsNullOrEmpty((string?)token))
                throw Fault(scene, path, label, "expected an object path such as \"Level/Floor\"");
            var target = (string)token!;
            var go = Find(target) ?? throw Fault(scene, path, label, $"no object at \"{target}\"");
            if (type == typeof(GameObject))
                return go;
            if (type == typeof(Transform))
                return go.Transform;
            return go.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw Fault(scene, path, label, $"the object at \"{target}\" has no {type.Name}");
        }

        private object? Record(JToken token, Type type, string path, string label)
        {
            if (token.Type == JTokenType.Null)
                return null;
            if (token is not JObject o)
                throw Fault(scene, path, label, $"expected an object of {type.Name} members");
            var record = Activator.CreateInstance(type)!;
            var members = MembersOf(type);
            foreach (var p in o.Properties())
            {
                if (!members.TryGetValue(p.Name, out var member))
                    throw Fault(scene, path, label + "." + p.Name, $"{type.Name} has no member \"{p.Name}\"");
                SetMember(record, member, Convert(p.Value, MemberType(member), path, label + "." + p.Name));
            }
            return record;
        }

        private object List(JToken token, Type type, Type element, string path, string label)
        {
            if (token is not JArray a)
                throw Fault(scene, path, label, "expected a list");
            var items = a.Select((t, i) => Convert(t, element, path, $"{label}[{i}]")).ToList();
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (var i = 0; i < items.Count; i++)
                    array.SetValue(items[i], i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
                list.Add(item);
            return list;
        }

        private GameObject? Find(string objectPath)
        {
            var cut = objectPath.IndexOf('/');
            var rootName = cut < 0 ? objectPath : objectPath[..cut];
            foreach (var root in _roots)
            {
                if (root.Name != rootName)
                    continue;
                if (cut < 0)
                    return root;
                if (root.Transform.Find(objectPath[(cut + 1)..]) is { } found)
                    return found.GameObject;
            }
            return null;
        }
    }
}
