using System.Buffers;

namespace Duskwater.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and components. Created objects
/// belong to the runtime current on this thread and to its active scene, as roots, until parented.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private List<Component> _components = [];
    // Activation passes reading _components now: a component added or removed during one goes into
    // a copy, so the pass keeps the list as it began without copying it when nothing changes.
    private int _componentWalks;
    private int _layer;
    private bool _activeSelf = true;
    // Active flag of this object and every parent, kept up to date by every change of those flags,
    // of the parent or of the destroyed mark, so reading it never walks to the root.
    private bool _activeInHierarchy = true;
    // Slot among its scene's roots while it is one, kept by that list.
    internal int RootSlot = -1;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current on this thread."), name, parent)
    {
    }

    public GameObject(GameRuntime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, false);
        }
    }

    public GameRuntime Runtime { get; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and culling layer, 0-31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0-31.");
            if (value == _layer)
                return;
            _layer = value;
            Runtime.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a list, so engine passes walk them without an enumerator object.</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        OnHierarchyActiveChanged(was);
        if (Transform.Parent is { } parent)
            Runtime.OnChildrenChanged(parent);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>This object first, then its descendants depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> returns them.</summary>
    internal void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Bumped whenever a component is added or removed; lookups cached per object compare against it.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The UI's cached lookup of this object's rect transform, valid while <see cref="ComponentsVersion"/> matches.</summary>
    internal (int Version, UI.RectTransform? Rect) RectTransformCache = (-1, null);

    /// <summary>The physics' cached union of the contact hooks of this object's components, valid while <see cref="ComponentsVersion"/> matches.</summary>
    internal (int Version, ContactHooks Hooks) ContactListenerCache = (-1, ContactHooks.None);

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        ComponentsVersion++;
        BeforeComponentsChange();
        _components.Add(component);
        component.Attach(this);
        if (ActiveInHierarchy)
            component.Activate();
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        ComponentsVersion++;
        BeforeComponentsChange();
        _components.Remove(component);
    }

    private void BeforeComponentsChange()
    {
        if (_componentWalks == 0)
            return;
        _components = [.. _components];
        _componentWalks = 0;
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
            child.GameObject.MoveToScene(scene);
    }

    internal void SetRootScene(Scene scene) => MoveToScene(scene);

    /// <summary>
    /// Recomputes the cached activity here and below after a change of an active flag, a parent or the
    /// destroyed mark. Runs before any hook is raised, so hooks see the whole tree's new state.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        foreach (var child in Transform.ChildList)
            child.GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Raises enable or disable on every component whose effective activity changed.</summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
            return;
        PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        // Children whose own flag is off were inactive before and stay inactive.
        if (active && !_activeSelf)
            return;
        // Hooks may add or remove components and children; the walks see both lists as they were
        // when the pass began, and pooled objects switched on and off every shot copy nothing.
        var components = _components;
        var count = components.Count;
        _componentWalks++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                if (active)
                    c.Activate();
                else
                    c.Deactivate();
            }
        }
        finally
        {
            if (ReferenceEquals(components, _components))
                _componentWalks--;
        }
        var childCount = Transform.ChildCount;
        if (childCount == 0)
            return;
        var childList = Transform.ChildList;
        var children = childList.BeginWalk(out var start);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var child = children[start + i].GameObject;
                if (child._activeSelf)
                    child.PropagateActive(active);
            }
        }
        finally
        {
            childList.EndWalk(children);
        }
    }

    /// <summary>Tears the object down now: children first, then its components.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Over copies of the lists as they are now (the hooks may change them), in pooled arrays: a
        // pooled unit's weapon is destroyed at every death, with all its parts.
        var children = Transform.ChildList;
        if (children.Count > 0)
        {
            var copy = ArrayPool<Transform>.Shared.Rent(children.Count);
            var count = children.Count;
            children.CopyTo(copy, 0);
            try
            {
                for (var i = 0; i < count; i++)
                    copy[i].GameObject.DestroyNow();
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
            }
        }
        var active = ActiveInHierarchy;
        if (_components.Count > 0)
        {
            var copy = ArrayPool<Component>.Shared.Rent(_components.Count);
            var count = _components.Count;
            _components.CopyTo(copy, 0);
            try
            {
                for (var i = 0; i < count; i++)
                    copy[i].DestroyNow(active);
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(copy, clearArray: true);
            }
        }
        IsDestroyed = true;
        RefreshActiveInHierarchy();
        if (Transform.Parent is null)
            Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        Runtime.OnObjectDestroyed(this);
    }

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        (parent?.GameObject.Runtime ?? GameRuntime.Current ?? throw new InvalidOperationException("No runtime is current."))
        .Instantiate(prefab, parent);
}
