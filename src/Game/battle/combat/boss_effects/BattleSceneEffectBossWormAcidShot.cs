/*
 * Runs an acid pool on two timers and a contact sensor: Duration ends the pool, CoolDown spaces
 * out its hits. OnInitialize puts the pool at the owner's lower mass and switches the sensor on. A
 * contact arrives through Execute, which hurts the entity and starts the rest; sensor and
 * _isActive go off together for that rest and come back together after it.
 */
using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>An acid pool: hurts the first enemy that touches it, then rests before it can hurt again, until it dries up.</summary>
public class BattleSceneEffectBossWormAcidShot : BattleSceneEffect
{
    private BattleSceneEffectModuleCollide? _collide;
    private int _damage;
    private float _coolDownTime;
    private float _durationTime;
    private int _currentDamage;
    private bool _isActive;
    private Routine? _coroutineDuration;
    private Routine? _coroutineCoolDown;

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    public int CurrentDamage => _currentDamage;

    public bool IsActive => _isActive;

    protected override void OnSetAttribute()
    {
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _coolDownTime = FloatAttribute(AttributeType.CoolDown);
        _durationTime = FloatAttribute(AttributeType.Duration);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        // Started ahead of the sensor check below, so a pool without a sensor still dries up.
        _coroutineDuration = StartRoutine(Duration(_durationTime));
        _isActive = true;
        if (Owner is { } owner)
            Transform.Position = owner.LowerMass.Position;
        UseOwnerModificator();
        // Halves go to the even number: damage 5 at a multiplier of 0.5 gives 2.5, so 2.
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        if (_collide is null)
            return;
        _collide.SetCollideTyp(EffectExecuteType.CollideEnemy);
        _collide.Activate();
        _collide.Initialize();
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed || !_isActive || entity is null)
            return;
        // Sensor and flag go off before the damage, so a contact reported while it is dealt is
        // turned away above.
        _collide?.Deactivate();
        _isActive = false;
        entity.TakeDamage(_currentDamage, true);
        _coroutineCoolDown = StartRoutine(CoolDown(_coolDownTime));
    }

    public IEnumerator CoolDown(float t)
    {
        _isActive = false;
        yield return new WaitForSeconds(t);
        _collide?.Activate();
        _isActive = true;
    }

    public IEnumerator Duration(float t)
    {
        yield return new WaitForSeconds(t);
        Remove();
    }

    protected override void OnRemove()
    {
        // A rest left running would switch the sensor on again after the pool is gone.
        StopRoutine(_coroutineDuration);
        StopRoutine(_coroutineCoolDown);
        _coroutineDuration = null;
        _coroutineCoolDown = null;
        _collide?.Deactivate();
    }
}
