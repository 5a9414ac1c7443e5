/*
 * Counts down game time while its particle system is alive, then restarts the burst and takes the
 * next wait from Repeater.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Replays a particle burst now and then, after a randomised wait.</summary>
public sealed class ParticleRepeater : Component
{
    private ParticleSystem? _particle;
    private float _delay = 5f;
    private float _randomDelay = 1f;
    /// <summary>
    /// Starts at 0, so the first update with a live system plays at once.
    /// </summary>
    private float _delayTimer;

    public ParticleSystem? Particle { get => _particle; set => _particle = value; }

    public float Delay { get => _delay; set => _delay = value; }

    public float RandomDelay { get => _randomDelay; set => _randomDelay = value; }

    public float DelayTimer => _delayTimer;

    protected override void Update()
    {
        if (!IsAlive(_particle))
            return;
        _delayTimer -= Runtime.Clock.DeltaTime;
        if (_delayTimer > 0f)
            return;
        _particle!.Stop();
        _particle.Play();
        // The default fields with a draw of 0.25 give 4.5 s.
        _delayTimer = Repeater.NextDelay(_delay, _randomDelay, Runtime.Random.Value);
    }
}
