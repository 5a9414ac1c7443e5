/*
 * Builds and steps small physics worlds for tests and records the contact callbacks that come out
 * of them. A PhysicsScene owns one TestRuntime: the builders create objects straight into its
 * Runtime, and Steps or Seconds then advance it. A ContactLog goes on an object under test and
 * turns each trigger or collision hook into a text line that a test can count. The scene must be
 * disposed at the end, because that is what disposes the runtime.
 */
using System.Numerics;
using Duskwater.Testing;

namespace Duskwater.Engine.Tests.Physics;

/// <summary>A headless runtime stepped one physics step per frame, with builders for small scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(float fixedStep = 0.02f)
    {
        Test = new TestRuntime();
        // The physics step and the frame time must stay equal. If they differed, a frame could
        // hold no step or several, and Steps(count) would no longer count physics steps.
        Runtime.Clock.FixedDeltaTime = fixedStep;
        Test.Host.FrameSeconds = fixedStep;
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int count) => Test.Step(count);

    /// <summary>
    /// Rounds instead of truncating, so a float quotient just under a whole number loses no step: 2
    /// s at 0.02 s gives 100.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Runtime.Clock.FixedDeltaTime));

    /// <summary>A static 20 x 1 x 20 box whose top is at y = 0.</summary>
    public BoxCollider Floor(int layer = 0)
    {
        var go = new GameObject(Runtime, "Floor", null) { Layer = layer };
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        return box;
    }

    public Rigidbody DynamicBox(Vector3 position, Vector3? size = null, int layer = 0, string name = "Box")
    {
        var go = new GameObject(Runtime, name, null) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return go.AddComponent<Rigidbody>();
    }

    public T StaticCollider<T>(Vector3 position, int layer = 0, string name = "Static") where T : Collider, new()
    {
        var go = new GameObject(Runtime, name, null) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    public BoxCollider Trigger(Vector3 position, Vector3 size, int layer = 0, string name = "Trigger")
    {
        var box = StaticCollider<BoxCollider>(position, layer, name);
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes every contact hook it receives as "Kind:other object" lines.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public int Count(string line) => Lines.Count(l => l == line);

    protected override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.GameObject.Name);

    protected override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.GameObject.Name);

    protected override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision);

    protected override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision);

    protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision);

    private void Add(string kind, Collision collision)
    {
        Lines.Add(kind + ":" + collision.GameObject.Name);
        // Trigger hooks add to Lines alone, so an index into Lines need not match one into
        // Collisions.
        Collisions.Add(collision);
    }
}
