using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> _collisionPairs = [];
    private readonly Dictionary<long, ContactPair> _triggerPairs = [];
    private readonly List<ContactPair> _pendingExits = [];
    private readonly List<(ContactPair Pair, ContactKind Kind)> _events = [];
    private readonly List<ContactPair> _ended = [];
    // The pairs of each kind in key order, kept so across steps: new pairs are merged in and ended
    // ones dropped, so a step sorts only the pairs that began since the last one.
    private readonly List<ContactPair> _collisionOrder = [];
    private readonly List<ContactPair> _triggerOrder = [];
    private readonly List<ContactPair> _newCollisions = [];
    private readonly List<ContactPair> _newTriggers = [];
    private readonly List<ContactPair> _merged = [];
    // Built trigger colliders: with none, no step looks for trigger overlaps.
    private readonly StableList<Collider, TriggerSlot> _triggers = new();
    private readonly List<(ulong, ulong)> _dropArbiters = [];
    private readonly List<RigidBodyShape> _candidates = [];
    private readonly List<(ContactPair Pair, ContactKind Kind)> _delivering = [];
    private readonly Stack<ContactPair> _sparePairs = new();
    private readonly List<Component> _receivers = [];
    private readonly ContactHookCache _hooks = new();
    private int _stepMark;

    private enum ContactKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Ends every pair the collider is in; their exit hooks run after the next step.</summary>
    private void EndPairs(Collider c)
    {
        if (c.Pairs.Count == 0)
            return;
        EndPairs(_collisionPairs, c);
        EndPairs(_triggerPairs, c);
    }

    private void EndPairs(Dictionary<long, ContactPair> pairs, Collider c)
    {
        _ended.Clear();
        var trigger = pairs == _triggerPairs;
        foreach (var p in c.Pairs)
            if (p.IsTrigger == trigger)
                _ended.Add(p);
        if (_ended.Count == 0)
            return;
        _ended.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var p in _ended)
        {
            Forget(pairs, p);
            _pendingExits.Add(p);
        }
    }

    private static void Forget(Dictionary<long, ContactPair> pairs, ContactPair p)
    {
        pairs.Remove(p.Key);
        p.Forgotten = true;
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
    }

    private ContactPair Touch(Dictionary<long, ContactPair> pairs, Collider c1, Collider c2)
    {
        var (a, b) = c1.PhysicsId < c2.PhysicsId ? (c1, c2) : (c2, c1);
        var key = PairKey(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            var isTrigger = pairs == _triggerPairs;
            pair = _sparePairs.TryPop(out var spare) ? spare.Renew(a, b, key, isTrigger) : new ContactPair(a, b, key, isTrigger);
            pair.IsNew = true;
            pair.Mark = _stepMark;
            pair.BodyObjectA = BodyObject(a);
            pair.BodyObjectB = BodyObject(b);
            pairs.Add(key, pair);
            a.Pairs.Add(pair);
            b.Pairs.Add(pair);
            (pair.IsTrigger ? _newTriggers : _newCollisions).Add(pair);
        }
        else
        {
            Renew(pair);
        }
        return pair;
    }

    /// <summary>A known pair seen again: once per step it becomes a pair that goes on.</summary>
    private void Renew(ContactPair pair)
    {
        if (pair.Mark == _stepMark)
            return;
        pair.Mark = _stepMark;
        pair.IsNew = false;
        pair.Active = false;
        pair.Points.Clear();
    }

    private static long PairKey(Collider a, Collider b) =>
        a.PhysicsId < b.PhysicsId ? ((long)a.PhysicsId << 32) | (uint)b.PhysicsId : ((long)b.PhysicsId << 32) | (uint)a.PhysicsId;

    private static GameObject? BodyObject(Collider c) =>
        c.BoundBody is { } rb && rb.GameObject != c.GameObject ? rb.GameObject : null;

    private static RigidBody? JitterBodyOf(Collider c) => c.BoundBody?.Body ?? c.StaticBody;

    // ---- collisions ----

    private void CollectContacts()
    {
        _stepMark++;
        var raw = Jitter.RawData;
        ScanContacts(raw.ActiveContacts, active: true);
        ScanContacts(raw.InactiveContacts, active: false);
        if (_dropArbiters.Count == 0)
            return;
        foreach (var (k1, k2) in _dropArbiters)
            if (Jitter.GetArbiter(k1, k2, out var arbiter))
                Jitter.Remove(arbiter);
        _dropArbiters.Clear();
    }

    private void ScanContacts(Span<ContactData> contacts, bool active)
    {
        foreach (ref var cd in contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
                continue;
            if (!CanTouch(c1, c2))
            {
                // The matrix or a flag changed while they touched; the solver must let go too.
                _dropArbiters.Add((cd.Key.Key1, cd.Key.Key2));
                continue;
            }
            var pair = Touch(_collisionPairs, c1, c2);
            if (!active)
                continue;
            pair.Active = true;
            // Jitter's normal pushes the second body away from the first.
            var c1OnFirst = JitterBodyOf(c1) is not { } j1 || j1.Handle.Equals(cd.Body1);
            var aOnFirst = (pair.A == c1) == c1OnFirst;
            Vector3 origin = cd.Body1.Data.Position;
            AddPoint(pair, in cd.Contact0, cd.UsageMask & ContactData.MaskContact0, origin, aOnFirst);
            AddPoint(pair, in cd.Contact1, cd.UsageMask & ContactData.MaskContact1, origin, aOnFirst);
            AddPoint(pair, in cd.Contact2, cd.UsageMask & ContactData.MaskContact2, origin, aOnFirst);
            AddPoint(pair, in cd.Contact3, cd.UsageMask & ContactData.MaskContact3, origin, aOnFirst);
        }
    }

    private static void AddPoint(ContactPair pair, in ContactData.Contact contact, uint used, Vector3 origin, bool aOnFirst)
    {
        if (used == 0)
            return;
        Vector3 n = contact.Normal;
        pair.Points.Add((origin + contact.RelativePosition1, aOnFirst ? -n : n));
    }

    // ---- triggers ----

    /// <summary>
    /// Tests every enabled trigger against what its bounds touch. Pairs need a rigid body on at least
    /// one side; sleeping bodies count as where they rest.
    /// </summary>
    /// <remarks>
    /// Each shape that can raise trigger overlaps keeps a proxy, in a tree of its own, with a box a
    /// margin wider than the shape's. The pairs whose boxes meet are kept across steps: only a proxy
    /// whose shape left its box (or that is new) is looked up in the tree for new pairs, and a kept
    /// pair whose boxes parted is dropped. So a step costs what moved and the pairs in range, not a
    /// search over every shape. Pairs that can never overlap (no trigger, no body, one layer ignoring
    /// the other, one trigger group) are never kept.
    /// </remarks>
    private void CollectTriggers()
    {
        if (_triggers.Count == 0)
        {
            // Nothing to pair with: the solids' proxies go too, and come back with the next trigger.
            if (_triggerProxies.Count > 0)
                DropTriggerProxies();
            return;
        }
        // The tree answers box queries only; the pairs are kept here, so it keeps none of its own.
        var tree = _triggerTree ??= new DynamicTree(static (_, _) => false);
        if (_triggerMatrix != _layerMatrixVersion)
        {
            // The matrix decides which pairs are kept: every proxy joins again under the new one.
            _triggerMatrix = _layerMatrixVersion;
            DropTriggerProxies();
        }
        GatherTriggerProxies(tree);
        foreach (var proxy in _movedProxies)
            LinkNeighbours(tree, proxy);
        _movedProxies.Clear();
        for (var i = _triggerLinks.Count - 1; i >= 0; i--)
        {
            var link = _triggerLinks[i];
            if (!link.A.Meets(link.B))
            {
                Unlink(link);
                continue;
            }
            TestPair(link);
        }
    }

    /// <summary>
    /// Brings each proxy to where its shape is now: the solids with their tree boxes, then the loose
    /// triggers placed where their bodies (or transforms) are now. Proxies whose shapes left the
    /// world, or stopped pairing, leave the tree with their pairs.
    /// </summary>
    /// <remarks>
    /// Only a step after a change to what is in the world or how it pairs looks at every shape; the
    /// others look only at the shapes of bodies that can have moved since the last one (awake when the
    /// step began or when it ended), as every other shape stands where it stood.
    /// </remarks>
    private void GatherTriggerProxies(DynamicTree tree)
    {
        var stamp = ++_triggerStamp;
        // With no layer changed since the last step, a standing shape's layer is not read again: in
        // a crowd each read is a visit to another object.
        var layersKept = _triggerLayerChanges == _runtime.LayerChanges;
        _triggerLayerChanges = _runtime.LayerChanges;
        if (layersKept && !_triggerScanAll)
        {
            foreach (var body in Jitter.RigidBodies.Active)
                if (body.Tag is Rigidbody rb)
                    GatherBody(tree, stamp, rb);
            // Asleep now, they moved in the step before they fell asleep. A body put somewhere by hand
            // is woken by the move, so it is among the awake.
            foreach (var rb in _stepAwake)
                if (rb.Body is { IsActive: false })
                    GatherBody(tree, stamp, rb);
            _loosePlacedStamp = _rayIndexStamp;
            return;
        }
        _triggerScanAll = false;
        foreach (var proxy in Jitter.DynamicTree.Proxies.Elements)
            if (ColliderShapes.OwnerOf(proxy) is { } c && proxy is RigidBodyShape shape)
                GatherSolid(tree, stamp, layersKept, c, shape);
        foreach (var c in _triggers.Items)
            if (c.LooseShapes)
                GatherLoose(tree, stamp, layersKept, c);
        _loosePlacedStamp = _rayIndexStamp;
        for (var i = _triggerProxies.Count - 1; i >= 0; i--)
        {
            var proxy = _triggerProxies[i];
            if (proxy.Stamp == stamp)
                continue;
            Forget(tree, proxy);
            _triggerProxies[i] = _triggerProxies[^1];
            _triggerProxies.RemoveAt(_triggerProxies.Count - 1);
        }
    }

    /// <summary>The shapes of one body that may have moved: its solids and its loose triggers.</summary>
    private void GatherBody(DynamicTree tree, int stamp, Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
        {
            if (c.LooseShapes)
            {
                GatherLoose(tree, stamp, layersKept: true, c);
                continue;
            }
            foreach (var shape in c.Shapes)
                GatherSolid(tree, stamp, layersKept: true, c, shape);
        }
    }

    private void GatherSolid(DynamicTree tree, int stamp, bool layersKept, Collider c, RigidBodyShape shape)
    {
        if (c.BoundBody is { DetectCollisions: false })
            return;
        var node = ((IDynamicTreeProxy)shape).NodePtr;
        var box = node >= 0 ? Jitter.DynamicTree.Nodes[node].ExpandedBox.AsJBoundingBox() : shape.WorldBoundingBox;
        ref var body = ref shape.RigidBody.Data;
        if (((IColliderShape)shape).TriggerProxy is { } known && known.Stands(stamp, in body.Position, in body.Orientation, c, shape.RigidBody, layersKept)
            && known.Min == box.Min && known.Max == box.Max)
            return;
        Track(tree, stamp, shape, c, shape.RigidBody, in box, in body.Position, in body.Orientation);
    }

    private void GatherLoose(DynamicTree tree, int stamp, bool layersKept, Collider c)
    {
        // Placed even when it pairs with nothing: the casts that follow find it where this put it.
        var pairs = c.BoundBody is not { DetectCollisions: false };
        var owner = c.BoundBody?.Body;
        JVector position;
        JQuaternion orientation;
        if (owner is not null)
            (position, orientation) = (owner.Data.Position, owner.Data.Orientation);
        else
            (position, orientation) = (c.RestPosition, c.RestRotation);
        foreach (var shape in c.Shapes)
        {
            // Where it stood last step, its box is still the one placed then.
            if (pairs && ((IColliderShape)shape).TriggerProxy is { } known && known.Stands(stamp, in position, in orientation, c, owner, layersKept))
                continue;
            ((IColliderShape)shape).Place(in orientation, in position);
            if (!pairs)
                continue;
            var box = shape.WorldBoundingBox;
            Track(tree, stamp, shape, c, owner, in box, in position, in orientation);
        }
    }

    /// <summary>The next trigger pass looks at every shape: something changed what is in the world or how it pairs.</summary>
    internal void RescanTriggers() => _triggerScanAll = true;

    private void Track(DynamicTree tree, int stamp, RigidBodyShape shape, Collider c, RigidBody? body, in JBoundingBox box, in JVector position, in JQuaternion orientation)
    {
        var owned = (IColliderShape)shape;
        var proxy = owned.TriggerProxy;
        var layer = c.GameObject.Layer;
        var group = c.TriggerGroup;
        var isTrigger = c.IsTrigger;
        var hasBody = c.BoundBody is not null;
        var known = proxy is not null;
        if (proxy is null)
        {
            proxy = (_spareProxies.TryPop(out var spare) ? spare : new TriggerProxy(this)).Bind(shape, c);
            owned.TriggerProxy = proxy;
            _triggerProxies.Add(proxy);
        }
        proxy.Stamp = stamp;
        // Most of a crowd's shapes (the level, sleeping dolls, standing units) are where they were:
        // their kept pairs answer as they did last step.
        if (!known || proxy.Position != position || !proxy.Orientation.Equals(orientation) || proxy.Min != box.Min || proxy.Max != box.Max)
            proxy.MovedStamp = stamp;
        proxy.Position = position;
        proxy.Orientation = orientation;
        proxy.Min = box.Min;
        proxy.Max = box.Max;
        // What decides its pairs changed: its pairs go, and it looks for them anew.
        var rejoin = known && (proxy.Layer != layer || proxy.Group != group || proxy.IsTrigger != isTrigger || proxy.HasBody != hasBody || proxy.Body != body);
        (proxy.Layer, proxy.Group, proxy.IsTrigger, proxy.HasBody, proxy.Body) = (layer, group, isTrigger, hasBody, body);
        if (rejoin)
        {
            proxy.MovedStamp = stamp;
            UnlinkAll(proxy);
        }
        if (!known)
        {
            proxy.Fatten();
            tree.AddProxy(proxy);
        }
        else if (rejoin || !proxy.Holds())
        {
            proxy.Fatten();
            tree.Update(proxy);
        }
        else
        {
            return;
        }
        _movedProxies.Add(proxy);
    }

    /// <summary>Keeps a pair with every proxy whose box meets this one's and that it may overlap.</summary>
    private void LinkNeighbours(DynamicTree tree, TriggerProxy proxy)
    {
        // Dropped again later in the same step.
        if (proxy.Stamp != _triggerStamp)
            return;
        _treeHits.Clear();
        var box = proxy.WorldBoundingBox;
        tree.Query(_treeHits, in box);
        foreach (var hit in _treeHits)
        {
            if (hit is not TriggerProxy other || other == proxy || !proxy.Pairs(other) || proxy.LinkedTo(other))
                continue;
            var link = _spareLinks.TryPop(out var spare) ? spare : new TriggerLink();
            (link.A, link.B) = (proxy, other);
            link.Tested = false;
            link.Index = _triggerLinks.Count;
            _triggerLinks.Add(link);
            proxy.Links.Add(link);
            other.Links.Add(link);
        }
        _treeHits.Clear();
    }

    private void Forget(DynamicTree tree, TriggerProxy proxy)
    {
        UnlinkAll(proxy);
        tree.RemoveProxy(proxy);
        ((IColliderShape)proxy.Shape).TriggerProxy = null;
        proxy.Release();
        _spareProxies.Push(proxy);
    }

    private void UnlinkAll(TriggerProxy proxy)
    {
        for (var i = proxy.Links.Count - 1; i >= 0; i--)
            Unlink(proxy.Links[i]);
    }

    private void Unlink(TriggerLink link)
    {
        link.A.Links.Remove(link);
        link.B.Links.Remove(link);
        var last = _triggerLinks[^1];
        _triggerLinks[link.Index] = last;
        last.Index = link.Index;
        _triggerLinks.RemoveAt(_triggerLinks.Count - 1);
        link.A = link.B = null!;
        link.Pair = null;
        _spareLinks.Push(link);
    }

    private void DropTriggerProxies()
    {
        _triggerScanAll = true;
        foreach (var proxy in _triggerProxies)
            Forget(_triggerTree!, proxy);
        _triggerProxies.Clear();
        _movedProxies.Clear();
    }

    /// <summary>A kept pair: the exact test, once per collider pair and step, and only when a side moved.</summary>
    private void TestPair(TriggerLink link)
    {
        var (a, b) = (link.A, link.B);
        if (!link.Tested || a.MovedStamp == _triggerStamp || b.MovedStamp == _triggerStamp)
        {
            link.Overlapping = ShapesOverlap(a, b, _triggerStamp);
            link.Tested = true;
        }
        if (!link.Overlapping)
            return;
        // A collider of several shapes may already have met the other through another of them.
        if ((a.Multi || b.Multi)
            && _triggerPairs.TryGetValue(PairKey(a.Collider, b.Collider), out var known) && known.Mark == _stepMark)
            return;
        // The pair this link touched last, while it still stands for these two, is renewed without a lookup.
        if (link.Pair is { Forgotten: false, IsSpare: false } pair && pair.IsTrigger && ((pair.A == a.Collider && pair.B == b.Collider) || (pair.A == b.Collider && pair.B == a.Collider)))
            Renew(pair);
        else
            link.Pair = Touch(_triggerPairs, a.Collider, b.Collider);
    }

    // Margin of a proxy's box around its shape's: a unit walking a step's worth stays inside it for
    // several steps, and the tree is touched only when it leaves.
    private const float TriggerMargin = 0.2f;

    private DynamicTree? _triggerTree;
    private readonly List<TriggerProxy> _triggerProxies = [];
    private readonly List<TriggerProxy> _movedProxies = [];
    private readonly List<TriggerLink> _triggerLinks = [];
    private readonly Stack<TriggerLink> _spareLinks = new();
    // Proxies whose shapes left the world, taken up by the next shapes that come in (units back from the pool).
    private readonly Stack<TriggerProxy> _spareProxies = new();
    private readonly List<IDynamicTreeProxy> _treeHits = [];
    private int _triggerStamp;
    // Set by any change the pass over moved bodies alone would miss; the first pass looks at everything.
    private bool _triggerScanAll = true;
    // The bodies awake when this step began, or sent somewhere by it (a kinematic move).
    private readonly List<Rigidbody> _stepAwake = [];
    private int _triggerLayerChanges = -1;
    private int _layerMatrixVersion;
    private int _triggerMatrix;

    /// <summary>Two proxies whose boxes met when one of them last moved out of its box.</summary>
    internal sealed class TriggerLink
    {
        public TriggerProxy A = null!;
        public TriggerProxy B = null!;
        public int Index;

        /// <summary>The exact test's last answer, good until either side moves.</summary>
        public bool Overlapping;
        public bool Tested;

        /// <summary>The pair its shapes last made, checked before each use: pairs are handed on once ended.</summary>
        public ContactPair? Pair;
    }

    /// <summary>A shape that can raise trigger overlaps, in the trigger tree, with its pose as of this step.</summary>
    internal sealed class TriggerProxy(PhysicsWorld physics) : IDynamicTreeProxy
    {
        public RigidBodyShape Shape { get; private set; } = null!;
        public Collider Collider { get; private set; } = null!;
        public List<TriggerLink> Links { get; } = [];

        // Read once per shape: shapes are made anew rather than changed, and ids never change.
        public int Id;
        public bool Multi;
        public RoundKind Round;
        public float Radius;
        public float HalfLength;

        /// <summary>Takes up a shape, as a new proxy would: a spare one is reused for the next shape that needs one.</summary>
        public TriggerProxy Bind(RigidBodyShape shape, Collider collider)
        {
            Shape = shape;
            Collider = collider;
            Id = collider.PhysicsId;
            Multi = collider.Shapes.Count > 1;
            Round = shape switch
            {
                OwnedSphereShape => RoundKind.Sphere,
                OwnedCapsuleShape => RoundKind.Capsule,
                _ => RoundKind.None,
            };
            Radius = shape switch
            {
                OwnedSphereShape sphere => sphere.Radius,
                OwnedCapsuleShape capsule => capsule.Radius,
                _ => 0f,
            };
            HalfLength = shape is OwnedCapsuleShape c ? c.Length * 0.5f : 0f;
            CoreFrom = CoreTo = default;
            CoreStamp = 0;
            _fatMin = _fatMax = default;
            Body = null;
            (Layer, Group, IsTrigger, HasBody) = (0, 0, false, false);
            Stamp = MovedStamp = 0;
            Min = Max = Position = default;
            Orientation = default;
            NodePtr = DynamicTree.NullNode;
            SetIndex = -1;
            return this;
        }

        /// <summary>Lets go of its shape when it leaves the tree, so a spare proxy holds nothing alive.</summary>
        public void Release()
        {
            Shape = null!;
            Collider = null!;
            Body = null;
        }

        // The core segment as of the step in CoreStamp, worked out the first time a test needs it.
        public Vector3 CoreFrom;
        public Vector3 CoreTo;
        public int CoreStamp;
        private JVector _fatMin;
        private JVector _fatMax;

        // The Jitter body the shape moves with (null for a loose trigger of no body): shapes of one body never pair.
        public RigidBody? Body;
        public int Layer;
        public int Group;
        public bool IsTrigger;
        public bool HasBody;
        // The step that last found the shape in the world, and the last that found it moved (or new).
        public int Stamp;
        public int MovedStamp;
        public JVector Min;
        public JVector Max;
        public JVector Position;
        public JQuaternion Orientation;

        public int NodePtr { get; set; } = DynamicTree.NullNode;

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => new(_fatMin, _fatMax);

        /// <summary>
        /// Whether the shape stands as the last pass that looked at it found it, in the pose given and
        /// pairing by the same rules; if so it is found again for this step, as it was.
        /// </summary>
        public bool Stands(int stamp, in JVector position, in JQuaternion orientation, Collider c, RigidBody? body, bool layersKept)
        {
            if (Position != position || !Orientation.Equals(orientation) || Body != body
                || Group != c.TriggerGroup || IsTrigger != c.IsTrigger || HasBody != c.BoundBody is not null
                || (!layersKept && Layer != c.GameObject.Layer))
                return false;
            Stamp = stamp;
            return true;
        }

        /// <summary>Whether the shape's box is still inside the proxy's.</summary>
        public bool Holds() =>
            _fatMin.X <= Min.X && _fatMin.Y <= Min.Y && _fatMin.Z <= Min.Z
            && _fatMax.X >= Max.X && _fatMax.Y >= Max.Y && _fatMax.Z >= Max.Z;

        public void Fatten()
        {
            var margin = new JVector(TriggerMargin, TriggerMargin, TriggerMargin);
            _fatMin = Min - margin;
            _fatMax = Max + margin;
        }

        /// <summary>Whether the two proxies' boxes meet.</summary>
        public bool Meets(TriggerProxy other) =>
            _fatMin.X <= other._fatMax.X && other._fatMin.X <= _fatMax.X && _fatMin.Y <= other._fatMax.Y
            && other._fatMin.Y <= _fatMax.Y && _fatMin.Z <= other._fatMax.Z && other._fatMin.Z <= _fatMax.Z;

        public bool LinkedTo(TriggerProxy other)
        {
            var (mine, theirs) = Links.Count <= other.Links.Count ? (this, other) : (other, this);
            foreach (var link in mine.Links)
                if (link.A == theirs || link.B == theirs)
                    return true;
            return false;
        }

        /// <summary>Whether the two may ever overlap as they stand: no other pair is kept.</summary>
        public bool Pairs(TriggerProxy other) =>
            (IsTrigger || other.IsTrigger) && (HasBody || other.HasBody)
            && Collider != other.Collider && Body != other.Body
            && physics.LayersCollide(Layer, other.Layer)
            && (Group == 0 || Group != other.Group);
    }

    private static bool ShapesOverlap(TriggerProxy a, TriggerProxy b, int stamp)
    {
        // The shapes' own boxes first: the proxies' are wider than they need.
        if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y
            || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z)
            return false;
        // The trigger first; of two triggers, the one made first.
        var (trigger, other) = a.IsTrigger && (!b.IsTrigger || a.Id < b.Id) ? (a, b) : (b, a);
        return Overlaps(trigger, other, stamp);
    }

    private static bool Overlaps(TriggerProxy trigger, TriggerProxy other, int stamp)
    {
        // Crowds are made of capsule and sphere hit boxes, touch zones and vision spheres: for those
        // the distance between the core segments answers exactly, at a fraction of the general test.
        if (RoundCore(trigger, stamp) && RoundCore(other, stamp))
        {
            var reach = trigger.Radius + other.Radius;
            return SegmentDistanceSquared(trigger.CoreFrom, trigger.CoreTo, other.CoreFrom, other.CoreTo) <= reach * reach;
        }
        var (a, b) = (trigger.Shape, other.Shape);
        return NarrowPhase.Overlap(in a, in b, in trigger.Orientation, in other.Orientation, in trigger.Position, in other.Position);
    }

    /// <summary>Whether the shape is a plain sphere or capsule; its core segment in world space is then set for this step.</summary>
    private static bool RoundCore(TriggerProxy entry, int stamp)
    {
        if (entry.Round == RoundKind.None)
            return false;
        if (entry.CoreStamp == stamp)
            return true;
        entry.CoreStamp = stamp;
        Vector3 centre = entry.Position;
        if (entry.Round == RoundKind.Sphere)
        {
            entry.CoreFrom = entry.CoreTo = centre;
            return true;
        }
        var half = Vector3.Transform(new Vector3(0f, entry.HalfLength, 0f), (Quaternion)entry.Orientation);
        entry.CoreFrom = centre - half;
        entry.CoreTo = centre + half;
        return true;
    }

    internal enum RoundKind
    {
        None,
        Sphere,
        Capsule,
    }

    /// <summary>The squared distance between the closest points of two segments (either may be a point).</summary>
    private static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
            return Vector3.Dot(r, r);
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var gap = p1 + d1 * s - (p2 + d2 * t);
        return Vector3.Dot(gap, gap);
    }

    // ---- delivery ----

    private void Dispatch()
    {
        _events.Clear();
        foreach (var p in _pendingExits)
            _events.Add((p, ContactKind.Exit));
        _pendingExits.Clear();
        QueueEvents(_collisionPairs, _collisionOrder, _newCollisions);
        QueueEvents(_triggerPairs, _triggerOrder, _newTriggers);
        if (_events.Count == 0)
            return;
        // Hooks may end pairs (queued for the next step) but never run this list again.
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        foreach (var (pair, kind) in _delivering)
        {
            Deliver(pair, kind, towardsA: true);
            Deliver(pair, kind, towardsA: false);
        }
        // An ended pair whose exit went out is in no table, key order or queue any more: a new pair can take it.
        foreach (var (pair, kind) in _delivering)
        {
            if (kind != ContactKind.Exit || !pair.Forgotten || pair.IsSpare)
                continue;
            pair.IsSpare = true;
            pair.BodyObjectA = pair.BodyObjectB = null;
            _sparePairs.Push(pair);
        }
        _delivering.Clear();
    }

    /// <summary>Enter or stay for pairs seen this step, then exit for the rest, each in key order.</summary>
    private void QueueEvents(Dictionary<long, ContactPair> pairs, List<ContactPair> order, List<ContactPair> added)
    {
        UpdateOrder(order, added);
        if (pairs.Count == 0)
            return;
        foreach (var p in order)
        {
            if (p.Mark != _stepMark)
                continue;
            if (p.IsNew)
                _events.Add((p, ContactKind.Enter));
            else if (p.Active || p.IsTrigger)
                _events.Add((p, ContactKind.Stay));
        }
        var ended = false;
        foreach (var p in order)
        {
            if (p.Mark == _stepMark)
                continue;
            Forget(pairs, p);
            _events.Add((p, ContactKind.Exit));
            ended = true;
        }
        if (ended)
            order.RemoveAll(static p => p.Forgotten);
    }

    /// <summary>Drops ended pairs from the key order and merges in the ones that began since.</summary>
    private void UpdateOrder(List<ContactPair> order, List<ContactPair> added)
    {
        var stale = false;
        foreach (var p in order)
        {
            if (p.Forgotten)
            {
                stale = true;
                break;
            }
        }
        if (stale)
            order.RemoveAll(static p => p.Forgotten);
        if (added.Count == 0)
            return;
        added.RemoveAll(static p => p.Forgotten);
        added.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        _merged.Clear();
        int i = 0, j = 0;
        while (i < order.Count || j < added.Count)
        {
            if (j == added.Count || (i < order.Count && order[i].Key < added[j].Key))
                _merged.Add(order[i++]);
            else
                _merged.Add(added[j++]);
        }
        added.Clear();
        order.Clear();
        order.AddRange(_merged);
        _merged.Clear();
    }

    private void Deliver(ContactPair pair, ContactKind kind, bool towardsA)
    {
        var self = towardsA ? pair.A : pair.B;
        var other = towardsA ? pair.B : pair.A;
        var bodyObject = towardsA ? pair.BodyObjectA : pair.BodyObjectB;
        var hook = (pair.IsTrigger, kind) switch
        {
            (true, ContactKind.Enter) => ContactHooks.TriggerEnter,
            (true, ContactKind.Stay) => ContactHooks.TriggerStay,
            (true, _) => ContactHooks.TriggerExit,
            (false, ContactKind.Enter) => ContactHooks.CollisionEnter,
            (false, ContactKind.Stay) => ContactHooks.CollisionStay,
            _ => ContactHooks.CollisionExit,
        };
        Collision? collision = null;
        DeliverTo(self.GameObject, pair, self, other, towardsA, hook, ref collision);
        if (bodyObject is not null && bodyObject != self.GameObject)
            DeliverTo(bodyObject, pair, self, other, towardsA, hook, ref collision);
    }

    /// <summary>Calls the hook on every component of the object that overrides it; the collision is built for the first.</summary>
    private void DeliverTo(GameObject go, ContactPair pair, Collider self, Collider other, bool towardsA, ContactHooks hook, ref Collision? collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy || (HooksOf(go) & hook) == 0)
            return;
        _receivers.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if ((_hooks.For(components[i].GetType()) & hook) != 0)
                _receivers.Add(components[i]);
        foreach (var c in _receivers)
        {
            if (c.IsDestroyed)
                continue;
            switch (hook)
            {
                case ContactHooks.TriggerEnter:
                    c.InvokeTriggerEnter(other);
                    break;
                case ContactHooks.TriggerStay:
                    c.InvokeTriggerStay(other);
                    break;
                case ContactHooks.TriggerExit:
                    c.InvokeTriggerExit(other);
                    break;
                case ContactHooks.CollisionEnter:
                    c.InvokeCollisionEnter(collision ??= MakeCollision(pair, self, other, towardsA, withPoints: true));
                    break;
                case ContactHooks.CollisionStay:
                    c.InvokeCollisionStay(collision ??= MakeCollision(pair, self, other, towardsA, withPoints: true));
                    break;
                default:
                    c.InvokeCollisionExit(collision ??= MakeCollision(pair, self, other, towardsA, withPoints: false));
                    break;
            }
        }
    }

    /// <summary>The contact hooks any component of the object overrides, looked up again only when its components change.</summary>
    private ContactHooks HooksOf(GameObject go)
    {
        var (version, hooks) = go.ContactListenerCache;
        if (version == go.ComponentsVersion)
            return hooks;
        hooks = ContactHooks.None;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            hooks |= _hooks.For(components[i].GetType());
        go.ContactListenerCache = (go.ComponentsVersion, hooks);
        return hooks;
    }

    private static Collision MakeCollision(ContactPair pair, Collider self, Collider other, bool towardsA, bool withPoints)
    {
        var points = !withPoints || pair.Points.Count == 0 ? [] : new ContactPoint[pair.Points.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var (p, n) = pair.Points[i];
            points[i] = new ContactPoint(p, towardsA ? n : -n, self, other);
        }
        var selfVelocity = self.BoundBody?.PreStepVelocity ?? Vector3.Zero;
        var otherVelocity = other.BoundBody?.PreStepVelocity ?? Vector3.Zero;
        return new Collision(other, points, otherVelocity, otherVelocity - selfVelocity);
    }

    /// <summary>Two colliders touching or overlapping, keyed by their ids (lower first); kept for a later pair once its exit is delivered.</summary>
    internal sealed class ContactPair(Collider a, Collider b, long key, bool isTrigger)
    {
        public Collider A { get; private set; } = a;
        public Collider B { get; private set; } = b;
        public long Key { get; private set; } = key;
        public bool IsTrigger { get; private set; } = isTrigger;
        public GameObject? BodyObjectA { get; set; }
        public GameObject? BodyObjectB { get; set; }

        /// <summary>Waiting among the spare pairs.</summary>
        public bool IsSpare { get; set; }

        public ContactPair Renew(Collider a, Collider b, long key, bool isTrigger)
        {
            (A, B, Key, IsTrigger) = (a, b, key, isTrigger);
            Forgotten = false;
            IsSpare = false;
            Active = false;
            Points.Clear();
            return this;
        }

        public int Mark { get; set; }
        public bool IsNew { get; set; }
        public bool Active { get; set; }

        /// <summary>Set once the pair has ended and left its table; the key order drops it.</summary>
        public bool Forgotten { get; set; }

        /// <summary>Contact points with the normal seen from A.</summary>
        public List<(Vector3 Point, Vector3 Normal)> Points { get; } = [];
    }
}
