using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Slows one unit: takes a share (<c>Multiplier</c>) of its record speed, scaled by how fast it goes
/// now, for <c>Duration</c> ticks, and gives exactly that back at the end. A second application
/// renews the count and takes nothing more; a template material tints the unit meanwhile.
/// </summary>
public class BattleSceneEffectTargetSlowHot : BattleSceneEffectTarget
{
    private Material? _material;
    private BattleSceneEffectModuleTimer? _timer;
    private BattleSceneUnit? _targetUnit;
    private float _slow;
    private float _duration;
    private float _speedChange;
    private Material? _applied;

    /// <summary>The tint laid over the slowed unit (template data); a copy is used per application.</summary>
    public Material? Material { get => _material; set => _material = value; }

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    /// <summary>The speed this application took from its unit.</summary>
    public float SpeedChange => _speedChange;

    protected override void OnSetAttribute()
    {
        _slow = FloatAttribute(AttributeType.Multiplier);
        _duration = FloatAttribute(AttributeType.Duration);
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
            return;
        _speedChange = TakeSpeedShare(unit, _slow);
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        _applied = LayTint(unit, _material);
    }

    public override bool Refresh() => RenewHot(_timer);

    protected override void Update()
    {
        if (IsGone(_targetUnit))
        {
            Remove();
            return;
        }
        if (!IsDestroyed)
            Transform.Position = _targetUnit!.Position;
    }

    protected override void OnRemove()
    {
        var unit = _targetUnit;
        if (unit is null || !IsAlive(unit))
            return;
        if (_speedChange != 0f)
            unit.AddStat(StatType.MoveSpeed, _speedChange);
        _speedChange = 0f;
        if (_applied is not null)
            unit.RemoveMaterial(_applied);
        _applied = null;
        unit.RemoveEffect(this);
    }
}
