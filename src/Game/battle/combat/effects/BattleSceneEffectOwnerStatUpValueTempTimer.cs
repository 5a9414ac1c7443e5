/*
 * Lends its owner a flat stat bonus while the timer module counts. The timer's end action calls
 * Remove, and OnRemove takes the bonus back, as it also does on an earlier removal.
 */
namespace Duskwater.Ironvale;

/// <summary>Adds <c>StatValue</c> to one of its owner's stats for <c>Duration</c> ticks, then takes it back.</summary>
public class BattleSceneEffectOwnerStatUpValueTempTimer : BattleSceneEffect
{
    private BattleSceneEffectModuleTimer? _timer;
    private float _statUpValue;
    private float _duration;
    private StatType _statType;
    /// <summary>
    /// True only while the bonus is on the owner, so OnRemove never takes back one that was not
    /// given.
    /// </summary>
    private bool _applied;

    /// <summary>The timer module (template data).</summary>
    public BattleSceneEffectModuleTimer? Timer { get => _timer; set => _timer = value; }

    protected override void OnSetAttribute()
    {
        _statUpValue = FloatAttribute(AttributeType.StatValue);
        _duration = FloatAttribute(AttributeType.Duration);
        _statType = BattleSceneEffectOwnerStatUpPercentPermanent.ParseStat(StringAttribute(AttributeType.StatType));
    }

    protected override void OnInitialize()
    {
        _applied = false;
        if (Owner is not { } owner)
            return;
        if (_timer is not null)
        {
            _timer.SetAttribute(_duration);
            _timer.SubsribeTimeEnd(Remove);
            _timer.Initialize();
        }
        owner.AddEffect(this, true);
        // Adding the effect to its owner can end it at once; the bonus must then not be added, as
        // its removal has already run.
        if (IsDestroyed)
            return;
        owner.AddStat(_statType, _statUpValue);
        _applied = true;
    }

    protected override void OnRemove()
    {
        // Comes before the owner check so the count stops even when the owner is gone.
        _timer?.Stop();
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        owner.RemoveEffect(this);
        if (_applied)
            owner.AddStat(_statType, -_statUpValue);
        _applied = false;
    }
}
