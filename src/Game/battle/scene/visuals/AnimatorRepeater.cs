using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Replays an idle animation now and then: off between plays, restarted after a randomised wait.</summary>
public sealed class AnimatorRepeater : Component
{
    private Animator? _animator;
    private float _delay = 5f;
    private float _randomDelay = 1f;
    private float _delayTimer;

    public Animator? Animator { get => _animator; set => _animator = value; }

    public float Delay { get => _delay; set => _delay = value; }

    public float RandomDelay { get => _randomDelay; set => _randomDelay = value; }

    public float DelayTimer => _delayTimer;

    protected override void Awake()
    {
        if (_animator is not null)
            _animator.Enabled = false;
    }

    protected override void Update()
    {
        if (!IsAlive(_animator))
            return;
        _delayTimer -= Runtime.Clock.DeltaTime;
        if (_delayTimer > 0f)
            return;
        _animator!.Enabled = true;
        _animator.Rebind();
        // A decoration's rhythm: the runtime's own source, not the battle's.
        _delayTimer = Repeater.NextDelay(_delay, _randomDelay, Runtime.Random.Value);
    }
}
