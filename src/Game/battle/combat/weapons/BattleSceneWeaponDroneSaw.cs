using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// A droid's saw: a use aimed at a hit box lunges the body toward it and back over the cooldown,
/// spinning the saw faster meanwhile; the hit is the base end-of-use hit.
/// </summary>
public class BattleSceneWeaponDroneSaw : BattleSceneWeapon
{
    private Rotator? _rotator;
    private float _distance = 2f;
    private Vector3 _sawAttackSpeed = new(0f, 0f, -1440f);
    private float _duration = 1f;
    private Vector3 _sawNormalSpeed;
    private Tween? _attackTween;
    private Vector3? _rest;
    private Transform? _lungeBody;
    private Tweener<Vector3>? _lunge;
    private Tweener<Vector3>? _return;
    private Action? _onLungeEnd;
    private Action? _onReturnEnd;

    /// <summary>Lunge length (template data).</summary>
    public float Distance { get => _distance; set => _distance = value; }

    /// <summary>The spin while lunging, degrees per second (template data).</summary>
    public Vector3 SawAttackSpeed { get => _sawAttackSpeed; set => _sawAttackSpeed = value; }

    public Rotator? Saw => _rotator;

    protected override void Start()
    {
        _rotator = Owner?.GetComponentInChildren<Rotator>(true);
        _sawNormalSpeed = _rotator?.Rotation ?? Vector3.Zero;
        _duration = Data?.ShotCooldown ?? _duration;
    }

    protected override void OnStartUse()
    {
        var use = Use;
        var owner = Owner;
        if (use?.Target is null || owner is null)
            return;
        var toward = use.Place - owner.Transform.Position;
        var direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.Zero;
        _attackTween?.Kill();
        var body = owner.CenterMass;
        // Our bodies carry their centre above the feet: the lunge leaves from and returns to where it rests.
        var rest = _rest ??= body.LocalPosition;
        body.LocalPosition = rest;
        _rotator?.Set(_sawAttackSpeed);
        var half = _duration * 0.5f;
        // A droid lunges every second or so: its two tweens are played again rather than made anew.
        if (_lungeBody != body)
        {
            _lungeBody = body;
            _lunge = null;
            _return = null;
        }
        var target = owner.Position + direction * _distance;
        _lunge = _lunge is { IsPlaying: false } idle
            ? idle.Restart(target, half)
            : body.TweenMove(target, half).OnComplete(_onLungeEnd ??= OnLungeEnd);
        _attackTween = _lunge;
    }

    private void OnLungeEnd()
    {
        if (_lungeBody is not { } body || !IsAlive(body.GameObject) || _rest is not { } rest)
            return;
        var half = _duration * 0.5f;
        _return = _return is { IsPlaying: false } idle
            ? idle.Restart(rest, half)
            : body.TweenLocalMove(rest, half).OnComplete(_onReturnEnd ??= OnReturnEnd);
        _attackTween = _return;
    }

    private void OnReturnEnd() => _rotator?.Set(_sawNormalSpeed);
}
