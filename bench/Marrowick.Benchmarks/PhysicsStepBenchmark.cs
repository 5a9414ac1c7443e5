/*
 * Builds the same scene twice, once through the engine's GameObjects and once directly in a
 * Jitter2 World, and times one step of each. BoxPositions and TriggerPositions feed both builds,
 * so the layouts cannot drift apart; sizes and body settings are written separately and must be
 * changed on both sides. The two worlds share no state, and each measured step carries on from
 * where the previous one left its world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskwater.Benchmarks;

/// <summary>
/// Cost of one physics step with 500 dynamic boxes in piles and 200 static triggers: the engine's
/// facade (contacts, trigger overlaps, transform sync) against the same bodies in a bare Jitter2
/// world stepped the same way (the baseline), so the ratio is the facade's overhead. Sleeping is
/// off on both sides so the piles keep costing what an active battle costs. With listeners, every other
/// box carries a component that hears its collision and trigger stays, enters and exits.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Piles = 20;
    private const int BoxesPerPile = 25;
    private const int Triggers = 200;
    private const float Step = 0.02f;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private World _bare = null!;

    [Params(false, true)]
    public bool Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });
        var runtime = _host.Runtime;
        // The engine's Step takes no duration, so the clock is given the same 0.02 s that the bare
        // world receives as an argument.
        runtime.Clock.FixedDeltaTime = Step;
        _physics = runtime.Physics;
        _physics.JitterWorld.AllowDeactivation = false;
        var floor = new GameObject(runtime, "Floor", null);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var index = 0;
        foreach (var p in BoxPositions())
        {
            var go = new GameObject(runtime, "Box", null);
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            // The index advances only when Listeners is true, since && stops early; boxes 0, 2, 4
            // and so on then get a Listener, 250 of the 500.
            if (Listeners && index++ % 2 == 0)
                go.AddComponent<Listener>();
        }
        foreach (var p in TriggerPositions())
        {
            var go = new GameObject(runtime, "Trigger", null);
            go.Transform.Position = p;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1.5f, 1.5f, 1.5f);
            box.IsTrigger = true;
        }

        _bare = new World { SolveMode = SolveMode.Regular, AllowDeactivation = false, SubstepCount = 2 };
        // Without this filter the trigger boxes would act as solid static bodies here and hold up
        // the piles.
        _bare.BroadPhaseFilter = new SkipTriggers();
        var bareFloor = _bare.CreateRigidBody();
        bareFloor.AddShape(new BoxShape(200, 1, 200));
        bareFloor.Position = new JVector(0, -0.5f, 0);
        bareFloor.MotionType = MotionType.Static;
        foreach (var p in BoxPositions())
        {
            var body = _bare.CreateRigidBody();
            body.AddShape(new BoxShape(1));
            body.Position = p;
            body.Friction = 0.6f;
            body.Damping = (0f, 0.001f);
        }
        foreach (var p in TriggerPositions())
        {
            var body = _bare.CreateRigidBody();
            body.AddShape(new TriggerShape());
            body.Position = p;
            body.MotionType = MotionType.Static;
        }

        // Let the piles settle on both sides before measuring.
        for (var i = 0; i < 100; i++)
        {
            // Both worlds advance 100 steps, 2 s of simulated time, so the falling and first
            // impacts stay out of the measurement.
            _physics.Step();
            _bare.Step(Step, multiThread: false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(Step, multiThread: false);

    [Benchmark]
    public void EngineStep() => _physics.Step();

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var pile = 0; pile < Piles; pile++)
        {
            // Five piles to a row, four rows, 6 apart: pile 7 is column 2, row 1, so its origin is
            // x 0, z -3.
            var origin = new Vector3(pile % 5 * 6f - 12f, 0, pile / 5 * 6f - 9f);
            // Layers of three unit boxes with 0.05 gaps sideways and 0.02 upward, the lowest
            // resting on the floor's top at y 0. Box 24 sits alone on the ninth layer at y 8.66.
            // Odd boxes shift 0.1 in z, so the stacks are not perfectly aligned.
            for (var i = 0; i < BoxesPerPile; i++)
                yield return origin + new Vector3(i % 3 * 1.05f - 1.05f, 0.5f + i / 3 * 1.02f, (i % 2) * 0.1f);
        }
    }

    // Half over the piles, half on open floor.
    private static IEnumerable<Vector3> TriggerPositions()
    {
        // Two levels of 100, each 20 columns by 5 rows, at heights 0.75 and 2.75. Trigger 145 is
        // column 5, row 2 of the upper level: x -7, y 2.75, z -1.
        for (var i = 0; i < Triggers; i++)
            yield return new Vector3(i % 20 * 1.6f - 15f, 0.75f + i / 100 * 2f, i / 20 % 5 * 4f - 9f);
    }

    public sealed class Listener : Component
    {
        public int Heard { get; private set; }

        public float Impulse { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Heard++;

        protected override void OnCollisionStay(Collision collision)
        {
            Heard++;
            // Guards GetContact(0) against a stay without contacts. What is summed is the vertical
            // part of the first contact's normal.
            if (collision.ContactCount > 0)
                Impulse += collision.GetContact(0).Normal.Y;
        }

        protected override void OnCollisionExit(Collision collision) => Heard++;

        protected override void OnTriggerEnter(Collider other) => Heard++;

        protected override void OnTriggerStay(Collider other) => Heard++;

        protected override void OnTriggerExit(Collider other) => Heard++;
    }

    private sealed class TriggerShape() : BoxShape(1.5f);

    private sealed class SkipTriggers : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops the pair before contacts are computed, so one trigger in a pair is
        /// enough to skip it. The type test is why triggers have their own BoxShape subclass.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerShape && proxyB is not TriggerShape;
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
