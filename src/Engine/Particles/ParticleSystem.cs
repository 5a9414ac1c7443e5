using System.Numerics;

namespace Duskwater.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>
/// A CPU particle emitter, drawn as camera-facing squares in the sorted pass. It emits at a rate and in
/// bursts over cycles of <see cref="Duration"/> seconds (repeating while <see cref="Loop"/> is on), each
/// particle with a start lifetime, speed, size and colour drawn from its ranges, leaving the shape and
/// falling by the gravity modifier; colour and size over lifetime multiply the start values. Systems are
/// simulated once a frame just before drawing, on game time unless <see cref="UseUnscaledTime"/>. With
/// <see cref="PlayOnAwake"/> a system starts whenever its object becomes active; deactivating it stops it
/// and clears its particles, so pooled effects start fresh.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    /// <summary>Gravity at a modifier of 1 (world space).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private readonly List<Particle> _particles = [];
    private RandomSource? _random;
    private bool _playing;

    /// <summary>Where the runtime's registry keeps this system, or -1 while it is not active.</summary>
    internal int RegistrySlot = -1;

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; }

    /// <summary>No more particles than this live at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone(25f, 1f);

    public ColorGradient? ColorOverLifetime { get; set; }

    public FloatCurve? SizeOverLifetime { get; set; }

    public ParticleCollision Collision { get; } = new();

    /// <summary>Drawn on each particle; null: a soft round dot.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The draws of this system; seeded from the runtime's source when first needed, settable for repeatable effects.</summary>
    public RandomSource Random
    {
        get => _random ??= new RandomSource(Runtime.Random.Range(0, int.MaxValue));
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Started and not stopped; a system that does not loop stops by itself once its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still inside a cycle that emits.</summary>
    public bool IsEmitting => _playing && (Loop || Time < Duration);

    /// <summary>Playing, or with particles still alive after a stop.</summary>
    public bool IsAlive() => _playing || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, valid until the next step.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts emitting; a stopped system starts its cycle over. Playing again does nothing.</summary>
    public void Play()
    {
        if (_playing)
            return;
        _playing = true;
        Time = 0f;
        _rateCarry = 0f;
        _burstFired.Clear();
        WakeUp();
    }

    /// <summary>Stops emitting; the particles live out their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            Clear();
    }

    public void Clear()
    {
        _particles.Clear();
        _collisions.Clear();
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            Spawn(0f);
        if (count > 0)
            WakeUp();
    }

    /// <summary>The size a particle draws at now, with the object's scale.</summary>
    public float SizeOf(in Particle p)
    {
        var size = p.StartSize * (SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);
        return size * MathF.Abs(Transform.LossyScale.X);
    }

    public Color ColorOf(in Particle p) => p.StartColor * (ColorOverLifetime?.Evaluate(p.NormalizedAge) ?? Color.White);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    private protected override void OnRendererEnabled()
    {
        Runtime.Particles.Add(this);
        if (PlayOnAwake)
            Play();
    }

    private protected override void OnRendererDisabled()
    {
        Runtime.Particles.Remove(this);
        Stop(clear: true);
    }

    /// <summary>Stopped with no particles and no collisions left to report: a step would do nothing.</summary>
    internal bool IsIdle => !_playing && _particles.Count == 0 && _collisions.Count == 0;

    private void WakeUp()
    {
        if (RegistrySlot >= 0)
            Runtime.Particles.Wake(this);
    }

    internal void Tick(GameClock clock) =>
        Simulate((UseUnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * SimulationSpeed);
}
