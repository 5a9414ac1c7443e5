using System.Numerics;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

public sealed partial class PhysicsWorld
{
    // A step that moves a body less than this share of its thinnest shape cannot carry it through a wall.
    private const float SafeTravelFraction = 0.25f;

    private readonly List<(int Depth, int Order, Rigidbody Body)> _writeBack = [];
    private readonly List<(int Depth, int Order, Rigidbody Body)> _sortedWriteBack = [];
    private int[] _depthCounts = new int[8];
    private readonly List<(Collider Collider, Rigidbody? Owner)> _rebinds = [];

    /// <summary>
    /// One physics step, run by the engine inside each fixed step after the components'
    /// physics-step hooks: apply changes, step the Jitter world, write poses back, raise contacts.
    /// </summary>
    internal void Step()
    {
        if (_disposed)
            return;
        var dt = _runtime.Clock.FixedDeltaTime;
        if (!(dt > 0f))
            return;
        // Nothing was ever built: no world to step, and nothing to report.
        if (_jitter is null && _dirtyColliders.Count == 0 && _dirtyJoints.Count == 0)
            return;
        Flush();
        SyncFromTransforms();
        RepairTree();
        ApplyPending(dt);
        // Jitter stays stable at up to 1/60 s per substep.
        Jitter.SubstepCount = Math.Max(1, (int)MathF.Ceiling(dt * 60f - 1e-3f));
        Jitter.Step(dt, multiThread: false);
        WriteBack();
        CollectContacts();
        CollectTriggers();
        Dispatch();
    }

    /// <summary>Teleports bodies and static colliders whose transforms were moved outside physics.</summary>
    private void SyncFromTransforms()
    {
        foreach (var rb in Bodies)
        {
            // Read once: each read walks up the parents.
            var version = rb.Transform.Version;
            if (version != rb.SyncedVersion)
                Place(rb, version);
            rb.StepVersion = version;
            if (version != rb.OwnCollidersVersion)
                SyncOwnColliders(rb, version);
        }
        // Rebinding changes the list, so it waits until the walk is over.
        _rebinds.Clear();
        foreach (var c in PlacedColliders)
        {
            if (!c.Built)
                continue;
            var version = c.Transform.Version;
            if (version == c.SyncedVersion)
                continue;
            c.SyncedVersion = version;
            var owner = FindBody(c);
            if (owner != c.BoundBody)
            {
                // Moved under another body (or out from under one).
                _rebinds.Add((c, owner));
                continue;
            }
            if (c.BoundBody is { } rb)
            {
                var (pos, rot, scale) = FrameIn(c, rb);
                if (Near(pos, c.FramePosition) && Near(rot, c.FrameRotation) && Near(scale, c.FrameScale))
                    continue;
                // A collider moved inside its body (an animated part): rebuild it where it is now.
                RemoveFromBody(c, rb);
                (c.FramePosition, c.FrameRotation, c.FrameScale) = (pos, rot, scale);
                BuildOnBody(c, rb);
                MarkMassDirty(rb);
            }
            else if (!Near(c.Transform.LossyScale, c.FrameScale))
            {
                _rebinds.Add((c, null));
            }
            else if (c.StaticBody is { } stat)
            {
                // No body of it is awake: only a pass over every shape finds it moved.
                RescanTriggers();
                stat.Position = c.Transform.Position;
                stat.Orientation = c.Transform.Rotation;
            }
            else if (c.LooseShapes)
            {
                // No body of it is awake: only a pass over every shape finds it moved.
                RescanTriggers();
                c.RestPosition = c.Transform.Position;
                c.RestRotation = c.Transform.Rotation;
            }
        }
        foreach (var (c, owner) in _rebinds)
        {
            if (owner != c.BoundBody)
                EndPairs(c);
            Detach(c);
            Attach(c, owner);
        }
        _rebinds.Clear();
        if (_dirtyBodies.Count > 0)
            Flush();
    }

    /// <summary>
    /// The colliders on the body's own object, whose transform is the body's: they sit at its origin,
    /// so only a change of scale moves them within it.
    /// </summary>
    private void SyncOwnColliders(Rigidbody rb, long version)
    {
        rb.OwnCollidersVersion = version;
        var t = rb.Transform;
        foreach (var c in rb.Colliders)
        {
            if (c.Transform != t || c.SyncedVersion == version)
                continue;
            c.SyncedVersion = version;
            var scale = t.LossyScale;
            if (Near(scale, c.FrameScale))
                continue;
            RemoveFromBody(c, rb);
            c.FrameScale = scale;
            BuildOnBody(c, rb);
            MarkMassDirty(rb);
        }
    }

