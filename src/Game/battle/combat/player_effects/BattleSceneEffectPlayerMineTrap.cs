using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A mine at the player's feet: the first enemy to touch it sets it off, and every enemy within
/// <c>Radius</c> takes a share (<c>Damage</c>) of its maximum health, by its kind, and is thrown
/// up, forward and back by a random push between half and twice <c>Power</c> on each axis.
/// </summary>
public class BattleSceneEffectPlayerMineTrap : BattleSceneEffect
{
    private BattleSceneEffectModuleCollide? _collide;
    private float _damage;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);
    private float _push;
    private float _radius;

    /// <summary>The flash shown as the mine goes off (template data).</summary>
    public Duskwater.Engine.GameObject? Blast { get; set; }

    /// <summary>The mine's trigger (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _kinds = ReadUnitTypeDamage();
        _push = FloatAttribute(AttributeType.Power);
        _radius = FloatAttribute(AttributeType.Radius);
    }

    protected override void OnInitialize()
    {
        Blast?.SetActive(false);
        if (Owner is { } owner && IsAlive(owner))
            Transform.Position = owner.PositionStay;
        if (_collide is null)
            return;
        _collide.SetCollideTyp(EffectExecuteType.CollideEnemy);
        _collide.Initialize();
        _collide.SetOwner(this);
        _collide.Activate();
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        PlaySound(SoundSet.Explosion);
        Blast?.SetActive(true);
        Execute(CollideArea());
    }

    /// <summary>The enemies whose hit boxes lie within the radius, each once.</summary>
    public List<BattleSceneEntity> CollideArea() => GatherEnemies(Transform.Position, _radius);

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var random = RuleRandom;
        foreach (var entity in entities)
        {
            if (entity is not BattleSceneUnit unit)
                continue;
            if (_kinds.For(unit) is { } multiplier)
                unit.TakeDamage((int)(multiplier * _damage * unit.GetStat(StatType.HealthMax)), true);
            unit.Push(new Vector3(random.Range(0.5f * _push, 2f * _push), random.Range(0.5f * _push, 2f * _push), random.Range(0.5f * _push, 2f * _push)), false);
        }
        Remove();
    }

    protected override void OnRemove() => _collide?.Deactivate();
}
