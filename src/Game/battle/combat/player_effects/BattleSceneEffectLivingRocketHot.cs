using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// The living rocket on one zombie: stunned, broken into its rag doll, out of reach of shots and
/// unable to die, it is shaken by random pushes for <c>Duration</c> whole seconds and then blows
/// up, dealing a share (<c>Damage</c>) of its own maximum health to every enemy within
/// <c>Radius</c> and to itself. A rocket removed early blows up at once.
/// </summary>
public class BattleSceneEffectLivingRocketHot : BattleSceneEffectTarget
{
    private Vector2 _pushVector = Vector2.One;
    private Vector2 _templatePush = Vector2.One;
    private float _damage;
    private float _radius;
    private float _duration;
    private float _power;
    private BattleSceneUnit? _targetUnit;
    private BattleSceneUnit? _module;
    private BattleSceneUnit? _host;
    private float _durationTimer;
    private bool _isActivated;

    /// <summary>The range of the random pushes before <c>Power</c> scales it (template data).</summary>
    public Vector2 PushVector { get => _pushVector; set => _pushVector = _templatePush = value; }

    public float Duration => _duration;

    public bool IsActivated => _isActivated;

    public override void SetTarget(DamageModuleHandlerTrigger? target)
    {
        base.SetTarget(target);
        _targetUnit = TargetUnit as BattleSceneUnit;
    }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _radius = FloatAttribute(AttributeType.Radius);
        _duration = (int)FloatAttribute(AttributeType.Duration);
        _power = (int)FloatAttribute(AttributeType.Power);
        _pushVector = _templatePush * _power;
    }

    protected override void OnInitialize()
    {
        _isActivated = false;
        _module = null;
        _host = null;
        var unit = _targetUnit;
        if (unit?.Data is not { Category: UnitCategoryType.Zombie, Class: UnitClassType.Humanoid })
        {
            // Nothing to fly, and nothing to blow up.
            _isActivated = true;
            _targetUnit = null;
            Remove(true);
            return;
        }
        unit.SetStun(_duration);
        unit.SetState(UnitStateType.IsBroken, true, false);
        var damage = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false);
        damage?.SetLastHit(true);
        damage?.Disable();
        unit.SetAvailableState(UnitStateType.IsDead, false);
        unit.AddEffect(this, true);
        _host = unit;
        _durationTimer = _duration;
        // The unit's own push reaches its rag doll's parts while it is broken.
        _module = unit;
    }

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        if (_targetUnit is null || !IsAlive(_targetUnit))
        {
            Remove();
            return;
        }
        if (_durationTimer > 0f)
        {
            _durationTimer -= Runtime.Clock.DeltaTime;
            if (_durationTimer <= 0f)
            {
                CollideArea();
                return;
            }
        }
        Transform.Position = _targetUnit.Position;
    }

    protected override void FixedUpdate()
    {
        if (IsDestroyed || _module is null || !IsAlive(_module))
            return;
        var random = RuleRandom;
        var push = new Vector3(random.Range(-_pushVector.X, _pushVector.X), random.Range(0.5f * _pushVector.Y, 2f * _pushVector.Y), 0f);
        _module.Push(push, false);
    }

    public void CollideArea()
    {
        _isActivated = true;
        if (_targetUnit is not { } unit)
        {
            Remove();
            return;
        }
        unit.SetAvailableState(UnitStateType.IsDead, true);
        var list = GatherEnemies(Transform.Position, _radius);
        list.Remove(unit);
        list.Add(unit);
        Execute(list);
        // A rocket that lives through its own blast can be shot again, so a wave is never left unwinnable.
        if (IsAlive(unit) && !unit.GetState(UnitStateType.IsDead) && unit.CurHealth > 0)
            unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.Enable();
        else if (unit.CurHealth <= 0)
            unit.Death(false);
    }

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        PlaySound(SoundSet.Explosion);
        if (_targetUnit is not { } unit)
        {
            Remove();
            return;
        }
        var damage = (int)(_damage * unit.GetStat(StatType.HealthMax));
        _targetUnit = null;
        _module = null;
        foreach (var entity in entities)
            entity.TakeDamage(damage, true);
    }

    protected override void OnRemove()
    {
        var unit = _host;
        _host = null;
        // Removed before its time, it blows up now; then it leaves the unit, which parks it.
        if (!_isActivated)
            CollideArea();
        _module = null;
        _targetUnit = null;
        if (unit is not null && IsAlive(unit))
        {
            unit.SetAvailableState(UnitStateType.IsDead, true);
            unit.RemoveEffect(this);
        }
    }
}
