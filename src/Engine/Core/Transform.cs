using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/children
/// hierarchy with sibling order. World values are computed from the parent chain and kept until a
/// change here or above.
/// </summary>
public sealed class Transform
{
    private readonly TransformList _children = new();
    // The owner's, kept here so that a move stamps itself without reading the owner object.
    private readonly GameRuntime _runtime;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _stamp;
    // World values as of a version: game code reads positions and rotations of deep rig bones many
    // times a frame, and each read would otherwise multiply its way up the whole chain again.
    private Matrix4x4 _world;
    private long _worldVersion = -1;
    private Quaternion _worldRotation;
    private long _worldRotationVersion = -1;
    // A parent's inverse serves every world position set on its children (a pool's shots are put
    // several times a step each), and inverting it anew each time was a large share of that.
    private Matrix4x4 _inverseWorld;
    private long _inverseVersion = -1;
    private bool _invertible;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
        _runtime = owner.Runtime;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as their own list type, so engine passes walk them without an enumerator object.</summary>
    internal TransformList ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>
    /// Changes on any change here or above (never back to an earlier value); lets caches of world
    /// values know they are stale. Reading it walks up the parent chain.
    /// </summary>
    public long Version
    {
        get
        {
            var version = _stamp;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p._stamp > version)
                    version = p._stamp;
            return version;
        }
    }

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
                return _localRotation;
            var version = Version;
            if (version != _worldRotationVersion)
            {
                _worldRotation = Parent.Rotation * _localRotation;
                _worldRotationVersion = version;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents would add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix => WorldMatrixAt(Version);

    // The world matrix, given the version just read: the inverse's check reads it once for both.
    private Matrix4x4 WorldMatrixAt(long version)
    {
        if (version != _worldVersion)
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _world = Parent is null ? local : local * Parent.LocalToWorldMatrix;
            _worldVersion = version;
        }
        return _world;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var version = Version;
        if (version != _inverseVersion)
        {
            _invertible = Matrix4x4.Invert(WorldMatrixAt(version), out _inverseWorld);
            _inverseVersion = version;
        }
        return _invertible ? Vector3.Transform(world, _inverseWorld) : Vector3.Zero;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathf.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < Mathf.Epsilon)
            return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < Mathf.Epsilon)
            r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > Mathf.Epsilon ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
        GameObject.Runtime.OnChildrenChanged(Parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: to its scene's roots).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var oldParent = Parent;

        if (Parent is not null)
            Parent._children.Remove(this);
        else
            GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        GameObject.RefreshActiveInHierarchy();
        GameObject.OnHierarchyActiveChanged(wasActive);
        GameObject.Runtime.OnParentChanged(this, oldParent);
    }

    internal void DetachForDestroy()
    {
        if (Parent is not { } parent)
            return;
        parent._children.Remove(this);
        Parent = null;
        GameObject.Runtime.OnChildrenChanged(parent);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < Mathf.Epsilon ? a : a / b;

    // A change takes the runtime's next stamp, newer than any stamp below or above, so every
    // version at or under this transform changes without visiting the subtree: an animated rig sets
    // each bone every frame, and walking the bones below each one made that cost grow with the rig's depth.
    private void Touch() => _stamp = _runtime.NextTransformStamp();
}
