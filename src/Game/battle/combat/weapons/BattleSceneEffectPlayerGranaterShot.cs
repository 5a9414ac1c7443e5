using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// An explosive grenade thrown on an arc at where the owner's target stood: on meeting an enemy it
/// bursts, taking a share (<c>Damage</c>, by kind) of every enemy's maximum health around it and
/// throwing them about.
/// </summary>
public class BattleSceneEffectPlayerGranaterShot : BattleSceneEffect
{
    private BattleSceneMove? _move;
    private BattleSceneEffectModuleCollide? _collide;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);
    private float _speed;
    private float _radius;
    private float _push;
    private float _damage;

    /// <summary>The mover that carries the grenade (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact module (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _speed = FloatAttribute(AttributeType.Speed);
        _radius = FloatAttribute(AttributeType.Radius);
        _damage = FloatAttribute(AttributeType.Damage);
        _push = FloatAttribute(AttributeType.Power);
        _kinds = ReadUnitTypeDamage();
    }

    protected override void OnInitialize() => Throw(this, _move, _collide, _speed, EffectExecuteType.CollideEnemy);

    /// <summary>The throw both grenades share: from the ability container toward the owner's target; none without a target.</summary>
    internal static void Throw(BattleSceneEffect grenade, BattleSceneMove? move, BattleSceneEffectModuleCollide? collide, float speed, EffectExecuteType contact)
    {
        var owner = grenade.Owner;
        if (owner is null)
        {
            grenade.Remove();
            return;
        }
        grenade.Transform.Position = owner.AbilityContainer.Position;
        var target = owner.GetModule<BattleSceneUnitModuleTarget>(false, false)?.Target;
        if (target is null || !IsAlive(target))
        {
            grenade.Remove();
            return;
        }
        if (move is not null)
        {
            move.SetAttributes(speed, 0f, ObjectMoveType.Trajectory);
            move.SetPlace(target.Position);
            move.Activate();
        }
        if (collide is not null)
        {
            collide.SetCollideTyp(contact);
            collide.Initialize();
            collide.Activate();
        }
    }

    public override void Execute() => Burst();

    public override void Execute(BattleSceneEntity? entity) => Burst();

    private void Burst()
    {
        if (IsDestroyed)
            return;
        PlaySound(SoundSet.Explosion);
        Execute(GatherEnemies(Transform.Position, _radius));
    }

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var random = RuleRandom;
        foreach (var entity in entities)
        {
            if (entity is not BattleSceneUnit unit)
                continue;
            if (_kinds.For(unit.Data?.Type ?? UnitType.None) is { } share)
            {
                var damage = (int)(share * _damage * unit.GetStat(StatType.HealthMax));
                unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.TakeDamage(damage, true);
            }
            unit.Push(new Vector3(
                random.Range(0.5f * _push, 2f * _push),
                random.Range(0.5f * _push, 2f * _push),
                random.Range(0.5f * _push, 2f * _push)), false);
        }
        Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collide?.Deactivate();
    }
}
