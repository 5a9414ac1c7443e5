using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Starts its animator's current state part-way through, so copies of one decoration do not move in step.</summary>
public sealed class AnimatorStartFrame : Component
{
    private Animator? _animator;
    private float _startPercent;

    public Animator? Animator { get => _animator; set => _animator = value; }

    public float StartPercent { get => _startPercent; set => _startPercent = value; }

    protected override void Start()
    {
        if (!IsAlive(_animator))
            return;
        var state = _animator!.GetCurrentAnimatorStateInfo(0);
        if (!string.IsNullOrEmpty(state.Name))
            _animator.Play(state.Name, 0, _startPercent);
    }
}
