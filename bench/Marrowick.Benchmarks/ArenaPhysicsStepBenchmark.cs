using System.Reflection;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Duskwater.Benchmarks;

/// <summary>
/// One physics step of the enemy arena with 40 and 100 enemies (its crowd, shots, vision and touch
/// zones and rag dolls, frozen where 240 frames of the fight left them) against a bare Jitter2 world
/// holding copies of the same bodies, shapes and joints, filtered by the same pair rules and stepped
/// the same way in the same process (the baseline): the ratio is what the facade adds (pose sync, trigger overlaps, contact
/// reports and their delivery). Goal: at most 1.5 times at both sizes.
/// </summary>
[MemoryDiagnoser]
public class ArenaPhysicsStepBenchmark
{
    private readonly BenchHosts _hosts = new();
    private PhysicsWorld _physics = null!;
    private World _bare = null!;
    private float _step;

    [Params(40, 100)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = _hosts.New();
        var context = GameContext.Of(host.Runtime);
        context.FixedBattleSeed = BenchProjectiles.Seed;
        // Path answers at a set frame, as in a seeded replay: every run freezes the same fight, so
        // runs (and builds) compare step for step.
        context.WorkerFrameOffset = 2;
        EnemyBattleArena.Build(host.Runtime, Enemies);
        MovementLevel.AddCamera(host.Runtime);
        host.Step(240);
        _physics = host.Runtime.Physics;
        _step = host.Runtime.Clock.FixedDeltaTime;
        var engine = _physics.JitterWorld;
        _bare = new World
        {
            SolveMode = engine.SolveMode,
            AllowDeactivation = engine.AllowDeactivation,
            CcdIterations = engine.CcdIterations,
            SubstepCount = engine.SubstepCount,
            SolverIterations = engine.SolverIterations,
            Gravity = engine.Gravity,
        };
        // Each copy answers the pair rules as its original does, so both worlds pair the same shapes.
        var originals = new Dictionary<IDynamicTreeProxy, IDynamicTreeProxy>();
        var treeFilter = engine.DynamicTree.Filter;
        _bare.DynamicTree.Filter = (a, b) => treeFilter(originals[a], originals[b]);
        _bare.BroadPhaseFilter = new MirrorFilter(engine.BroadPhaseFilter, originals);
        // The contact normals are kept to the motion a body may have, as in the engine's world; the
        // filter reads only the shapes' own bodies, so it serves the copies as it is.
        _bare.NarrowPhaseFilter = engine.NarrowPhaseFilter;
        var copies = new Dictionary<RigidBody, RigidBody>();
        foreach (var body in engine.RigidBodies)
        {
            if (body == engine.NullBody)
                continue;
            var copy = _bare.CreateRigidBody();
            copies[body] = copy;
            foreach (var shape in body.Shapes)
            {
                if (Copy(shape) is not { } made)
                    continue;
                originals[made] = shape;
                copy.AddShape(made, MassInertiaUpdateMode.Update);
            }
            if (body.MotionType == MotionType.Dynamic && copy.Shapes.Count > 0)
                copy.SetMassInertia(body.Mass);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.MotionType = body.MotionType;
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.Damping = body.Damping;
            copy.EnableCcd = body.EnableCcd;
            // Locked axes (a side-on field's depth, a unit that may not turn) change how a body
            // rests and when it sleeps.
            copy.AllowedMotion = body.AllowedMotion;
            copy.DeactivationThreshold = body.DeactivationThreshold;
            copy.DeactivationTime = body.DeactivationTime;
            if (body.MotionType == MotionType.Static)
                continue;
            copy.Velocity = body.Velocity;
            copy.AngularVelocity = body.AngularVelocity;
            if (!body.IsActive)
                copy.SetActivationState(false);
        }
        // The rag dolls' joints, made again between the copies and given the originals' frames: built
        // afresh at the pose they hold now, a fallen doll's limits would be centred where it lies, and
        // the copy would settle and sleep where the original, held to the pose it fell from, does not.
        foreach (var joint in host.Runtime.FindObjectsOfType<CharacterJoint>())
        {
            if (!joint.IsBuilt)
                continue;
            var first = joint.Parts[0];
            var kept = joint.Parts.Count;
            joint.Build(_bare, Mirror(copies, first.Body1, _bare), Mirror(copies, first.Body2, _bare));
            for (var i = 0; i < kept; i++)
                CopyFrames(joint.Parts[i], joint.Parts[kept + i]);
            joint.Parts.RemoveRange(kept, joint.Parts.Count - kept);
        }
        // Both settle where they stand before measuring.
        for (var i = 0; i < 20; i++)
        {
            _physics.Step();
            _bare.Step(_step, multiThread: false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hosts.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(_step, multiThread: false);

    [Benchmark]
    public void EngineStep() => _physics.Step();

    /// <summary>The engine's own Jitter world stepped alone: what Jitter costs on the facade's world, the facade's passes left out.</summary>
    [Benchmark]
    public void EngineJitterOnly() => _physics.JitterWorld.Step(_step, multiThread: false);

    private static void CopyFrames(Constraint from, Constraint to)
    {
        switch (from, to)
        {
            case (BallSocket a, BallSocket b):
                CopyData(a, b);
                break;
            case (TwistAngle a, TwistAngle b):
                CopyData(a, b);
                break;
            case (EllipticalConeLimit a, EllipticalConeLimit b):
                CopyData(a, b);
                break;
            default:
                throw new InvalidOperationException($"No copy for a {from.GetType().Name} joint part.");
        }
    }

    /// <summary>Every public field of the constraint's data (frames, limits, softness, warm start) but the bodies it joins.</summary>
    private static void CopyData<T>(Constraint<T> from, Constraint<T> to) where T : unmanaged
    {
        object copy = to.Data;
        object source = from.Data;
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.Name is not ("Body1" or "Body2"))
                field.SetValue(copy, field.GetValue(source));
        to.Data = (T)copy;
    }

    private static RigidBody Mirror(Dictionary<RigidBody, RigidBody> copies, RigidBody body, World bare) =>
        copies.TryGetValue(body, out var copy) ? copy : bare.NullBody;

    private static RigidBodyShape? Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TriangleShape triangle => new TriangleShape(triangle.Mesh, triangle.Index),
        TransformedShape moved when Copy(moved.OriginalShape) is { } inner => new TransformedShape(inner, moved.Translation, moved.Transformation),
        _ => null,
    };

    private sealed class MirrorFilter(IBroadPhaseFilter? filter, Dictionary<IDynamicTreeProxy, IDynamicTreeProxy> originals) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            filter is null || filter.Filter(originals[proxyA], originals[proxyB]);
    }
}
