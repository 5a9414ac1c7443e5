using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// What the bosses' damaging shots and drops share: a mover and a contact sensor from the template,
/// the damage read at the first start and scaled by the owner's multiplier at every start, and the
/// sensor armed with the kind's collide type. A kind says where it starts, how it flies
/// (<see cref="Launch"/>) and what a hit does.
/// </summary>
public abstract class BattleSceneEffectBossShot : BattleSceneEffect
{
    /// <summary>A drop falls at gravity's pace whatever its record says.</summary>
    public const float FallSpeed = 9.8f;

    private readonly EffectExecuteType _collideType;
    private readonly bool _activatesCollide;
    private BattleSceneMove? _move;
    private BattleSceneEffectModuleCollide? _collide;
    private int _damage;
    private int _currentDamage;

    /// <param name="collideType">What the sensor reports.</param>
    /// <param name="activatesCollide">False leaves the sensor as the template or the last run left it.</param>
    protected BattleSceneEffectBossShot(EffectExecuteType collideType, bool activatesCollide = true)
    {
        _collideType = collideType;
        _activatesCollide = activatesCollide;
    }

    /// <summary>The mover (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    /// <summary>The damage of one hit, set at each start.</summary>
    public int CurrentDamage => _currentDamage;

    protected sealed override void OnSetAttribute()
    {
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _modificator = 1f;
        ReadAttributes();
    }

    protected sealed override void OnInitialize()
    {
        UseOwnerModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        Launch();
        if (_collide is null)
            return;
        _collide.SetCollideTyp(_collideType);
        if (_activatesCollide)
            _collide.Activate();
        _collide.Initialize();
    }

    /// <summary>The kind's own numbers, read with the damage at the first start only.</summary>
    protected virtual void ReadAttributes()
    {
    }

    /// <summary>Places the shot and starts its mover; the sensor is armed after it.</summary>
    protected abstract void Launch();

    /// <summary>Off from where the shot stands, in the heading a scattering mover picks when it is placed.</summary>
    protected void Scatter(float speed, float range)
    {
        if (_move is null)
            return;
        _move.SetAttributes(speed, 0f, ObjectMoveType.RandomDirection);
        _move.SetRange(range);
        _move.SetPlace(Transform.Position);
        _move.Activate();
    }

    /// <summary>Straight down at <see cref="FallSpeed"/>.</summary>
    protected void Fall()
    {
        if (_move is null)
            return;
        _move.SetAttributes(FallSpeed, 0f, ObjectMoveType.Direction);
        _move.SetDirection(new Vector3(0f, -1f, 0f));
        _move.Activate();
    }

    /// <summary>Every enemy with a hit box within the radius takes the damage once; then the shot ends.</summary>
    protected void HitArea(float radius)
    {
        if (IsDestroyed)
            return;
        BossShots.HitArea(this, GatherEnemies(Transform.Position, radius), _currentDamage);
        Remove();
    }

    /// <summary>Stops the mover and the sensor, for kinds that stop where they end.</summary>
    protected void Halt()
    {
        _move?.Deactivate();
        _collide?.Deactivate();
    }
}
