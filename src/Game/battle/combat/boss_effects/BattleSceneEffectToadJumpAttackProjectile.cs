using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A drop that falls straight down and hurts the enemy it lands on; a wall or floor ends it.</summary>
public class BattleSceneEffectToadJumpAttackProjectile : BattleSceneEffect
{
    public const float FallSpeed = 9.8f;

    private BattleSceneEffectModuleCollide? _collider;
    private BattleSceneMoveDirection? _move;
    private EffectExecuteType _collideType = EffectExecuteType.CollideEnemyWall;
    private int _damage;
    private int _currentDamage;

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider { get => _collider; set => _collider = value; }

    /// <summary>The straight mover (template data).</summary>
    public BattleSceneMoveDirection? Move { get => _move; set => _move = value; }

    protected override void OnSetAttribute()
    {
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        UseOwnerModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        if (_collider is not null)
        {
            _collider.SetCollideTyp(_collideType);
            _collider.Initialize();
            _collider.Activate();
        }
        if (_move is null)
            return;
        _move.SetAttributes(FallSpeed, 0f, ObjectMoveType.Direction);
        _move.SetDirection(new Vector3(0f, -1f, 0f));
        _move.Activate();
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        entity?.TakeDamage(this, _currentDamage, true);
        Remove();
    }

    public override void Execute()
    {
        if (!IsDestroyed)
            Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collider?.Deactivate();
    }
}
