using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The heat the thermal field leaves on an enemy: every tick a share (<c>Damage</c>) of its maximum
/// health, by its kind, for <c>Duration</c> ticks and the last one. A new touch renews the count.
/// </summary>
public class BattleSceneEffectPlayerThermalFieldHot : BattleSceneEffectTarget
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _damage;
    private float _duration;
    private UnitTypeDamage _kinds = new(1f, 1f, 1f);

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
        _kinds = ReadUnitTypeDamage();
    }

    protected override void OnInitialize()
    {
        if (_target is null)
            return;
        BeginHot(_timer, _duration);
    }

    public override bool Refresh() => RenewHot(_timer);

    public override void Tick()
    {
        if (_target is not { } box || !IsAlive(box) || TargetUnit is not BattleSceneUnit unit)
        {
            Remove();
            return;
        }
        PlayerHotDamage.Deal(unit, _damage, _kinds, box.GameObject, Color.Red);
    }

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        if (_target is null || !IsAlive(_target))
        {
            Remove();
            return;
        }
        Transform.Position = _target.Transform.Position;
        if (IsGone(_target.Owner))
            Remove();
    }

    protected override void OnRemove()
    {
        _timer?.Stop();
        EndHot();
    }
}
