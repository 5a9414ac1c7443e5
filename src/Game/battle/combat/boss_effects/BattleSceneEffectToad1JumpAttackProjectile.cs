using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>A drop that falls straight down, hurts the enemy it lands on, and breaks into <c>Amount</c> further effects where it lands.</summary>
public class BattleSceneEffectToad1JumpAttackProjectile : BattleSceneEffect
{
    private BattleSceneEffectModuleCollide? _collider;
    private BattleSceneMoveDirection? _move;
    private EffectExecuteType _collideType = EffectExecuteType.CollideEnemyTrueWallFalse;
    private Static.Effect? _effect;
    private int _damage;
    private int _amount;
    private int _currentDamage;

    /// <summary>The contact sensor (template data).</summary>
    public BattleSceneEffectModuleCollide? Collider { get => _collider; set => _collider = value; }

    /// <summary>The straight mover (template data).</summary>
    public BattleSceneMoveDirection? Move { get => _move; set => _move = value; }

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _damage = (int)FloatAttribute(AttributeType.Damage);
        _amount = (int)FloatAttribute(AttributeType.Amount);
        _modificator = 1f;
    }

    protected override void OnInitialize()
    {
        UseOwnerModificator();
        _currentDamage = (int)MathF.Round(_modificator * _damage, MidpointRounding.ToEven);
        if (_collider is not null)
        {
            _collider.SetCollideTyp(_collideType);
            _collider.Activate();
            _collider.Initialize();
        }
        if (_move is null)
            return;
        _move.SetAttributes(BattleSceneEffectToadJumpAttackProjectile.FallSpeed, 0f, ObjectMoveType.Direction);
        _move.SetDirection(new Vector3(0f, -1f, 0f));
        _move.Activate();
    }

    public override void Execute(BattleSceneEntity? entity)
    {
        if (IsDestroyed)
            return;
        entity?.TakeDamage(this, _currentDamage, true);
        BreakUp();
    }

    public override void Execute()
    {
        if (!IsDestroyed)
            BreakUp();
    }

    private void BreakUp()
    {
        if (Owner is { } owner && _effect is not null && EffectsFactory is { } factory)
        {
            var at = Transform.Position + new Vector3(0f, 1f, 0f);
            for (var i = 0; i < _amount; i++)
                factory.InstantEffect(owner, _effect, at);
        }
        Remove();
    }

    protected override void OnRemove()
    {
        _move?.Deactivate();
        _collider?.Deactivate();
    }
}
