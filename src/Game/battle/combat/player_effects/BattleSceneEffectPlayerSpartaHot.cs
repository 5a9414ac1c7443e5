/*
 * Keeps a contact trigger on one moving unit and breaks and pushes the units it meets. SetTarget
 * has to run before OnInitialize, which removes the effect at once when no live target was given.
 * After that Update copies the target's position to the effect, while Execute judges each contact.
 * The timer running out or the target no longer being alive leads to Remove, and OnRemove then
 * stops both modules and takes the effect off the target.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Rides on a kicked zombie for <c>Duration</c> ticks and knocks over, away from the player with
/// <c>Power</c>, every ordinary zombie still standing that it flies into.
/// </summary>
public class BattleSceneEffectPlayerSpartaHot : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private BattleSceneEffectModuleCollide? _collider;
    private float _duration;
    private float _power;
    private BattleSceneEntity? _target;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The contact trigger around the flying zombie (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider { get => _collider; set => _collider = value; }

    public override void SetTarget(DamageModuleHandlerTrigger? target) => _target = target is not null && IsAlive(target) ? target.Owner : null;

    protected override void OnSetAttribute()
    {
        _duration = FloatAttribute(AttributeType.Duration);
        _power = FloatAttribute(AttributeType.Power);
    }

    protected override void OnInitialize()
    {
        if (_target is null || !IsAlive(_target))
        {
            Remove();
            return;
        }
        _target.AddEffect(this, true);
        // AddEffect can end this effect, so the trigger and the timer must not be started after
        // that.
        if (IsDestroyed)
            return;
        Transform.Position = _target.Position;
        if (_collider is not null)
        {
            _collider.Initialize();
            _collider.SetOwner(this);
            _collider.SetCollideTyp(EffectExecuteType.CollideEnemy);
            // Off and on again, so zombies already inside are reported as entering.
            _collider.Deactivate();
            _collider.Activate();
        }
        if (_timer is not null)
        {
            // The duration and the end handler are in place before the timer is initialized.
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
    }

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        if (_target is null || !IsAlive(_target))
        {
            Remove();
            return;
        }
        Transform.Position = _target.Position;
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed || entity is not BattleSceneUnit unit || !IsAlive(unit) || ReferenceEquals(unit, _target))
            return;
        if (!KnockBackRules.IsOrdinaryZombie(unit) || unit.GetState(UnitStateType.IsBroken) || Owner is not { } owner)
            return;
        // The state is set before the push, so a further contact with this unit stops at the test
        // above and it is pushed once while broken.
        unit.SetState(UnitStateType.IsBroken, true, false);
        // Points from the unit to the owner, hence the minus in the push: owner at X 0 and unit at
        // X 3 give (-3, 0, 0), so the push is +Power along X. At equal positions there is no
        // direction to normalize, and the unit is broken without a push.
        var away = owner.Transform.Position - unit.Transform.Position;
        if (away.LengthSquared() > 0f)
            unit.Push(-Vector3.Normalize(away) * _power, false);
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        _collider?.Deactivate();
        if (_target is not null && IsAlive(_target))
            _target.RemoveEffect(this);
        _target = null;
    }
}
