/*
 * Checks the life of a particle system: emission by rate, burst and hand, movement, ageing,
 * stopping, and the registry that decides which systems are walked. The System helper builds a
 * configured, seeded system, and the tests then drive it through the runtime's frames or directly
 * with Simulate. Expected counts follow from rate, lifetime and elapsed time, and are given as
 * ranges where a frame's rounding can shift them by one. The fixed seed makes the random choices
 * repeatable.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object is inactive until setup has run, because waking may start play at once, and
    /// bursts or a rate set later would miss the start.
    /// </summary>
    private ParticleSystem System(Action<ParticleSystem> setup, int seed = 11)
    {
        var go = new GameObject("sparks");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Random = new RandomSource(seed);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateEmission_KeepsRateTimesLifetimeAlive()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 30f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = 0f;
        });

        _t.Advance(0.25);
        // 30 per second for 0.25 seconds is 7.5, so 7 or 8 have come out.
        Assert.InRange(ps.ParticleCount, 7, 8);
        _t.Advance(2.0);
        // Steady state: one emitted as one dies.
        Assert.InRange(ps.ParticleCount, 14, 15);
        Assert.All(ps.Particles, p => Assert.True(p.Age < 0.5f));
    }

    [Fact]
    public void Burst_EmitsItsCountOnce_AndTheSystemEndsWhenTheyDie()
    {
        var ps = System(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 0f;
            p.StartLifetime = new FloatRange(0.3f, 0.6f);
            p.Bursts.Add(new ParticleBurst(0f, 20, 30));
            p.Shape = ParticleShape.Sphere(0.5f);
        });

        _t.Step();
        var count = ps.ParticleCount;
        Assert.InRange(count, 20, 30);
        Assert.All(ps.Particles, p => Assert.InRange(p.Lifetime, 0.3f, 0.6f));
        _t.Advance(0.45);
        // About 0.47 seconds in, lifetimes drawn from 0.3 to 0.6 have ended for some particles but
        // not for others.
        Assert.InRange(ps.ParticleCount, 1, count - 1);
        _t.Advance(0.2);
        Assert.Equal(0, ps.ParticleCount);
        // The last particle is dead after 0.6 seconds, but the cycle lasts 1 second, so an empty
        // system still counts as playing.
        Assert.True(ps.IsPlaying);

        // The cycle is over and nothing is alive: the system stops by itself.
        _t.Advance(0.4);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ParticlesEndingAtDifferentTimes_LeaveTheOthersInTheirOrder()
    {
        var ps = System(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 1f;
        });
        // Out of order on purpose: particles die from the front, middle and end of the list, and
        // filling a gap with the last particle would break the expected order.
        float[] lifetimes = [0.1f, 0.5f, 0.2f, 0.4f, 0.05f, 0.3f];
        foreach (var life in lifetimes)
        {
            ps.StartLifetime = life;
            ps.Emit(1);
        }

        for (var frame = 1; frame <= 30; frame++)
        {
            _t.Step();
            var age = frame / 60f;
            // The lifetimes fall on whole frames, such as 0.1 on frame 6. The small margin makes a
            // particle whose age has reached its lifetime count as dead despite float rounding.
            Assert.Equal(lifetimes.Where(l => l > age + 1e-4f), ps.Particles.Select(p => p.Lifetime));
            Assert.All(ps.Particles, p => Assert.Equal(age, p.Age, 4));
        }
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void SameSeed_SameParticles()
    {
        Particle[] Run(int seed)
        {
            var ps = System(p =>
            {
                p.RateOverTime = 50f;
                p.StartSpeed = new FloatRange(1f, 4f);
                p.StartSize = new FloatRange(0.1f, 0.3f);
                p.Shape = ParticleShape.Cone(30f, 0.5f);
            }, seed);
            _t.Step(20);
            // Copied out before the object is destroyed, so the runs can be compared after their
            // systems are gone.
            var copy = ps.Particles.ToArray();
            _t.Runtime.DestroyImmediate(ps.GameObject);
            return copy;
        }

        var a = Run(5);
        var b = Run(5);
        var c = Run(6);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void LoopingBursts_RepeatEveryCycle_WithCycles()
    {
        var ps = System(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 10f;
            p.StartSpeed = 0f;
            // Emits 2 at 0.1, 0.2 and 0.3 seconds of a 0.5-second cycle. That makes 6 by 0.45
            // seconds and 12 by 0.95, as the 10-second lifetime lets none die in between.
            p.Bursts.Add(new ParticleBurst(0.1f, 2, 2, Cycles: 3, Interval: 0.1f));
        });

        _t.Advance(0.45);
        Assert.Equal(6, ps.ParticleCount);
        _t.Advance(0.5);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesFly_AtTheirSpeed_AndFallByTheGravityModifier()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 5f;
            p.StartSpeed = 2f;
            p.Shape = ParticleShape.Point;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        // Placed before emitting: in world space the particle takes its start position from the
        // object at that moment.
        ps.Transform.Position = new Vector3(1f, 0f, 0f);
        ps.Emit(1);
        for (var i = 0; i < 50; i++)
            ps.Simulate(0.01f);

        var p = Assert.Single(ps.Particles);
        // Forward is +z; half a second of fall.
        Assert.Equal(1f, p.Position.X, 4);
        Assert.Equal(1f, p.Position.Z, 3);
        // The exact fall is 1.226. Steps that add gravity to the velocity first and then move by
        // the new velocity would reach 1.251, so the integration has to be better than that to
        // pass.
        Assert.Equal(-0.5f * 9.81f * 0.25f, p.Position.Y, 3);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 3);
        Assert.Equal(0.5f, p.Age, 4);
    }

    [Fact]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheObject()
    {
        ParticleSystem Make(ParticleSimulationSpace space) => System(p =>
        {
            p.RateOverTime = 0f;
            p.StartSpeed = 0f;
            p.Shape = ParticleShape.Point;
            p.SimulationSpace = space;
        });
        var local = Make(ParticleSimulationSpace.Local);
        var world = Make(ParticleSimulationSpace.World);
        local.Emit(1);
        world.Emit(1);
        // Moved only after both have emitted, with no step in between, so any difference comes
        // from the space alone.
        local.Transform.Position = world.Transform.Position = new Vector3(3f, 0f, 0f);

        Assert.Equal(new Vector3(3f, 0f, 0f), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void ColourAndSizeOverLifetime_MultiplyTheStartValues()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        });
        ps.Emit(1);
        ps.Simulate(0.25f);
        var p = ps.Particles[0];
        // A quarter through its life the factor is 0.75: the size is 2 * 0.75 = 1.5 and the alpha
        // 1 * 0.75.
        Assert.Equal(1.5f, ps.SizeOf(p), 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), ps.ColorOf(p));
    }

    [Fact]
    public void StopClearAndPlay()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        _t.Advance(0.5);
        var alive = ps.ParticleCount;
        Assert.True(alive > 5);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        _t.Advance(0.2);
        // Stop ends emission only. The living particles age on, so the count may fall but not
        // rise.
        Assert.InRange(ps.ParticleCount, 1, alive);
        Assert.True(ps.IsAlive());

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.Equal(0f, ps.Time);
        _t.Advance(0.25);
        // 20 per second for 0.25 seconds is 5, give or take one. Particles left from before Clear
        // would push it over.
        Assert.InRange(ps.ParticleCount, 4, 6);

        // A pooled effect put away and taken out starts empty and plays again.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void MaxParticles_CapsEmission()
    {
        var ps = System(p =>
        {
            p.MaxParticles = 10;
            p.RateOverTime = 0f;
        });
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Point)]
    public void Shapes_StartInsideThemselvesAndFlyOutTheirWay(ParticleShapeType type)
    {
        var shape = type switch
        {
            ParticleShapeType.Cone => ParticleShape.Cone(30f, 1f),
            ParticleShapeType.Sphere => ParticleShape.Sphere(2f),
            ParticleShapeType.Box => ParticleShape.Box(new Vector3(2f, 4f, 6f)),
            _ => ParticleShape.Point,
        };
        var random = new RandomSource(3);
        for (var i = 0; i < 500; i++)
        {
            var (pos, dir) = shape.Sample(random);
            Assert.Equal(1f, dir.Length(), 3);
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.True(pos.Z == 0f && new Vector2(pos.X, pos.Y).Length() <= 1f + 1e-5f);
                    // The cone's 30 degrees are measured from its axis, +z, to its side, not
                    // across the whole opening.
                    Assert.True(MathF.Acos(dir.Z) * Mathf.Rad2Deg <= 30f + 1e-3f);
                    break;
                case ParticleShapeType.Sphere:
                    Assert.True(pos.Length() <= 2f + 1e-5f);
                    // The direction must point away from the centre. A start at the centre itself
                    // has no such direction and is let through.
                    Assert.True(pos.Length() < 1e-6f || Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f);
                    break;
                case ParticleShapeType.Box:
                    // The box is given by its full size, so positions reach half of it to either
                    // side.
                    Assert.True(MathF.Abs(pos.X) <= 1f && MathF.Abs(pos.Y) <= 2f && MathF.Abs(pos.Z) <= 3f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                default:
                    Assert.Equal(Vector3.Zero, pos);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
    }

    [Fact]
    public void StoppedSystemWithNothingLeft_IsNotWalked_UntilItPlaysOrEmitsAgain()
    {
        var registry = _t.Runtime.Particles;
        var shot = System(p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.StartLifetime = 0.2f;
            p.StartSpeed = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        var smoke = System(p => p.StartLifetime = 0.2f);
        _t.Step();
        Assert.Equal(3, shot.ParticleCount);
        // Systems lists the active systems, while AwakeCount counts those still being walked. A
        // finished system leaves the second but stays in the first.
        Assert.Equal(2, registry.AwakeCount);

        // The burst dies out and the cycle ends: the flash is set aside, the smoke goes on.
        _t.Advance(0.5);
        Assert.False(shot.IsAlive());
        Assert.Equal(1, registry.AwakeCount);
        Assert.Equal(2, registry.Systems.Count);

        // Played again, it is walked again and its burst comes out.
        shot.Play();
        // Play wakes the system at once, before the next step.
        Assert.Equal(2, registry.AwakeCount);
        _t.Step();
        Assert.Equal(3, shot.ParticleCount);

        // So is one given particles by hand, and they age and die as before.
        _t.Advance(0.5);
        Assert.Equal(1, registry.AwakeCount);
        shot.Emit(2);
        _t.Step();
        // Emitting by hand wakes the system without restarting its cycle: only the 2 come out, not
        // the burst's 3 as well.
        Assert.Equal(2, shot.ParticleCount);
        _t.Advance(0.5);
        Assert.Equal(0, shot.ParticleCount);

        // Switched off and on, a system that plays on awake starts over.
        shot.GameObject.SetActive(false);
        Assert.Single(registry.Systems);
        shot.PlayOnAwake = true;
        shot.GameObject.SetActive(true);
        _t.Step();
        Assert.Equal(3, shot.ParticleCount);
        // Deactivating took the system out of the registry and activating put it back at the end,
        // so it now follows the smoke.
        Assert.Equal([smoke, shot], registry.Systems);
    }
}
