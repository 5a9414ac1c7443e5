/*
 * Turns a fast fall onto an enemy into a stomp, with one timer deciding both whether a stomp may
 * land and whether the boots glow. OnInitialize makes the stomp ready and enables the trigger;
 * OnTriggerEnter passes contacts to OnStomp, which filters them, deals the hit and starts the
 * timer. Update counts the timer down, lights the boots again at zero and keeps them on the feet
 * while ready. A contact that OnStomp turns away costs no cool-down.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Makes the player stomp: landing on an enemy from a fall faster than 2 hurts it by a share
/// (<c>Damage</c>) of its maximum health and drives it down, at most once each <c>CoolDown</c>
/// seconds; the glowing boots go dark until the next stomp is ready.
/// </summary>
public class BattleSceneEffectPlayerGrunt : BattleSceneEffect
{
    private Collider? _collider;
    private GameObject? _stepsEffect1;
    private GameObject? _stepsEffect2;
    private string _hitEffectPrefab = "";
    private Static.Effect? _effect;
    private float _damage;
    /// <summary>
    /// The full length of the wait, copied into _coolDownTimer at each stomp.
    /// </summary>
    private float _cooldown;
    private float _coolDownTimer;
    private Transform? _leftFoot;
    private Transform? _rightFoot;

    /// <summary>The stomp trigger (template data).</summary>
    public Collider? Collider { get => _collider; set => _collider = value; }

    /// <summary>The glowing boots (template data).</summary>
    public void SetSteps(GameObject left, GameObject right) => (_stepsEffect1, _stepsEffect2) = (left, right);

    /// <summary>The name of the stomp particle (template data).</summary>
    public string HitEffectPrefab { get => _hitEffectPrefab; set => _hitEffectPrefab = value ?? ""; }

    public float CoolDownTimer => _coolDownTimer;

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _damage = FloatAttribute(AttributeType.Damage);
        _cooldown = FloatAttribute(AttributeType.CoolDown);
    }

    protected override void OnInitialize()
    {
        _coolDownTimer = 0f;
        Owner?.AddEffect(this, true);
        // An effect already destroyed after AddEffect must not light the boots or enable the
        // trigger.
        if (IsDestroyed)
            return;
        ShowSteps(true);
        var animator = Owner?.Animator;
        // The foot bones are looked up once here; without an animator they stay null and Update
        // leaves the boots where they are.
        _leftFoot = animator?.GetBoneTransform(HumanBodyBones.LeftFoot);
        _rightFoot = animator?.GetBoneTransform(HumanBodyBones.RightFoot);
        if (_collider is not null)
            _collider.Enabled = true;
    }

    protected override void OnRemove()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }

    protected override void Update()
    {
        if (IsDestroyed || Owner is not { } owner || !IsAlive(owner))
            return;
        Transform.Position = owner.PositionStay;
        if (_coolDownTimer > 0f)
        {
            _coolDownTimer -= Runtime.Clock.DeltaTime;
            // Only the frame in which the timer runs out lights the boots, since the outer test
            // skips a timer already at zero.
            if (_coolDownTimer <= 0f)
                ShowSteps(true);
        }
        // Tested again after the countdown, so boots lit in this frame are moved to the feet at
        // once.
        if (_coolDownTimer <= 0f)
        {
            if (_stepsEffect1 is not null && _leftFoot is not null)
                _stepsEffect1.Transform.Position = _leftFoot.Position;
            if (_stepsEffect2 is not null && _rightFoot is not null)
                _stepsEffect2.Transform.Position = _rightFoot.Position;
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnStomp(other);

    /// <summary>A collider entered the stomp trigger.</summary>
    public void OnStomp(Collider other)
    {
        if (IsDestroyed || _coolDownTimer > 0f || other is null || Owner is not { } owner)
            return;
        // Only a collider whose damage handler belongs to a unit of another team counts, and that
        // unit must not be gone.
        if (other.GetComponent<DamageModuleHandlerTrigger>()?.Owner is not BattleSceneUnit unit || unit.Team == owner.Team || IsGone(unit))
            return;
        if (unit.Data?.Type is UnitType.Special or UnitType.Boss)
            return;
        // The fall must be strictly faster than 2: a vertical speed of -2 is refused, -2.1 passes.
        if (owner.Rigidbody is not { } body || body.Velocity.Y >= -2f)
            return;
        ShowSteps(false);
        // The cast drops the fraction: a share of 0.25 of 90 health is 22.5 and deals 22.
        unit.TakeDamage((int)(_damage * unit.GetStat(StatType.HealthMax)), true);
        unit.Push(new Vector3(0f, -5f, 0f), false);
        _coolDownTimer = _cooldown;
        if (_effect is not null)
            EffectsFactory?.InstantEffect(owner, _effect);
        CreateHitEffect(unit);
        TimeManager.Instance?.SlowMo(1f, 0.2f);
        PlaySound(SoundSet.Sparta);
    }

    public void CreateHitEffect(BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        PlaySound(SoundSet.ZombieDamageCritical);
        // The target's controller stands in when this effect has no controller or particle factory
        // of its own.
        var factory = Controller?.ParticlesFactory ?? unit.Controller?.ParticlesFactory;
        var at = unit.Position;
        // With no particle name the method ends here, but the sound above has already played.
        if (_hitEffectPrefab.Length == 0 || factory?.InstantParticle(_hitEffectPrefab, new Vector3(at.X, at.Y, -2f)) is not { } particle)
            return;
        // The particle faces straight down, so Z serves as the up vector; Y would be parallel to
        // the view direction and leave the roll undefined.
        particle.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        particle.Transform.LocalScale *= unit.ScaleFactor;
    }

    private void ShowSteps(bool show)
    {
        _stepsEffect1?.SetActive(show);
        _stepsEffect2?.SetActive(show);
    }
}
