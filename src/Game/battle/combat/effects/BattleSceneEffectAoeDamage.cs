using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A blast around its place: every enemy unit within <c>Radius</c> takes a share of its maximum
/// health by its kind (a player unit takes the plain figure) and is thrown about; then it ends.
/// </summary>
public class BattleSceneEffectAoeDamage : BattleSceneEffect
{
    private float _range;
    private float _damage;
    private float _push;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);
    private float _currentDamage;

    protected override void OnSetAttribute()
    {
        _range = FloatAttribute(AttributeType.Radius);
        _damage = FloatAttribute(AttributeType.Damage);
        _push = FloatAttribute(AttributeType.Power);
        _kinds = ReadUnitTypeDamage();
    }

    protected override void OnInitialize()
    {
        UseOwnerModificator();
        _currentDamage = _modificator * _damage;
        Execute(GatherEnemies(Transform.Position, _range));
        Remove();
    }

    public override void Execute(List<BattleSceneEntity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        var random = RuleRandom;
        foreach (var entity in entities)
        {
            if (entity is not BattleSceneUnit unit)
                continue;
            var type = unit.Data?.Type ?? UnitType.None;
            if (_kinds.For(type) is { } share)
                unit.TakeDamage((int)(_currentDamage * share * unit.GetStat(StatType.HealthMax)), true);
            else if (type == UnitType.Player)
                unit.TakeDamage((int)_currentDamage, true);
            var push = new Vector3(
                random.Range(0.5f * _push, 2f * _push),
                random.Range(0.5f * _push, 2f * _push),
                random.Range(0.5f * _push, 2f * _push));
            unit.Push(push, false);
        }
    }
}
