using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Damage over time on one unit: every tick a share (<c>Damage</c>) of its maximum health, for
/// <c>Duration</c> ticks and the last one. A second application replaces the running one.
/// </summary>
public class BattleSceneEffectTargetDamagePercentHot : BattleSceneEffectTarget
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _damage;
    private float _duration;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute()
    {
        _damage = FloatAttribute(AttributeType.Damage);
        _duration = FloatAttribute(AttributeType.Duration);
    }

    protected override void OnInitialize()
    {
        if (_target is null)
            return;
        BeginHot(_timer, _duration);
    }

    public override void Tick()
    {
        if (_target is not { } target || !IsAlive(target) || TargetUnit is not { } unit)
        {
            Remove();
            return;
        }
        var amount = _damage * unit.MaxHealth;
        target.TakeDamage((int)amount, false);
        ShowText(target.GameObject, amount.ToString(CultureInfo.InvariantCulture), Color.Red, 90f, 0f, true);
    }

    protected override void Update() => FollowHotTarget();

    protected override void OnRemove() => EndHot();
}
