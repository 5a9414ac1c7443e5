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
    private readonly StableList<Collider> _triggers = new();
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
        else if (pair.Mark != _stepMark)
        {
            pair.Mark = _stepMark;
            pair.IsNew = false;
            pair.Active = false;
            pair.Points.Clear();
        }
        return pair;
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
    /// One sweep over every shape, each kept in a bucket of its layer and trigger group: a shape is
    /// compared only with the open shapes of buckets its layer meets and its group may pair with.
    /// A crowd closing on one point overlaps itself on every axis, so a query per trigger over one tree
    /// would see the whole crowd for each member; grouped, the crowd never meets its own bucket.
    /// The sweep runs along the axis the shapes spread widest on this step: along a narrow one (the
    /// depth of a side-on field, or a crowd stacked on one spot) nearly every shape stays open and is
    /// compared with nearly every other.
    /// </remarks>
    private void CollectTriggers()
    {
        if (_triggers.Count == 0)
            return;
        GatherSweepShapes();
        var count = _sweepCount;
        var axis = WidestAxis(count);
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _sweepShapes[i];
            (e.Lo, e.Hi) = axis switch
            {
                0 => (e.Min.X, e.Max.X),
                1 => (e.Min.Y, e.Max.Y),
                _ => (e.Min.Z, e.Max.Z),
            };
            _sweepKeys[i] = e.Lo;
            _sweepOrder[i] = i;
        }
        Array.Sort(_sweepKeys, _sweepOrder, 0, count);
        foreach (var bucket in _openBuckets)
        {
            bucket.Open = false;
            bucket.Triggers.Clear();
            bucket.Solids.Clear();
        }
        _openBuckets.Clear();
        for (var k = 0; k < count; k++)
        {
            var index = _sweepOrder[k];
            ref var e = ref _sweepShapes[index];
            var mask = _layerMasks[e.Layer];
            foreach (var bucket in _openBuckets)
            {
                if ((mask & (1u << bucket.Layer)) == 0 || (e.Group != 0 && bucket.Group == e.Group))
                    continue;
                Sweep(ref e, bucket.Triggers);
                if (e.IsTrigger)
                    Sweep(ref e, bucket.Solids);
            }
            var own = e.Bucket;
            if (!own.Open)
            {
                own.Open = true;
                _openBuckets.Add(own);
            }
            (e.IsTrigger ? own.Triggers : own.Solids).Add(index);
        }
        for (var i = 0; i < count; i++)
            _sweepShapes[i] = default;
    }

    /// <summary>The axis (0 x, 1 y, 2 z) along which the shapes' centres vary most.</summary>
    private int WidestAxis(int count)
    {
        if (count < 2)
            return 0;
        var sum = Vector3.Zero;
        var squares = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _sweepShapes[i];
            var centre = ((Vector3)e.Min + (Vector3)e.Max) * 0.5f;
            sum += centre;
            squares += centre * centre;
        }
        var mean = sum / count;
        var spread = squares / count - mean * mean;
        return spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
    }

    /// <summary>Tests the shape against a bucket's open shapes, closing those that end before it starts.</summary>
    private void Sweep(ref SweepShape e, List<int> open)
    {
        for (var i = open.Count - 1; i >= 0; i--)
        {
            ref var o = ref _sweepShapes[open[i]];
            if (o.Hi < e.Lo)
            {
                // Shapes come in order of their low edge: one ending before this one starts meets no later one.
                open[i] = open[^1];
                open.RemoveAt(open.Count - 1);
                continue;
            }
            if (o.Collider == e.Collider || o.Body == e.Body || !(o.HasBody || e.HasBody)
                || o.Min.X > e.Max.X || e.Min.X > o.Max.X || o.Min.Y > e.Max.Y || e.Min.Y > o.Max.Y
                || o.Min.Z > e.Max.Z || e.Min.Z > o.Max.Z)
                continue;
            if (_triggerPairs.TryGetValue(PairKey(e.Collider, o.Collider), out var known) && known.Mark == _stepMark)
                continue;
            if (e.IsTrigger ? Overlaps(in e, in o) : Overlaps(in o, in e))
                Touch(_triggerPairs, e.Collider, o.Collider);
        }
    }

    /// <summary>
    /// Every shape whose collider can raise trigger overlaps: the solids with their tree boxes, then
    /// the loose triggers placed where their bodies (or transforms) are now.
    /// </summary>
    private void GatherSweepShapes()
    {
        var tree = Jitter.DynamicTree;
        var nodes = tree.Nodes;
        var proxies = tree.Proxies;
        if (_buckets.Count > MaxBuckets)
        {
            _buckets.Clear();
            _bucketGeneration++;
        }
        var count = 0;
        foreach (var proxy in proxies.Elements)
        {
            if (ColliderShapes.OwnerOf(proxy) is not { } c || c.BoundBody is { DetectCollisions: false } || proxy is not RigidBodyShape shape)
                continue;
            var box = proxy.NodePtr >= 0 ? nodes[proxy.NodePtr].ExpandedBox.AsJBoundingBox() : proxy.WorldBoundingBox;
            ref var body = ref shape.RigidBody.Data;
            AddSweepShape(ref count, shape, c, shape.RigidBody, in box, in body.Position, in body.Orientation);
        }
        foreach (var c in _triggers.Items)
        {
            if (!c.LooseShapes)
                continue;
            // Placed even when it pairs with nothing: the casts that follow find it where this put it.
            var pairs = c.BoundBody is not { DetectCollisions: false };
            var owner = c.BoundBody?.Body;
            foreach (var shape in c.Shapes)
            {
                ColliderShapes.PoseOf(shape, out var position, out var orientation);
                ((IColliderShape)shape).Place(in orientation, in position);
                if (!pairs)
                    continue;
                var box = shape.WorldBoundingBox;
                AddSweepShape(ref count, shape, c, owner, in box, in position, in orientation);
            }
        }
        _sweepCount = count;
        _loosePlacedStamp = _rayIndexStamp;
    }

    private void AddSweepShape(ref int count, RigidBodyShape shape, Collider c, RigidBody? body, in JBoundingBox box, in JVector position, in JQuaternion orientation)
    {
        if (count == _sweepShapes.Length)
        {
            var size = _sweepShapes.Length * 2;
            Array.Resize(ref _sweepShapes, size);
            Array.Resize(ref _sweepOrder, size);
            Array.Resize(ref _sweepKeys, size);
        }
        var layer = c.GameObject.Layer;
        var group = c.TriggerGroup;
        // The collider keeps its last bucket: looking it up in the table for every shape of every step
        // costs more than the rest of the gathering.
        var bucket = c.SweepBucket;
        if (bucket is null || bucket.Layer != layer || bucket.Group != group || bucket.Generation != _bucketGeneration)
        {
            if (!_buckets.TryGetValue((layer, group), out bucket))
                _buckets.Add((layer, group), bucket = new SweepBucket(layer, group, _bucketGeneration));
            c.SweepBucket = bucket;
        }
        _sweepShapes[count++] = new SweepShape
        {
            Shape = shape,
            Collider = c,
            Body = body,
            Bucket = bucket,
            Layer = layer,
            Group = group,
            IsTrigger = c.IsTrigger,
            HasBody = c.BoundBody is not null,
            Min = box.Min,
            Max = box.Max,
            Position = position,
            Orientation = orientation,
        };
    }

    // A game that hands out many groups over time would grow the table without end; it is cheap to refill.
    private const int MaxBuckets = 256;

    private readonly Dictionary<(int Layer, int Group), SweepBucket> _buckets = [];
    // Bumped when the table is refilled, so colliders drop the buckets they kept from before.
    private int _bucketGeneration;
    private readonly List<SweepBucket> _openBuckets = [];
    private SweepShape[] _sweepShapes = new SweepShape[64];
    private float[] _sweepKeys = new float[64];
    private int[] _sweepOrder = new int[64];
    private int _sweepCount;

    private struct SweepShape
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        // The Jitter body the shape moves with (null for a loose trigger of no body): shapes of one body never pair.
        public RigidBody? Body;
        public SweepBucket Bucket;
        public int Layer;
        public int Group;
        public bool IsTrigger;
        public bool HasBody;
        // The box's extent along the axis of this step's sweep.
        public float Lo;
        public float Hi;
        public JVector Min;
        public JVector Max;
        public JVector Position;
        public JQuaternion Orientation;
    }

    /// <summary>The shapes of one layer and trigger group still open in the sweep, triggers and solids apart.</summary>
    internal sealed class SweepBucket(int layer, int group, int generation)
    {
        public int Layer { get; } = layer;
        public int Group { get; } = group;
        public int Generation { get; } = generation;
        public List<int> Triggers { get; } = [];
        public List<int> Solids { get; } = [];

        /// <summary>Listed among the open buckets of this sweep (it stays listed when it empties).</summary>
        public bool Open { get; set; }
    }

    private static bool Overlaps(in SweepShape trigger, in SweepShape other)
    {
        // Crowds are made of capsule and sphere hit boxes, touch zones and vision spheres: for those
        // the distance between the core segments answers exactly, at a fraction of the general test.
        if (RoundCore(in trigger, out var a0, out var a1, out var ra) && RoundCore(in other, out var b0, out var b1, out var rb))
        {
            var reach = ra + rb;
            return SegmentDistanceSquared(a0, a1, b0, b1) <= reach * reach;
        }
        return NarrowPhase.Overlap(in trigger.Shape, in other.Shape, in trigger.Orientation, in other.Orientation, in trigger.Position, in other.Position);
    }

    /// <summary>The segment a plain sphere or capsule sweeps its radius along, in world space; false for other shapes.</summary>
    private static bool RoundCore(in SweepShape entry, out Vector3 from, out Vector3 to, out float radius)
    {
        switch (entry.Shape)
        {
            case OwnedSphereShape sphere:
                from = to = entry.Position;
                radius = sphere.Radius;
                return true;
            case OwnedCapsuleShape capsule:
                Vector3 centre = entry.Position;
                var half = Vector3.Transform(new Vector3(0f, capsule.Length * 0.5f, 0f), (Quaternion)entry.Orientation);
                from = centre - half;
                to = centre + half;
                radius = capsule.Radius;
                return true;
            default:
                from = to = Vector3.Zero;
                radius = 0f;
                return false;
        }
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