    private void ApplyPending(float dt)
    {
        _stepAwake.Clear();
        foreach (var rb in Bodies)
        {
            var body = rb.Body!;
            rb.WasActive = body.IsActive;
            rb.KinematicMoved = false;
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                Quaternion current = body.Orientation;
                var rot = rb.HasMoveRotation ? rb.MoveRotationTarget : current;
                var origin = rb.HasMovePosition ? rb.MovePositionTarget : (Vector3)body.Position - Vector3.Transform(rb.CentreOfMass, current);
                var target = origin + Vector3.Transform(rb.CentreOfMass, rot);
                if (rb.IsKinematic)
                {
                    // Travel there during the step so dynamic bodies in the way are pushed.
                    body.Velocity = (target - (Vector3)body.Position) / dt;
                    body.AngularVelocity = AngularVelocityBetween(current, rot, dt);
                    rb.KinematicMoved = true;
                    rb.KinematicTarget = target;
                    rb.KinematicTargetRotation = rot;
                }
                else
                {
                    body.Position = target;
                    body.Orientation = rot;
                    rb.WasActive = true;
                }
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            if (rb.HasPendingForces && !rb.IsKinematic)
            {
                body.Velocity = (Vector3)body.Velocity + rb.PendingAcceleration * dt + rb.PendingVelocityChange;
                var byInertia = WorldInverseInertia(body, rb.PendingTorque * dt + rb.PendingAngularImpulse);
                body.AngularVelocity = (Vector3)body.AngularVelocity + rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange + byInertia;
                body.SetActivationState(true);
                rb.WasActive = true;
            }
            rb.ClearPending();
            if (rb.WasActive || rb.KinematicMoved)
                _stepAwake.Add(rb);
            if (rb.NeedsScaledGravity && body.IsActive)
                body.Velocity = (Vector3)body.Velocity + Gravity * (rb.GravityScale * dt);
            rb.PreStepVelocity = body.Velocity;
            rb.PreStepPosition = body.Position;
            rb.PreStepOrientation = body.Orientation;
            // Set after the velocity: turning the sweep on re-inserts the shapes with their swept boxes.
            var sweeps = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete && TravelsFarInStep(rb, dt);
            rb.Sweeping = sweeps;
            if (body.EnableCcd != sweeps)
                body.EnableCcd = sweeps;
        }
    }

    /// <summary>
    /// Whether the body may cover enough ground in the step to pass through something without ever
    /// overlapping it. Below a quarter of its thinnest solid shape the step's overlap catches every
    /// wall, so the sweep (a pass over every neighbour, and more in a crowd) buys nothing.
    /// </summary>
    private bool TravelsFarInStep(Rigidbody rb, float dt)
    {
        if (!rb.HasSolidShape)
            return false;
        var body = rb.Body!;
        float travel;
        if (rb.IsKinematic)
        {
            // A kinematic body travels only where it was told; one standing or put by hand has no path.
            if (!rb.KinematicMoved)
                return false;
            travel = ((Vector3)body.Velocity).Length() * dt + ((Vector3)body.AngularVelocity).Length() * rb.Reach * dt;
        }
        else
        {
            if (!body.IsActive && !rb.WasActive)
                return false;
            var speed = ((Vector3)body.Velocity).Length();
            // Gravity adds to the speed during the step.
            if (body.AffectedByGravity || rb.NeedsScaledGravity)
                speed += Gravity.Length() * MathF.Abs(rb.GravityScale) * dt;
            travel = speed * dt + ((Vector3)body.AngularVelocity).Length() * rb.Reach * dt;
        }
        // Once on, the sweep stays on down to half the limit, so a body near it does not switch every
        // step (each switch re-inserts its shapes in the tree).
        return travel > SafeTravelFraction * rb.Thinnest * (rb.Sweeping ? 0.5f : 1f);
    }

    /// <summary>Writes moved bodies' poses to their transforms, parents before children.</summary>
    /// <remarks>Only bodies awake when the step began or woken in it can have moved.</remarks>
    private void WriteBack()
    {
        _writeBack.Clear();
        var carries = false;
        foreach (var rb in _stepAwake)
            carries |= ListMoved(rb);
        foreach (var body in Jitter.RigidBodies.Active)
            if (body.Tag is Rigidbody { WasActive: false, KinematicMoved: false } rb && rb.Body == body)
                carries |= ListMoved(rb);
        WritePoses();
        if (carries)
            KeepCarriedBodies();
    }

    /// <summary>Lists the body for writing back if the step moved it; true when its transform has children.</summary>
    private bool ListMoved(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.KinematicMoved)
        {
            if (Vector3.DistanceSquared(body.Position, rb.KinematicTarget) > 1e-8f || !Near(body.Orientation, rb.KinematicTargetRotation))
            {
                body.Position = rb.KinematicTarget;
                body.Orientation = rb.KinematicTargetRotation;
            }
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else if (rb.IsKinematic || !(rb.WasActive || body.IsActive))
        {
            return false;
        }
        else if (!SolvedFinite(body))
        {
            RefuseSolverPose(rb);
        }
        _writeBack.Add((Depth(rb.Transform), _writeBack.Count, rb));
        return rb.Transform.ChildCount > 0;
    }

