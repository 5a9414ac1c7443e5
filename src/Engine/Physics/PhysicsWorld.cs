using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

/// <summary>
/// The runtime's 3D physics: rigid bodies, colliders, trigger and collision contacts, layers with a
/// collision matrix, queries and joints, over a Jitter2 world that only this facade touches. Reach
/// it through <see cref="GameRuntime.Physics"/>.
/// </summary>
/// <remarks>
/// Main thread only. The world steps once per engine physics step with the clock's fixed step
/// (read at every step, so changing it or slowing time takes effect at once), single-threaded, so
/// identical runs give identical results. After each step the poses of moved bodies are written
/// back to their transforms, then contacts are raised: exits of pairs ended by disabling or
/// destroying a side first, then collision and trigger enter, stay and exit, each in the order the
/// colliders were created. A contact goes to every component (enabled or not) of both colliders'
/// objects, and also of each side's rigid body object when that is another object; inactive and
/// destroyed objects hear nothing. Trigger pairs need a rigid body (of any kind) on at least one
/// side.
/// <para>
/// Layers are the objects' layers, 0-31; the collision matrix governs contacts and trigger
/// overlaps, and queries take a layer mask with bit n for layer n. Queries may run at any time on
/// the main thread: they see added, removed and changed colliders at once, and colliders where the
/// last step left them (call <see cref="SyncTransforms"/> first to see objects moved by hand since).
/// A ray or sweep that starts inside a collider does not report that collider.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    // Closer to what games expect of resting bodies than Jitter's 0.2.
    private const float DefaultFriction = 0.6f;

    private readonly GameRuntime _runtime;
    // Made on first use: a runtime whose first screen has no physics does not pay for the world at start.
    private World? _jitter;
    private Vector3 _gravity = DefaultGravity;
    // In the order they were added, which steps and contacts keep; removal is constant time.
    private readonly StableList<Rigidbody, BodySlot> _bodyList = new();
    // The bodies the steps walk: all but the parked ones, which affect nothing while they stay parked.
    private readonly StableList<Rigidbody, LiveSlot> _liveList = new();
    // The dynamic ones among them (never parked), for the passes that concern only those.
    private readonly StableList<Rigidbody, DynamicSlot> _dynamicList = new();
    private readonly StableList<Collider, ColliderSlot> _colliderList = new();
    // The built colliders the steps check for moves: all but those on their body's own object, which
    // move exactly when the body does and are checked with it.
    private readonly StableList<Collider, PlacedSlot> _placedList = new();
    private readonly List<CharacterJoint> _joints = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<Rigidbody> _dirtyBodies = [];
    private readonly List<CharacterJoint> _dirtyJoints = [];
    private readonly List<Collider> _colliderBatch = [];
    private readonly List<Rigidbody> _bodyBatch = [];
    private readonly List<CharacterJoint> _jointBatch = [];
    private bool _flushing;
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly Dictionary<(ulong, ulong), int> _unjoinedPairs = [];
    private readonly uint[] _layerMasks = new uint[32];
    private int _nextColliderId;
    private bool _disposed;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    private static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    private World Jitter => _jitter ??= CreateWorld();

    private World CreateWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Regular,
            AllowDeactivation = true,
            // A second pass catches a body turned by its first hit into another; each further pass
            // re-inserts every sweeping shape in the tree, and a crowd of flying rag-doll limbs pays
            // for them every step.
            CcdIterations = 2,
        };
        world.BroadPhaseFilter = new ContactFilter(this);
        world.NarrowPhaseFilter = new PlanarNormalFilter();
        // Keep pairs that can never touch out of the tree's pair set, which every step walks: triggers
        // are found by querying after the step, and bodies with no dynamic side make no contacts. In a
        // crowd of overlapping units and vision spheres that set otherwise grows with the square.
        // The motion types first: in a crowd of kinematic units most candidates fail there, before
        // their colliders are read.
        // Layers that ignore each other are kept out too: a crowd's hit bodies and the bones of its
        // rag dolls overlap one another all the time, and each such pair would be walked every step
        // only for the contact filter to refuse it.
        world.DynamicTree.Filter = (a, b) => HasDynamicSide(a, b) && World.DefaultDynamicTreeFilter(a, b) && MayPair(a, b);
        world.Gravity = _gravity;
        return world;
    }

    /// <summary>Gravity in world units per second squared; (0, -9.81, 0) by default. Sleeping bodies notice a change when they wake.</summary>
    public Vector3 Gravity
    {
        get => _jitter is { } world ? world.Gravity : _gravity;
        set
        {
            _gravity = value;
            if (_jitter is { } world)
                world.Gravity = value;
        }
    }

    /// <summary>Whether queries given <see cref="QueryTriggerInteraction.UseGlobal"/> find trigger colliders; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The Jitter world, for the benchmarks that compare against it.</summary>
    internal World JitterWorld => Jitter;

    /// <summary>The collider of each shape in the solver's tree, for the tests that check what it holds.</summary>
    internal List<Collider> CollidersInTree()
    {
        var owners = new List<Collider>();
        foreach (var proxy in Jitter.DynamicTree.Proxies.Elements)
            if (ColliderShapes.OwnerOf(proxy) is { } c)
                owners.Add(c);
        return owners;
    }

    internal int BodyCount => _bodyList.Count;

    /// <summary>The bodies the steps walk, parked ones left out.</summary>
    internal int SteppedBodyCount => _liveList.Count;

    internal int ColliderCount => _colliderList.Count;

    private List<Rigidbody> Bodies => _liveList.Items;

    private List<Collider> PlacedColliders => _placedList.Items;

    /// <summary>
    /// Makes colliders on the two layers pass through each other and raise no contacts or trigger
    /// overlaps (or undoes that). Takes effect at the next step; touching pairs end with exit hooks.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        // Sensing modules set their rows each time one is made: only a change costs anything.
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore)
            return;
        _layerMatrixVersion++;
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1u << layer2);
            _layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1u << layer2;
            _layerMasks[layer2] |= 1u << layer1;
            // The tree kept no pairs of these layers: every shape looks for its pairs again.
            _treePairsStale = true;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>
    /// Applies pending collider and body changes and moves bodies and static colliders to where their
    /// transforms were put since the last step. Steps do this themselves; call it before a query
    /// that must see objects moved by hand in this frame.
    /// </summary>
    public void SyncTransforms()
    {
        Flush();
        SyncFromTransforms();
        InvalidateRayIndex();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _jitter?.Dispose();
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>Whether two solid colliders may touch: the contact filter of the solver.</summary>
    internal bool CanTouch(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger)
            return false;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer))
            return false;
        var ra = a.BoundBody;
        var rb = b.BoundBody;
        if (ra is { DetectCollisions: false } || rb is { DetectCollisions: false })
            return false;
        if (_unjoinedPairs.Count > 0 && ra?.Body is { } ja && rb?.Body is { } jb && _unjoinedPairs.ContainsKey(BodyPair(ja, jb)))
            return false;
        return true;
    }

    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0-31.");
    }

    // ---- pairs in the solver's tree ----

    private readonly List<Collider> _relayered = [];
    private bool _treePairsStale;

    /// <summary>The object's layer changed: the tree may now pair its shapes where it kept none.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Built: true, LooseShapes: false, Relayered: false } c)
                continue;
            c.Relayered = true;
            _relayered.Add(c);
        }
    }

    /// <summary>
    /// Puts shapes whose pairs the tree's filter may now answer otherwise back into it, so it pairs them
    /// as a new shape. Pairs it keeps that the filter would now refuse are refused by the contact filter.
    /// </summary>
    private void RepairTree()
    {
        if (_treePairsStale)
        {
            _treePairsStale = false;
            foreach (var c in _relayered)
                c.Relayered = false;
            _relayered.Clear();
            var tree = Jitter.DynamicTree;
            var shapes = new List<RigidBodyShape>();
            foreach (var proxy in tree.Proxies.Elements)
                if (proxy is RigidBodyShape shape)
                    shapes.Add(shape);
            foreach (var shape in shapes)
                Reinsert(tree, shape);
            return;
        }
        if (_relayered.Count == 0)
            return;
        foreach (var c in _relayered)
        {
            c.Relayered = false;
            if (!c.Built || c.LooseShapes)
                continue;
            foreach (var shape in c.Shapes)
                if (((IDynamicTreeProxy)shape).NodePtr != DynamicTree.NullNode)
                    Reinsert(Jitter.DynamicTree, shape);
        }
        _relayered.Clear();
    }

    private static void Reinsert(DynamicTree tree, RigidBodyShape shape)
    {
        var active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        tree.AddProxy(shape, active);
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (_disposed)
            return;
        if (c.PhysicsId == 0)
            c.PhysicsId = ++_nextColliderId;
        c.Registered = true;
        _colliderList.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
            return;
        EndPairs(c);
        if (!_disposed)
            Detach(c);
        c.Registered = false;
        c.Dirty = false;
        _colliderList.Remove(c);
        _placedList.Remove(c);
    }

    /// <summary>A collider's shape or trigger flag changed; rebuild it at the next flush.</summary>
    internal void OnColliderChanged(Collider c, bool contactsEnd)
    {
        if (contactsEnd)
            EndPairs(c);
        c.NeedsRebuild = true;
        MarkDirty(c);
    }

    private void MarkDirty(Collider c)
    {
        if (c.Dirty)
            return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkMassDirty(Rigidbody rb)
    {
        if (rb.MassDirty)
            return;
        rb.MassDirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>The nearest registered rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Body: not null } rb)
                    return rb;
        }
        return null;
    }

    private void Detach(Collider c)
    {
        RescanTriggers();
        _triggers.Remove(c);
        _placedList.Remove(c);
        foreach (var s in c.Shapes)
            _shapeOwners.Remove(s.ShapeId);
        if (c.LooseShapes)
            Unloose(c);
        if (c.BoundBody is { } rb)
        {
            if (rb.Body is not null && c.Shapes.Count > 0 && !c.LooseShapes)
                RemoveShapes(rb.Body, c);
            rb.Colliders.Remove(c);
            // Always: the trigger flag may have changed since the shape gave the body mass.
            MarkMassDirty(rb);
            c.BoundBody = null;
            Repark(rb);
        }
        if (c.StaticBody is not null)
        {
            Jitter.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shapes.Clear();
        c.Built = false;
        c.LooseShapes = false;
    }

    private static void MarkLoose(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            ((IColliderShape)s).Loose = true;
            // A new shape's proxy slot reads 0, the tree's first node; none is its own.
            ((IDynamicTreeProxy)s).NodePtr = DynamicTree.NullNode;
        }
    }

    /// <summary>The collider's loose shapes leave the world; casts indexed before this skip them.</summary>
    private static void Unloose(Collider c)
    {
        foreach (var s in c.Shapes)
            ((IColliderShape)s).Loose = false;
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        RescanTriggers();
        c.Built = true;
        // Triggers stay off the Jitter bodies: the solver never pairs them, yet in its tree every
        // moved neighbour's re-insert would test them, which in a crowd grows with the square.
        c.LooseShapes = c.IsTrigger;
        if (c.IsTrigger)
            _triggers.Add(c);
        c.SyncedVersion = c.Transform.Version;
        if (rb?.Body is { } body)
        {
            (c.FramePosition, c.FrameRotation, c.FrameScale) = FrameIn(c, rb);
            c.BoundBody = rb;
            rb.Colliders.Add(c);
            if (c.Transform != rb.Transform)
                _placedList.Add(c);
            // Out of the parked set before the shapes go on, so they go on where the body is now.
            Repark(rb);
            BuildOnBody(c, rb);
            MarkMassDirty(rb);
            return;
        }
        _placedList.Add(c);
        c.FramePosition = Vector3.Zero;
        c.FrameRotation = Quaternion.Identity;
        c.FrameScale = c.Transform.LossyScale;
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, c.FrameScale);
        if (c.Shapes.Count == 0)
            return;
        if (c.LooseShapes)
        {
            c.RestPosition = c.Transform.Position;
            c.RestRotation = c.Transform.Rotation;
            MarkLoose(c);
            return;
        }
        var stat = Jitter.CreateRigidBody();
        stat.Tag = c;
        stat.Position = c.Transform.Position;
        stat.Orientation = c.Transform.Rotation;
        stat.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        stat.MotionType = MotionType.Static;
        c.StaticBody = stat;
        foreach (var s in c.Shapes)
            _shapeOwners[s.ShapeId] = c;
    }

    /// <summary>Builds the collider's shapes around the body's centre of mass and adds them.</summary>
    private void BuildOnBody(Collider c, Rigidbody rb)
    {
        RescanTriggers();
        c.BuildShapes(c.Shapes, c.FramePosition - rb.CentreOfMass, c.FrameRotation, c.FrameScale);
        if (c.Shapes.Count == 0)
            return;
        if (c.LooseShapes)
        {
            MarkLoose(c);
            return;
        }
        rb.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.Shapes)
            _shapeOwners[s.ShapeId] = c;
    }

    private void RemoveFromBody(Collider c, Rigidbody rb)
    {
        RescanTriggers();
        if (c.LooseShapes)
        {
            Unloose(c);
            c.Shapes.Clear();
            return;
        }
        foreach (var s in c.Shapes)
            _shapeOwners.Remove(s.ShapeId);
        if (c.Shapes.Count > 0)
            RemoveShapes(rb.Body!, c);
        c.Shapes.Clear();
    }

    // One at a time, in the body's order: the list form builds a set of the shapes each call, which a
    // unit back from the pool would pay for at every rebuild.
    private static void RemoveShapes(RigidBody body, Collider c)
    {
        foreach (var s in c.Shapes)
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The collider's pose in the body's frame (from the transform's origin) and its world scale.</summary>
    private static (Vector3, Quaternion, Vector3) FrameIn(Collider c, Rigidbody rb)
    {
        var ct = c.Transform;
        if (ct == rb.Transform)
            return (Vector3.Zero, Quaternion.Identity, ct.LossyScale);
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        var pos = Vector3.Transform(ct.Position - rb.Transform.Position, inv);
        var rot = Quaternion.Normalize(inv * ct.Rotation);
        return (pos, rot, ct.LossyScale);
    }

    // ---- bodies ----

    // Filled and emptied within one AddBody, so a unit back from the pool costs no list for it.
    private readonly List<Collider> _bodyColliders = [];

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null)
            return;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        body.Friction = DefaultFriction;
        // No drag on straight motion, a little on spin, as game bodies expect.
        body.Damping = (0f, 0.001f);
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.CentreOfMass = Vector3.Zero;
        rb.Body = body;
        rb.ApplySettings(body);
        rb.SyncedVersion = rb.Transform.Version;
        rb.Parked = false;
        _bodyList.Add(rb);
        _liveList.Add(rb);
        if (!rb.IsKinematic)
            _dynamicList.Add(rb);
        Repark(rb);
        MarkMassDirty(rb);
        // Colliders here or below may now belong to this body.
        rb.GameObject.GetComponentsInChildren(_bodyColliders);
        foreach (var c in _bodyColliders)
            if (c.Registered)
                MarkDirty(c);
        _bodyColliders.Clear();
        foreach (var j in _joints)
            if (!j.IsBuilt && (j.ConnectedBody == rb || j.GetComponent<Rigidbody>() == rb))
                MarkJointDirty(j);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        RescanTriggers();
        // Nothing below changes the list until it is emptied at the end.
        foreach (var c in rb.Colliders)
        {
            EndPairs(c);
            if (c.LooseShapes)
                Unloose(c);
            foreach (var s in c.Shapes)
                _shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
            c.BoundBody = null;
            c.Built = false;
            c.LooseShapes = false;
            MarkDirty(c);
        }
        rb.Colliders.Clear();
        foreach (var j in _joints)
        {
            if (j.Body1 == body || j.Body2 == body)
            {
                ReleaseJoint(j);
                MarkJointDirty(j);
            }
        }
        rb.KeepVelocities();
        rb.ClearPending();
        rb.HasMovePosition = rb.HasMoveRotation = rb.KinematicMoved = false;
        _bodyList.Remove(rb);
        _liveList.Remove(rb);
        _dynamicList.Remove(rb);
        rb.Parked = false;
        if (!_disposed)
            Jitter.Remove(body);
        rb.Body = null;
    }

    /// <summary>Brings the Jitter body to its transform's pose if the transform moved since, parked or not.</summary>
    private void SyncPose(Rigidbody rb)
    {
        var version = rb.Transform.Version;
        if (version != rb.SyncedVersion)
            Place(rb, version);
    }

    /// <summary>Moves the Jitter body to the transform's pose now; a parked body is placed when it leaves the parked set.</summary>
    internal void Teleport(Rigidbody rb)
    {
        if (!rb.Parked)
            Place(rb, rb.Transform.Version);
    }

    /// <summary>Places the Jitter body at its transform's pose, which is at <paramref name="version"/>.</summary>
    private void Place(Rigidbody rb, long version)
    {
        if (rb.Body is not { } body)
            return;
        InvalidateRayIndex();
        var t = rb.Transform;
        var rot = t.Rotation;
        var origin = t.Position;
        if (!rb.Finite(origin, "position") || !rb.Finite(new Vector3(rot.X, rot.Y, rot.Z + rot.W), "rotation"))
            return;
        var position = origin + Vector3.Transform(rb.CentreOfMass, rot);
        rb.SyncedVersion = version;
        if (body.MotionType == MotionType.Kinematic && body.IsActive && MoveInsideTreeBoxes(body, position, rot))
            return;
        // Each pose setter moves every shape in the tree; write the orientation raw so the position
        // setter moves them once, with both.
        body.Data.Orientation = rot;
        body.Position = position;
    }

    /// <summary>
    /// Moves an awake kinematic body whose shapes all stay inside their fattened tree boxes without
    /// re-inserting them: a re-insert re-tests every neighbour, so a crowd of path walkers moved each
    /// frame would cost the square of its size. The step refreshes awake shapes' boxes anyway.
    /// </summary>
    private bool MoveInsideTreeBoxes(RigidBody body, Vector3 position, Quaternion rot)
    {
        body.Data.Position = position;
        body.Data.Orientation = rot;
        var nodes = Jitter.DynamicTree.Nodes;
        var inside = true;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            var box = shape.WorldBoundingBox;
            var node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0 || !nodes[node].ExpandedBox.Contains(box))
                inside = false;
        }
        return inside;
    }

    /// <summary>
    /// Puts the body in or out of the parked set after a change to what decides it. A rig bone the
    /// animator moves every frame, with its rag-doll box off, would otherwise be read, teleported,
    /// prepared and integrated every step for nothing. Leaving the set places it where its transform
    /// is, before anything (a shape, a joint, a dynamic step, a move) depends on its pose.
    /// </summary>
    internal void Repark(Rigidbody rb)
    {
        var park = Parkable(rb);
        if (park == rb.Parked)
            return;
        rb.Parked = park;
        if (park)
        {
            _liveList.Remove(rb);
            rb.KinematicMoved = false;
            // Nothing wakes it until it leaves the set; asleep, Jitter passes it by.
            rb.Body!.SetActivationState(false);
            return;
        }
        _liveList.Add(rb);
        SyncPose(rb);
    }

    private static bool Parkable(Rigidbody rb)
    {
        if (rb.Body is not { } body || !rb.IsKinematic || rb.Colliders.Count > 0 || rb.HasMovePosition || rb.HasMoveRotation)
            return false;
        // A dynamic body jointed to it hangs from its pose.
        foreach (var j in rb.Joints)
            if ((j.Body1 == body ? j.Body2 : j.Body1)?.Tag is Rigidbody { IsKinematic: false })
                return false;
        return true;
    }

    /// <summary>The body turned kinematic or dynamic: it and its joint partners may enter or leave the parked set.</summary>
    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.IsKinematic)
            _dynamicList.Remove(rb);
        else
            _dynamicList.Add(rb);
        Repark(rb);
        foreach (var j in rb.Joints)
            if ((j.Body1 == rb.Body ? j.Body2 : j.Body1)?.Tag is Rigidbody other)
                Repark(other);
    }

    /// <summary>Ends the body's contacts now (detect-collisions switched off).</summary>
    internal void DropContacts(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        foreach (var arbiter in body.Contacts.ToArray())
            Jitter.Remove(arbiter);
    }

    /// <summary>
    /// Recomputes the centre of mass and inertia from the body's solid colliders. When the centre
    /// moves every shape is rebuilt around it; the transform stays where it is.
    /// </summary>
    private void RefreshMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        if (rb.Body is not { } body)
            return;
        var total = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            if (!c.AddsMass)
                continue;
            var (volume, centre) = c.MassProperties(c.FramePosition, c.FrameRotation, c.FrameScale);
            total += volume;
            weighted += centre * volume;
        }
        var com = total > 0f ? weighted / total : Vector3.Zero;
        if (Vector3.DistanceSquared(com, rb.CentreOfMass) > 1e-12f)
        {
            var origin = (Vector3)body.Position - Vector3.Transform(rb.CentreOfMass, body.Orientation);
            // Sockets hold their anchors relative to the centre; keep them on the same world points,
            // or every joint on the body is torn open by the shift (a rag doll enabling its boxes).
            var sockets = SocketAnchors(body);
            foreach (var c in rb.Colliders)
                RemoveFromBody(c, rb);
            rb.CentreOfMass = com;
            foreach (var c in rb.Colliders)
                BuildOnBody(c, rb);
            body.Position = origin + Vector3.Transform(com, body.Orientation);
            foreach (var (socket, first, anchor) in sockets)
            {
                if (first)
                    socket.Anchor1 = anchor;
                else
                    socket.Anchor2 = anchor;
            }
        }

        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var c in rb.Colliders)
        {
            if (!c.AddsMass)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                shapeMass += sm;
            }
        }
        inertia = shapeMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, rb.Mass / shapeMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        if (!(inertia.Determinant() > 1e-20f))
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        body.SetMassInertia(inertia, rb.Mass);
        MeasureShapes(rb);
    }

    /// <summary>The sizes that tell the step when a body moves far enough to need a sweep.</summary>
    private static void MeasureShapes(Rigidbody rb)
    {
        var thinnest = float.MaxValue;
        var reach = 0f;
        var solid = false;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                solid = true;
                thinnest = MathF.Min(thinnest, Thinnest(s));
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                reach = MathF.Max(reach, JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length());
            }
        }
        rb.HasSolidShape = solid;
        rb.Thinnest = solid ? thinnest : 0f;
        rb.Reach = reach;
    }

    /// <summary>The smallest width of a shape in any direction; zero for shapes without one (triangles).</summary>
    private static float Thinnest(RigidBodyShape s) => s switch
    {
        TransformedShape t => Thinnest(t.OriginalShape),
        SphereShape sphere => 2f * sphere.Radius,
        CapsuleShape capsule => 2f * capsule.Radius,
        BoxShape box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)),
        _ => 0f,
    };

    // ---- joints ----

    private readonly List<(BallSocket Socket, bool First, JVector Anchor)> _socketAnchors = [];

    private List<(BallSocket Socket, bool First, JVector Anchor)> SocketAnchors(RigidBody body)
    {
        var found = _socketAnchors;
        found.Clear();
        foreach (var j in _joints)
        {
            if (j.Body1 != body && j.Body2 != body)
                continue;
            foreach (var part in j.Parts)
                if (part is BallSocket { IsValid: true } socket)
                    found.Add(j.Body1 == body ? (socket, true, socket.Anchor1) : (socket, false, socket.Anchor2));
        }
        return found;
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (_disposed)
            return;
        _joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        ReleaseJoint(j);
        _joints.Remove(j);
        j.Dirty = false;
    }

    internal void MarkJointDirty(CharacterJoint j)
    {
        if (j.Dirty)
            return;
        j.Dirty = true;
        _dirtyJoints.Add(j);
    }

    /// <summary>
    /// A kinematic body handed to the solver: its joints are rebuilt at the pose it has now. While it
    /// was kinematic something else posed it (an animator), so the pose its joints were built in is long
    /// gone, and holding the bodies to that pose pours energy into them without end.
    /// </summary>
    internal void RejoinAtCurrentPose(Rigidbody rb)
    {
        foreach (var j in _joints)
            if (ReferenceEquals(j.ConnectedBody, rb) || ReferenceEquals(j.GetComponent<Rigidbody>(), rb))
                MarkJointDirty(j);
    }

    internal void OnJointCollisionChanged(CharacterJoint j)
    {
        if (j.Body1 is null || j.Body2 is null || j.Body1 == Jitter.NullBody)
            return;
        if (j.EnableCollision)
            Unjoin(j.Body1, j.Body2, -1);
        else
            Unjoin(j.Body1, j.Body2, 1);
    }

    /// <summary>Counts joints that keep a body pair from colliding.</summary>
    private void Unjoin(RigidBody a, RigidBody b, int change)
    {
        var key = BodyPair(a, b);
        var count = _unjoinedPairs.GetValueOrDefault(key) + change;
        if (count > 0)
            _unjoinedPairs[key] = count;
        else
            _unjoinedPairs.Remove(key);
    }

    private void ReleaseJoint(CharacterJoint j)
    {
        if (j.Body1 is not null && j.Body2 is not null && j.Body1 != Jitter.NullBody && !j.EnableCollision)
            Unjoin(j.Body1, j.Body2, -1);
        if (!_disposed)
            foreach (var part in j.Parts)
                if (part.IsValid)
                    Jitter.Remove(part);
        j.Parts.Clear();
        var (a, b) = (j.Body1?.Tag as Rigidbody, j.Body2?.Tag as Rigidbody);
        j.Body1 = j.Body2 = null;
        if (a is not null && a.Joints.Remove(j))
            Repark(a);
        if (b is not null && b.Joints.Remove(j))
            Repark(b);
    }

    private void BuildJoint(CharacterJoint j)
    {
        ReleaseJoint(j);
        if (j.GetComponent<Rigidbody>()?.Body is not { } own)
        {
            Log.Error($"Joint on '{j.Name}' needs an enabled rigid body on its object.");
            return;
        }
        RigidBody other;
        if (j.ConnectedBody is null)
            other = Jitter.NullBody;
        else if (j.ConnectedBody.Body is { } connected)
            other = connected;
        else
            return; // built when the connected body appears
        if (other == own)
        {
            Log.Error($"Joint on '{j.Name}' is connected to its own body.");
            return;
        }
        // The joint takes its anchor and axes from the transforms, and Jitter keeps them relative to
        // the bodies: a body whose transform moved since the last step (a pooled unit placed at its
        // spawn) would hold the anchor at the old offset, a lever that tears the joint apart.
        SyncPose(j.GetComponent<Rigidbody>()!);
        if (j.ConnectedBody is { } connectedBody)
            SyncPose(connectedBody);
        j.Build(Jitter, other, own);
        j.Body1 = other;
        j.Body2 = own;
        if (!j.EnableCollision && other != Jitter.NullBody)
            Unjoin(other, own, 1);
        var ownBody = j.GetComponent<Rigidbody>()!;
        ownBody.Joints.Add(j);
        Repark(ownBody);
        if (j.ConnectedBody is { } partner)
        {
            partner.Joints.Add(j);
            Repark(partner);
        }
    }

    // ---- pending changes ----

    /// <summary>Builds, rebuilds and rebinds what changed since the last flush. Steps and queries call it.</summary>
    internal void Flush()
    {
        if (_disposed)
            return;
        // Each batch is taken out of its dirty list into a kept list; a flush inside a flush (nothing
        // does that today) would copy instead, so it never empties a batch still being walked.
        var nested = _flushing;
        _flushing = true;
        try
        {
            if (_dirtyColliders.Count > 0)
            {
                var batch = Take(_dirtyColliders, _colliderBatch, nested);
                foreach (var c in batch)
                {
                    if (!c.Dirty || !c.Registered)
                        continue;
                    c.Dirty = false;
                    var target = FindBody(c);
                    if (c.Built && target == c.BoundBody && !c.NeedsRebuild)
                        continue;
                    Detach(c);
                    c.NeedsRebuild = false;
                    Attach(c, target);
                }
            }
            if (_dirtyBodies.Count > 0)
            {
                foreach (var rb in Take(_dirtyBodies, _bodyBatch, nested))
                    RefreshMass(rb);
            }
            if (_dirtyJoints.Count > 0)
            {
                foreach (var j in Take(_dirtyJoints, _jointBatch, nested))
                {
                    if (!j.Dirty)
                        continue;
                    j.Dirty = false;
                    BuildJoint(j);
                }
            }
        }
        finally
        {
            _flushing = nested;
            if (!nested)
            {
                _colliderBatch.Clear();
                _bodyBatch.Clear();
                _jointBatch.Clear();
            }
        }
    }

    private static List<T> Take<T>(List<T> dirty, List<T> kept, bool nested)
    {
        var batch = nested ? new List<T>(dirty) : kept;
        if (!nested)
        {
            batch.Clear();
            batch.AddRange(dirty);
        }
        dirty.Clear();
        return batch;
    }

    /// <summary>Whether two shapes in the solver's tree may ever touch as their colliders stand: not triggers, layers that meet.</summary>
    private bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var ca = ColliderShapes.OwnerOf(a);
        var cb = ColliderShapes.OwnerOf(b);
        if (ca is { IsTrigger: true } || cb is { IsTrigger: true })
            return false;
        return ca is null || cb is null || LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    private static bool HasDynamicSide(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape sa || b is not RigidBodyShape sb
        || sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;

    /// <summary>
    /// Keeps contact normals inside the motion left to bodies that cannot turn. Against such a body a
    /// normal tilted a hair off the plane (the narrow phase's rounding) gives Jitter a friction
    /// direction almost entirely along a locked axis; its effective mass is then the reciprocal of a
    /// vanishing number, overflows, and the solver writes NaN into the body's pose and velocity.
    /// </summary>
    private sealed class PlanarNormalFilter : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var n = Flatten(Flatten(normal, shapeA.RigidBody), shapeB.RigidBody);
            // A normal wholly along locked axes cannot move the body either way: it is left alone.
            var lengthSquared = n.LengthSquared();
            if (lengthSquared > 1e-12f && n != normal)
                normal = n * (1f / MathF.Sqrt(lengthSquared));
            return true;
        }

        private static JVector Flatten(JVector n, RigidBody? body)
        {
            if (body is not { MotionType: MotionType.Dynamic } || (body.AllowedMotion & MotionAxes.Angular) != 0)
                return n;
            var axes = body.AllowedMotion;
            if ((axes & MotionAxes.LinearX) == 0)
                n.X = 0f;
            if ((axes & MotionAxes.LinearY) == 0)
                n.Y = 0f;
            if ((axes & MotionAxes.LinearZ) == 0)
                n.Z = 0f;
            return n;
        }
    }

    /// <summary>Filters solver pairs by trigger flag, layer matrix, detect-collisions and joints.</summary>
    private sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            ColliderShapes.OwnerOf(proxyA) is not { } a || ColliderShapes.OwnerOf(proxyB) is not { } b || physics.CanTouch(a, b);
    }
}
