namespace Duskwater.Ironvale;

/// <summary>A blob flying off in a random heading that bursts on the first enemy or wall, hurting every enemy around.</summary>
public class BattleSceneEffectToad1Shot : BattleSceneEffect
{
    private BattleSceneMove? _move;
    private BattleSceneEffectModuleCollide? _collide;
    private ObjectMoveType _moveType = ObjectMoveType.RandomDirection;
    private EffectExecuteType _collideType = EffectExecuteType.CollideEnemyTrueWallFalse;
    private float _radius;
    private float _range;
    private float _speed;
    private int _damage;
    private int _currentDamage;

    /// <summary>The mover (template data).</summary>
    public BattleSceneMove? Move { get => _move; set => _move = value; }

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collide { get => _collide; set => _collide = value; }

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _range = FloatAttribute(AttributeType.Range);
        _speed = FloatAttribute(AttributeType.Speed);
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        UseOwnerModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        if (_move is not null)
        {
            _move.SetAttributes(_speed, 0f, _moveType);
            _move.SetRange(_range);
            _move.SetPlace(Transform.Position);
            _move.Activate();
        }
        if (_collide is not null)
        {
            _collide.SetCollideTyp(_collideType);
            _collide.Activate();
            _collide.Initialize();
        }
    }

    public override void Execute() => CollideArea();

    public override void Execute(BattleSceneEntity? entity) => CollideArea();

    /// <summary>Every enemy with a hit box in the radius takes the damage once; then the shot ends.</summary>
    public void CollideArea()
    {
        if (IsDestroyed)
            return;
        BossShots.HitArea(this, GatherEnemies(Transform.Position, _radius), _currentDamage);
        Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collide?.Deactivate();
    }
}
