using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The poison on one enemy: a share (<c>Damage</c>) of its maximum health at once and at every tick
/// for <c>Duration</c> ticks and the last one, and its own damage lowered by a share
/// (<c>DamageDecrease</c>) until the poison ends, when exactly that is given back.
/// </summary>
public class BattleSceneEffectPlayerPoisonAmmoHot : BattleSceneEffectTarget
{
    private static readonly Color _green = new(0.3f, 0.95f, 0.3f);

    private BattleSceneEffectModuleTimer? _timer;
    private BattleSceneUnit? _targetUnit;
    private float _damageDecrease;
    private float _damage;
    private float _duration;
    private int _changeDamage;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);
    private Action? _onDead;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The damage this poison took from its enemy.</summary>
    public int ChangeDamage => _changeDamage;

    protected override void OnSetAttribute()
    {
        _damageDecrease = FloatAttribute(AttributeType.DamageDecrease);
        _damage = FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
        _kinds = ReadUnitTypeDamage();
    }

    protected override void OnInitialize()
    {
        _changeDamage = 0;
        _targetUnit = TargetUnit as BattleSceneUnit;
        if (_targetUnit is not { } unit)
        {
            Remove();
            return;
        }
        unit.AddEffect(this, true);
        if (IsDestroyed)
        {
            _targetUnit = null;
            return;
        }
        _changeDamage = (int)(unit.GetStat(StatType.Damage) * _damageDecrease);
        unit.SetStat(StatType.Damage, unit.GetStat(StatType.Damage) - _changeDamage);
        PlayerHotDamage.Deal(unit, _damage, _kinds, unit.GameObject, _green);
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        unit.OnDeadEvent += _onDead ??= OnDead;
    }

    public override bool Refresh() => RenewHot(_timer);

    public override void Tick()
    {
        if (IsGone(_targetUnit))
        {
            Remove();
            return;
        }
        PlayerHotDamage.Deal(_targetUnit!, _damage, _kinds, _targetUnit!.GameObject, _green);
    }

    protected override void Update()
    {
        if (IsDestroyed || _targetUnit is null || !IsAlive(_targetUnit))
            return;
        Transform.Position = _targetUnit.Position + 0.5f * System.Numerics.Vector3.UnitZ;
    }

    public void OnDead() => Remove();

    protected override void OnRemove()
    {
        _timer?.Stop();
        var unit = _targetUnit;
        _targetUnit = null;
        if (unit is null || !IsAlive(unit))
            return;
        if (_changeDamage != 0)
        {
            unit.AddStat(StatType.Damage, _changeDamage);
            unit.RefreshWeapon();
        }
        _changeDamage = 0;
        unit.OnDeadEvent -= _onDead;
        unit.RemoveEffect(this);
    }
}
