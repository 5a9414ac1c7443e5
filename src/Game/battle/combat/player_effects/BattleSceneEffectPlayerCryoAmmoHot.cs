using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The slow of freezing shots on one enemy: a share (<c>Multiplier</c>) of its speed for
/// <c>Duration</c> ticks, given back exactly at the end, a frosty tint meanwhile; when the enemy
/// dies slowed, a chance (<c>Chance</c>) of the frost burst named by <c>Effect</c>.
/// </summary>
public class BattleSceneEffectPlayerCryoAmmoHot : BattleSceneEffectTarget
{
    private Material? _material;
    private BattleSceneEffectModuleTimer? _timer;
    private Static.Effect? _effect;
    private float _slow;
    private float _duration;
    private float _chance;
    private BattleSceneUnit? _targetUnit;
    private float _speedChange;
    private Material? _applied;
    private Action? _onDead;

    /// <summary>The tint laid over the slowed unit (template data); a copy is used per application.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The speed this slow took from its unit.</summary>
    public float SpeedChange => _speedChange;

    protected override void OnSetAttribute()
    {
        _effect = EffectAttribute(AttributeType.Effect);
        _slow = FloatAttribute(AttributeType.Multiplier);
        _duration = FloatAttribute(AttributeType.Duration);
        _chance = FloatAttribute(AttributeType.Chance);
    }

    protected override void OnInitialize()
    {
        _speedChange = 0f;
        _applied = null;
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
        _speedChange = TakeSpeedShare(unit, _slow);
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        _applied = LayTint(unit, _material);
        unit.OnDeadEvent += _onDead ??= OnDead;
    }

    public override bool Refresh() => RenewHot(_timer);

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        if (_targetUnit is null || !IsAlive(_targetUnit))
        {
            Remove();
            return;
        }
        Transform.Position = _targetUnit.Position;
    }

    /// <summary>The slowed enemy died: a chance of the burst, from where the mark is.</summary>
    public void OnDead()
    {
        if (_effect is null || Owner is not { } owner || !BattleSceneWeaponHook.Roll(RuleRandom, _chance))
            return;
        EffectsFactory?.InstantEffect(owner, _effect, Transform.Position, Transform.Position, _target);
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        var unit = _targetUnit;
        _targetUnit = null;
        if (unit is null || !IsAlive(unit))
            return;
        if (_speedChange != 0f)
            unit.AddStat(StatType.MoveSpeed, _speedChange);
        _speedChange = 0f;
        unit.RemoveEffect(this);
        if (_applied is not null)
            unit.RemoveMaterial(_applied);
        _applied = null;
        unit.OnDeadEvent -= _onDead;
    }
}
