/*
 * Checks how particles meet colliders: bouncing, dying on the hit, the layer mask and the callback
 * to components. The constructor registers a fake floor as the collision query, and Rain builds a
 * system that shoots straight down at it from a height of 1. A Receiver on the same object records
 * the callbacks. The last test takes the fake away, so the hit has to come from the real box
 * collider.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Particles;

public sealed class ParticleCollisionTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly Floor _floor;

    public ParticleCollisionTests()
    {
        var wall = new GameObject("floor") { Layer = 10 };
        _floor = new Floor(wall.AddComponent<BoxCollider>(), 10);
        _t.Runtime.SetService<IParticleCollisionQuery>(_floor);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>The plane y = 0 as the physics would report it, on one layer.</summary>
    private sealed class Floor(Collider collider, int layer) : IParticleCollisionQuery
    {
        public Collider Collider => collider;

        public int Casts { get; private set; }

        /// <summary>
        /// Reports only downward crossings: the start must be at or above the plane and the end
        /// below it. That also keeps the divisor below positive.
        /// </summary>
        public bool LineCast(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
        {
            Casts++;
            hit = default;
            if ((layerMask & (1 << layer)) == 0 || from.Y < 0f || to.Y >= 0f)
                return false;
            // The share of the way at which the plane is met: from 0.25 to -0.75 it is 0.25 / 1 =
            // 0.25.
            var t = from.Y / (from.Y - to.Y);
            hit = new ParticleCollisionHit(collider, Vector3.Lerp(from, to, t), Vector3.UnitY);
            return true;
        }
    }

    /// <summary>Counts the collision callbacks and the hits listed for them.</summary>
    public sealed class Receiver : Component, IParticleCollisionReceiver
    {
        public List<(Collider Other, int Hits)> Calls { get; } = [];

        public void OnParticleCollision(ParticleSystem system, Collider other)
        {
            var events = new List<ParticleCollisionEvent>();
            // The events are read inside the callback, and the count returned is kept with the
            // collider.
            Calls.Add((other, system.GetCollisionEvents(other.GameObject, events)));
        }
    }

    private (ParticleSystem System, Receiver Receiver) Rain(int layerMask, float bounce = 1f, float lifetimeLoss = 0f)
    {
        var go = new GameObject("rain");
        // Kept inactive while it is set up, so the system wakes with its settings and its receiver
        // in place.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        // Forward turned to straight down.
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Random = new RandomSource(1);
        ps.RateOverTime = 0f;
        ps.StartSpeed = 4f;
        ps.StartLifetime = 5f;
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Collision.Enabled = true;
        ps.Collision.CollidesWith = layerMask;
        ps.Collision.Bounce = bounce;
        ps.Collision.LifetimeLoss = lifetimeLoss;
        var receiver = go.AddComponent<Receiver>();
        go.SetActive(true);
        return (ps, receiver);
    }

    [Fact]
    public void ParticlesHittingALayerInTheMask_BounceAndCallBackWithTheCollider()
    {
        var (ps, receiver) = Rain(1 << 10);
        ps.Emit(3);
        // Down at 4 per second from a height of 1: the floor is met after a quarter second.
        _t.Step(20);

        // The three particles hit in the same step, and that gives one call listing three hits,
        // not three calls.
        var call = Assert.Single(receiver.Calls);
        Assert.IsType<BoxCollider>(call.Other);
        Assert.Equal(3, call.Hits);
        Assert.Equal(3, ps.ParticleCount);
        Assert.All(ps.Particles, p =>
        {
            Assert.True(p.Position.Y >= 0f);
            Assert.True(p.Velocity.Y > 0f);
        });
    }

    [Fact]
    public void LayersOutsideTheMask_AreNotHit()
    {
        var (ps, receiver) = Rain(1 << 3);
        ps.Emit(3);
        _t.Step(20);
        Assert.Empty(receiver.Calls);
        // Twenty steps of 1/60 second at speed 4 cover 1.33, so unhindered particles end near y =
        // -0.33.
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y < 0f));
    }

    [Fact]
    public void FullLifetimeLoss_KillsTheParticleOnTheHit()
    {
        var (ps, receiver) = Rain(1 << 10, bounce: 0f, lifetimeLoss: 1f);
        ps.Emit(4);
        _t.Step(20);
        Assert.Single(receiver.Calls);
        // A loss of 1 takes the whole lifetime, so particles with 5 seconds to live are gone after
        // a third of a second.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void WithoutAQueryOfItsOwn_TheRuntimesPhysicsStopsTheParticles()
    {
        _t.Runtime.SetService<IParticleCollisionQuery>(null!);
        // The unit box on layer 10 spans y -0.5 to 0.5; the rain starts at y 1 and falls.
        var (ps, receiver) = Rain(1 << 10);
        ps.Emit(2);
        _t.Step(20);
        var call = Assert.Single(receiver.Calls);
        Assert.Same(_floor.Collider, call.Other);
        // The box's top is at 0.5, and 0.01 is allowed for the contact.
        Assert.All(ps.Particles, p => Assert.True(p.Position.Y >= 0.49f));
    }
}
