/*
 * Flies an egg at the owner's target and turns its contact into a minion. OnInitialize aims the
 * mover and, if that succeeds, arms the sensor. Both Execute overloads end in Hatch, which spawns
 * the unit and removes the egg.
 */
namespace Duskwater.Ironvale;

/// <summary>An aimed egg at the owner's target that hatches a minion of the owner's where it hits, wall or unit.</summary>
public class BattleSceneEffectHornetSpawnShot : BattleSceneEffect
{
    private BattleSceneMove? _move;
    private EffectExecuteType _collideType = EffectExecuteType.CollideEnemyWall;
    private BattleSceneEffectModuleCollide? _collide;
    private string _spawnUnit = "";
    private float _speed;

    /// <summary>The mover (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _spawnUnit = StringAttribute(AttributeType.Unit);
        _speed = FloatAttribute(AttributeType.Speed);
    }

    protected override void OnInitialize()
    {
        if (!BossShots.AimAtTarget(this, _move, _speed))
            return;
        if (_collide is null)
            return;
        _collide.SetCollideTyp(_collideType);
        _collide.Activate();
        _collide.Initialize();
    }

    public override void Execute() => Hatch();

    public override void Execute(BattleSceneEntity? entity) => Hatch();

    private void Hatch()
    {
        // A contact after removal is ignored, so it cannot hatch a second minion.
        if (IsDestroyed)
            return;
        // An empty unit id spawns nothing, yet the egg is still removed. The minion belongs to the
        // owner itself, where SpawnUnits passes the owner's own owner if there is one.
        if (Owner is { } owner && _spawnUnit.Length > 0)
            (Controller?.UnitsFactory ?? owner.Controller?.UnitsFactory)?.InstantUnit(_spawnUnit, Transform.Position, owner);
        Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collide?.Deactivate();
    }
}
