using System.Numerics;

namespace Duskwater.Engine;

public sealed partial class ParticleSystem
{
    private readonly Dictionary<ParticleBurst, int> _burstFired = [];
    private readonly List<ParticleCollisionEvent> _collisions = [];
    private float _rateCarry;
    // Marks a particle that ended this step, until the step takes it out.
    private const float Spent = float.NegativeInfinity;

    /// <summary>
    /// Advances the system by <paramref name="deltaSeconds"/>: ages and moves the particles (colliding them when
    /// collisions are on), emits for the time that passed, then tells receivers of this step's collisions.
    /// </summary>
    public void Simulate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f))
            return;
        _collisions.Clear();
        // Stopped with nothing left (a muzzle flash between shots): nothing to age, emit or report.
        if (!_playing && _particles.Count == 0)
            return;
        UpdateParticles(deltaSeconds);
        if (_playing)
            EmitOver(deltaSeconds);
        if (_playing && !Loop && Time >= Duration && _particles.Count == 0)
            _playing = false;
        ReportCollisions();
    }

    /// <summary>This step's hits on colliders of <paramref name="other"/>, added to <paramref name="events"/>; returns how many.</summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> events)
    {
        events.Clear();
        foreach (var e in _collisions)
            if (e.Collider.GameObject == other)
                events.Add(e);
        return events.Count;
    }

    private void UpdateParticles(float dt)
    {
        if (_particles.Count == 0)
            return;
        var gravity = GravityNow();
        var query = Collision.Enabled ? CollisionQuery() : null;
        var spent = 0;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            var ended = p.Age >= p.Lifetime;
            if (!ended)
            {
                var from = p.Position;
                // Exact under constant gravity, so the path does not depend on the frame rate.
                p.Position += p.Velocity * dt + gravity * (0.5f * dt * dt);
                p.Velocity += gravity * dt;
                ended = query is not null && !Collide(query, ref p, from);
            }
            if (ended)
            {
                p.Lifetime = Spent;
                spent++;
            }
            _particles[i] = p;
        }
        // One pass that keeps the order, rather than shifting the rest down for every particle that ends.
        if (spent > 0)
            _particles.RemoveAll(static p => p.Lifetime == Spent);
    }

    /// <summary>Tests the particle's move against the physics; false when the hit used up its life.</summary>
    private bool Collide(IParticleCollisionQuery query, ref Particle p, Vector3 from)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var worldFrom = local ? Transform.TransformPoint(from) : from;
        var worldTo = local ? Transform.TransformPoint(p.Position) : p.Position;
        if (Vector3.DistanceSquared(worldFrom, worldTo) < 1e-12f)
            return true;
        if (!query.LineCast(worldFrom, worldTo, Collision.CollidesWith, out var hit) || hit.Collider is null)
            return true;
        var normal = hit.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.Normal) : -Vector3.Normalize(worldTo - worldFrom);
        var worldVelocity = local ? Transform.TransformDirection(p.Velocity) : p.Velocity;
        _collisions.Add(new ParticleCollisionEvent(hit.Collider, hit.Point, normal, worldVelocity));

        var into = Vector3.Dot(worldVelocity, normal);
        var along = worldVelocity - normal * into;
        var bounced = (along - normal * into * Collision.Bounce) * (1f - Mathf.Clamp01(Collision.Dampen));
        var rest = hit.Point + normal * 1e-3f;
        p.Velocity = local ? Transform.InverseTransformDirection(bounced) : bounced;
        p.Position = local ? Transform.InverseTransformPoint(rest) : rest;
        p.Age += p.Lifetime * Mathf.Clamp01(Collision.LifetimeLoss);
        return p.Age < p.Lifetime;
    }

    // A query set on the runtime wins (tests use fakes); otherwise the runtime's physics answers.
    private IParticleCollisionQuery CollisionQuery() => Runtime.GetService<IParticleCollisionQuery>() ?? Runtime.Physics;

    /// <summary>Rate and burst emission for the time from <see cref="Time"/> on, wrapping cycles while looping.</summary>
    private void EmitOver(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = dt;
        // How far into this step the emission window starts; particles born later are younger at its end.
        var consumed = 0f;
        var guard = 0;
        while (remaining > 0f && guard++ < 1000)
        {
            var start = Time;
            // Only a looping cycle's end cuts the step short. Otherwise the rest of the step is used up
            // as it is: (start + remaining) - start can round to a hair less than remaining, and that
            // hair, too small to move Time, would spin this loop to its guard every frame.
            var wraps = Loop && start + remaining > duration;
            var end = wraps ? duration : start + remaining;
            var emitEnd = MathF.Min(end, duration);
            if (emitEnd >= start)
            {
                EmitBursts(start, emitEnd, dt - consumed);
                EmitRate(start, emitEnd, dt - consumed);
            }
            var span = wraps ? end - start : remaining;
            consumed += span;
            remaining -= span;
            if (Loop && end >= duration)
            {
                Time = 0f;
                _burstFired.Clear();
            }
            else
            {
                Time = end;
            }
        }
    }

    // Ages are counted to the end of the step: a particle born at cycle time t is (stepLeft - (t - start)) old.
    private void EmitRate(float start, float end, float stepLeft)
    {
        if (RateOverTime <= 0f || end <= start)
            return;
        var carry = _rateCarry + (end - start) * RateOverTime;
        var count = (int)MathF.Floor(carry);
        for (var k = 1; k <= count; k++)
        {
            var born = start + (k - _rateCarry) / RateOverTime;
            Spawn(MathF.Max(0f, stepLeft - (born - start)));
        }
        _rateCarry = carry - count;
    }

    // A burst fires in the step whose window [start, end) holds its time; the very end of a cycle that does not loop counts too.
    private void EmitBursts(float start, float end, float stepLeft)
    {
        foreach (var burst in Bursts)
        {
            var cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            _burstFired.TryGetValue(burst, out var fired);
            var before = fired;
            while (fired < cycles)
            {
                var at = burst.Time + fired * MathF.Max(burst.Interval, 1e-4f);
                var due = at < end || (!Loop && at <= end && end >= Duration);
                if (!due || at > Duration)
                    break;
                fired++;
                var count = burst.MaxCount <= burst.MinCount ? burst.MinCount : Random.Range(burst.MinCount, burst.MaxCount + 1);
                for (var i = 0; i < count; i++)
                    Spawn(MathF.Max(0f, stepLeft - (MathF.Max(at, start) - start)));
            }
            if (fired != before)
                _burstFired[burst] = fired;
        }
    }

    private void Spawn(float age)
    {
        if (_particles.Count >= MaxParticles)
            return;
        var random = Random;
        var lifetime = StartLifetime.Draw(random);
        if (lifetime <= 0f || age >= lifetime)
            return;
        var (pos, dir) = Shape.Sample(random);
        var speed = StartSpeed.Draw(random);
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            velocity = Transform.TransformDirection(velocity);
        }
        var gravity = GravityNow();
        var p = new Particle
        {
            Position = pos + velocity * age + gravity * (0.5f * age * age),
            Velocity = velocity + gravity * age,
            Age = age,
            Lifetime = lifetime,
            StartSize = StartSize.Draw(random),
            StartColor = StartColor,
        };
        _particles.Add(p);
    }

    // Most effects do not fall; those skip turning gravity into the object's space.
    private Vector3 GravityNow() => GravityModifier == 0f ? Vector3.Zero : GravityIn(SimulationSpace) * GravityModifier;

    private Vector3 GravityIn(ParticleSimulationSpace space) =>
        space == ParticleSimulationSpace.World ? Gravity : Transform.InverseTransformDirection(Gravity);

    private void ReportCollisions()
    {
        if (_collisions.Count == 0)
            return;
        var colliders = new List<Collider>();
        foreach (var e in _collisions)
            if (!colliders.Contains(e.Collider))
                colliders.Add(e.Collider);
        foreach (var collider in colliders)
        {
            foreach (var c in GameObject.Components.ToArray())
            {
                if (c is not IParticleCollisionReceiver receiver || !c.IsActiveAndEnabled)
                    continue;
                try
                {
                    receiver.OnParticleCollision(this, collider);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{c.GetType().Name}.OnParticleCollision on '{GameObject.Name}'");
                }
            }
        }
    }
}
