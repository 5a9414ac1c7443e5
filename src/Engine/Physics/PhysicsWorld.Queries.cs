using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

// Queries: ray and line casts, sphere casts, sphere and box overlaps.
public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> _hits = [];
    private readonly List<Collider> _found = [];
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private int _queryMask;
    private bool _queryTriggers;
    private Vector3 _queryOrigin;
    private Vector3 _queryDirection;

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return BeginRay(origin, direction, maxDistance, layerMask, triggers) && WalkLayers(maxDistance, RayWalk.Nearest, out hit);
    }

    /// <summary>Whether any collider lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        BeginRay(origin, direction, maxDistance, layerMask, triggers) && WalkLayers(maxDistance, RayWalk.Any, out _);

    /// <summary>Every collider along the ray, nearest first, each once at its nearest hit. The array is the caller's.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _hits.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers))
            return [];
        WalkLayers(maxDistance, RayWalk.All, out _);
        _hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.PhysicsId.CompareTo(b.Collider.PhysicsId));
        var result = new List<RaycastHit>(_hits.Count);
        foreach (var h in _hits)
            if (!result.Exists(r => r.Collider == h.Collider))
                result.Add(h);
        _hits.Clear();
        return [.. result];
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var delta = end - start;
        var length = delta.Length();
        return length > 1e-6f && Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    /// <summary>Whether any collider lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var length = delta.Length();
        return length > 1e-6f && Raycast(start, delta / length, length, layerMask, triggers);
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> and reports
    /// the first collider it meets; <see cref="RaycastHit.Point"/> is on that collider's surface.
    /// Colliders the sphere already overlaps at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !BeginRay(origin, direction, maxDistance, layerMask, triggers))
            return false;
        _sweepPre ??= AcceptSweepProxy;
        _sweepPost ??= AcceptSweepHit;
        JVector from = _queryOrigin;
        JVector dir = _queryDirection;
        var found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.SweepCastSphere(radius, in from, in dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : Jitter.DynamicTree.SweepCastSphere(radius, in from, in dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (_queryTriggers && SweepLooseTriggers(radius, in from, in dir, maxDistance, found ? lambda : float.MaxValue) is { } loose)
        {
            (proxy, pointB, normal, lambda) = loose;
            found = true;
        }
        if (!found || ColliderShapes.OwnerOf(proxy) is not { } c)
            return false;
        // Jitter's sweep normal points from the sphere into the hit surface.
        var outward = Vector3.Normalize(-(Vector3)normal);
        hit = new RaycastHit(c, pointB, float.IsNaN(outward.X) ? -_queryDirection : outward, lambda);
        return true;
    }

    /// <summary>The loose triggers' nearest hit that the tree's is not nearer than, as the tree's own sweep keeps hits.</summary>
    private (IDynamicTreeProxy Proxy, JVector PointB, JVector Normal, float Lambda)? SweepLooseTriggers(float radius, in JVector from, in JVector dir, float maxDistance, float best)
    {
        // The tree's own sweep casts this support, so a loose trigger is met as a tree shape would be.
        var support = SupportPrimitives.CreateSphere(radius);
        var orientation = JQuaternion.Identity;
        var reach = new JVector(radius);
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        (IDynamicTreeProxy, JVector, JVector, float)? result = null;
        foreach (var c in _triggers.Items)
        {
            if (!c.LooseShapes)
                continue;
            foreach (var shape in c.Shapes)
            {
                if (!Accepts(shape, out _))
                    continue;
                ColliderShapes.PoseOf(shape, out var position, out var shapeOrientation);
                ((IColliderShape)shape).Place(in shapeOrientation, in position);
                var box = shape.WorldBoundingBox;
                var grown = new TreeBox(new JBoundingBox(box.Min - reach, box.Max + reach));
                if (!RayShapes.Enters(in grown, in from, in dir, MathF.Min(best, limit), out _))
                    continue;
                if (!NarrowPhase.Sweep(in support, in shape, in orientation, in shapeOrientation, in from, in position, in dir, in JVector.Zero,
                        out _, out var pointB, out var normal, out var lambda) || lambda > limit || !(lambda > 0f) || lambda > best)
                    continue;
                best = lambda;
                result = (shape, pointB, normal, lambda);
            }
        }
        return result;
    }

    /// <summary>Colliders touching or inside the sphere, in creation order. The array is the caller's.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || !BeginQuery(layerMask, triggers))
            return [];
        var support = new SphereSupport(MathF.Max(radius, 1e-5f));
        var orientation = JQuaternion.Identity;
        JVector centre = position;
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        return Overlap(in support, in orientation, in centre, in box);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching or inside the sphere, in creation
    /// order, and returns how many it wrote; allocates nothing, so it suits per-step checks.
    /// </summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !BeginQuery(layerMask, triggers))
            return 0;
        var support = new SphereSupport(MathF.Max(radius, 1e-5f));
        var orientation = JQuaternion.Identity;
        JVector centre = position;
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        Collect(in support, in orientation, in centre, in box);
        var count = Math.Min(_found.Count, results.Length);
        _found.CopyTo(0, results, 0, count);
        _found.Clear();
        return count;
    }

    /// <summary>Colliders touching or inside the box (half sizes, rotated), in creation order. The array is the caller's.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        halfExtents = Vector3.Abs(halfExtents);
        if (!BeginQuery(layerMask, triggers))
            return [];
        var support = new BoxSupport(halfExtents);
        JQuaternion rot = Quaternion.Normalize(orientation);
        JVector centre = center;
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(center - reach, center + reach);
        return Overlap(in support, in rot, in centre, in box);
    }

    /// <summary>Axis-aligned box overlap, the common case.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>
    /// Whether the two colliders' shapes overlap where they stand now, whatever their layers, trigger
    /// flags or pairs; false when either is not in the world or stands at a non-finite pose. A hook
    /// that must not trust a contact (it may be old, or come from a body thrown out of the world)
    /// asks this.
    /// </summary>
    public bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!BeginQuery(AllLayers, QueryTriggerInteraction.Collide) || a == b)
            return false;
        foreach (var sa in a.Shapes)
        {
            if (!ColliderShapes.IsLive(sa))
                continue;
            ColliderShapes.PoseOf(sa, out var pa, out var oa);
            if (!FinitePose(pa, oa))
                return false;
            foreach (var sb in b.Shapes)
            {
                if (!ColliderShapes.IsLive(sb))
                    continue;
                ColliderShapes.PoseOf(sb, out var pb, out var ob);
                if (!FinitePose(pb, ob))
                    return false;
                if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb))
                    return true;
            }
        }
        return false;
    }

    private static bool FinitePose(in JVector p, in JQuaternion q) =>
        float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W);

    private Collider[] Overlap<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox box)
        where T : struct, ISupportMappable
    {
        Collect(in support, in orientation, in position, in box);
        var result = _found.ToArray();
        _found.Clear();
        return result;
    }

    // Leaves the overlapping colliders, sorted, in _found.
    private void Collect<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox box)
        where T : struct, ISupportMappable
    {
        _candidates.Clear();
        _found.Clear();
        // The casts' layer trees hold the loose triggers as well as the tree's shapes, and a query
        // walks only the layers it asks for.
        PrepareLayers();
        var treeBox = new TreeBox(in box);
        var layers = (uint)(_queryMask & _layersPresent);
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            BuiltLayer(layer).Query(in treeBox, _candidates);
        }
        foreach (var shape in _candidates)
        {
            if (!ColliderShapes.IsLive(shape) || !Accepts(shape, out var c) || _found.Contains(c)
                || JBoundingBox.Disjoint(shape.WorldBoundingBox, in box))
                continue;
            ColliderShapes.PoseOf(shape, out var bodyPosition, out var bodyOrientation);
            if (NarrowPhase.Overlap(in support, in shape, in orientation, in bodyOrientation, in position, in bodyPosition))
                _found.Add(c);
        }
        _candidates.Clear();
        _found.Sort(static (a, b) => a.PhysicsId.CompareTo(b.PhysicsId));
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        _queryOrigin = origin;
        _queryDirection = direction / length;
        return BeginQuery(layerMask, triggers);
    }

    private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        if (_disposed)
            return false;
        // Pending colliders are built into the world now: the casts' index no longer holds them all.
        if (_dirtyColliders.Count > 0 || _dirtyBodies.Count > 0 || _dirtyJoints.Count > 0)
            InvalidateRayIndex();
        Flush();
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (ColliderShapes.OwnerOf(proxy) is { } c && (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger))
        {
            collider = c;
            return true;
        }
        collider = null!;
        return false;
    }

    private bool AcceptSweepProxy(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    private bool AcceptSweepHit(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private enum RayWalk
    {
        Nearest,
        Any,
        All,
    }
}
