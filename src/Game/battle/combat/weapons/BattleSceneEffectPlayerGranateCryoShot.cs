using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A freezing grenade thrown on an arc at where the owner's target stood: it bursts on an enemy or a
/// wall and puts its chill (<c>Effect</c>) on every enemy around, renewing a chill already there;
/// bosses are not frozen.
/// </summary>
public class BattleSceneEffectPlayerGranateCryoShot : BattleSceneEffect
{
    private BattleSceneMove? _move;
    private BattleSceneEffectModuleCollide? _collide;
    private float _speed;
    private float _radius;
    private Static.Effect? _effect;

    /// <summary>The mover that carries the grenade (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact module (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _speed = FloatAttribute(AttributeType.Speed);
        _radius = FloatAttribute(AttributeType.Radius);
        _effect = EffectAttribute(AttributeType.Effect);
    }

    protected override void OnInitialize() =>
        BattleSceneEffectPlayerGranaterShot.Throw(this, _move, _collide, _speed, EffectExecuteType.CollideEnemyWall);

    public override void Execute() => Burst();

    public override void Execute(BattleSceneEntity? entity) => Burst();

    private void Burst()
    {
        if (IsDestroyed)
            return;
        PlaySound(SoundSet.FreezeExplosion);
        Execute(GatherEnemies(Transform.Position, _radius));
    }

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        foreach (var entity in entities)
        {
            if (entity is not BattleSceneUnit unit || _effect is null)
                continue;
            if (unit.GetEffect(_effect.Id) is { } running)
            {
                running.Refresh();
                continue;
            }
            if (unit.Data?.Type != UnitType.Boss && Owner is { } owner)
                EffectsFactory?.InstantEffect(owner, _effect, unit.Position, Vector3.Zero, unit);
        }
        Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collide?.Deactivate();
    }
}