    /// <summary>Writes the listed bodies' poses to their transforms, parents first.</summary>
    private void WritePoses()
    {
        SortWriteBackByDepth();
        foreach (var (_, _, rb) in _writeBack)
        {
            var body = rb.Body!;
            Quaternion rot = body.Orientation;
            var t = rb.Transform;
            t.Rotation = rot;
            t.Position = (Vector3)body.Position - Vector3.Transform(rb.CentreOfMass, rot);
            rb.SyncedVersion = rb.OwnCollidersVersion = t.Version;
        }
        // The body's own colliders moved with it; that is not a move to sync next step.
        foreach (var (_, _, rb) in _writeBack)
        {
            foreach (var c in rb.Colliders)
                c.SyncedVersion = c.Transform.Version;
            // A shapeless kinematic body left the parked set only for its move.
            if (rb.KinematicMoved && rb.Colliders.Count == 0)
                Repark(rb);
        }
    }

    /// <summary>
    /// A sleeping dynamic body below one the step moved (a rag doll's bones under its unit's drifting
    /// root) was carried along by its ancestor's transform. It goes back to where the solver holds it,
    /// as an awake one is written there: left carried, the next step would teleport it there and wake
    /// it, so a doll under a moving root never sleeps and is put down wherever the root takes it, even
    /// inside or beside the floor it lay on. Kinematic bodies follow their ancestors as before.
    /// </summary>
    private void KeepCarriedBodies()
    {
        _writeBack.Clear();
        var bodies = _dynamicList.Items;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Synced at the step's start: one whose transform was refused (not finite) is left to its own report.
            if (rb.WasActive || rb.Body!.IsActive || rb.SyncedVersion != rb.StepVersion)
                continue;
            var t = rb.Transform;
            if (t.Parent is not null && t.Version != rb.SyncedVersion)
                _writeBack.Add((Depth(t), i, rb));
        }
        if (_writeBack.Count > 0)
            WritePoses();
    }

    private static bool SolvedFinite(Jitter2.Dynamics.RigidBody body)
    {
        ref var d = ref body.Data;
        return float.IsFinite(d.Position.X + d.Position.Y + d.Position.Z)
            && float.IsFinite(d.Velocity.X + d.Velocity.Y + d.Velocity.Z)
            && float.IsFinite(d.AngularVelocity.X + d.AngularVelocity.Y + d.AngularVelocity.Z)
            && float.IsFinite(d.Orientation.X + d.Orientation.Y + d.Orientation.Z + d.Orientation.W);
    }

    /// <summary>
    /// The solver wrote NaN or infinity into the body: it goes back to where the step found it, at
    /// rest, and forgets its contacts, whose cached impulses would carry the fault into the next step.
    /// </summary>
    private static void RefuseSolverPose(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.ReportNonFinite("pose from the solver");
        body.Position = rb.PreStepPosition;
        body.Orientation = rb.PreStepOrientation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.ClearContactCache();
    }

    /// <summary>
    /// Parents before children: the list is built in body order, so a stable pass by depth gives the
    /// order by depth, then body order. Nothing to do when every moved body has the same depth.
    /// </summary>
    private void SortWriteBackByDepth()
    {
        var count = _writeBack.Count;
        if (count < 2)
            return;
        var first = _writeBack[0].Depth;
        var maxDepth = first;
        var mixed = false;
        foreach (var (depth, _, _) in _writeBack)
        {
            mixed |= depth != first;
            maxDepth = Math.Max(maxDepth, depth);
        }
        if (!mixed)
            return;
        if (_depthCounts.Length < maxDepth + 2)
            _depthCounts = new int[maxDepth + 2];
        Array.Clear(_depthCounts, 0, maxDepth + 2);
        foreach (var (depth, _, _) in _writeBack)
            _depthCounts[depth + 1]++;
        for (var d = 1; d <= maxDepth + 1; d++)
            _depthCounts[d] += _depthCounts[d - 1];
        _sortedWriteBack.Clear();
        _sortedWriteBack.AddRange(_writeBack);
        foreach (var entry in _sortedWriteBack)
            _writeBack[_depthCounts[entry.Depth]++] = entry;
        _sortedWriteBack.Clear();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private static Vector3 WorldInverseInertia(Jitter2.Dynamics.RigidBody body, Vector3 torque)
    {
        if (torque == Vector3.Zero)
            return Vector3.Zero;
        var q = body.Orientation;
        JVector t = torque;
        var local = JVector.ConjugatedTransform(t, q);
        var inv = body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return JVector.Transform(scaled, q);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
