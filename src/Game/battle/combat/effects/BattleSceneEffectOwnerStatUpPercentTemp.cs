namespace Duskwater.Ironvale;

/// <summary>
/// Raises one of its owner's stats by a share of its value until removed; a second application
/// replaces the running one, so the share is taken of the restored value.
/// </summary>
public class BattleSceneEffectOwnerStatUpPercentTemp : BattleSceneEffect
{
    private float _statUpValue;
    private StatType _statType;
    private float _statChange;

    protected override void OnSetAttribute()
    {
        _statUpValue = FloatAttribute(AttributeType.StatValue);
        _statType = BattleSceneEffectOwnerStatUpPercentPermanent.ParseStat(StringAttribute(AttributeType.StatType));
    }

    protected override void OnInitialize()
    {
        _statChange = 0f;
        if (Owner is not { } owner)
            return;
        owner.AddEffect(this, true);
        if (IsDestroyed)
            return;
        _statChange = owner.GetStat(_statType) * _statUpValue;
        owner.AddStat(_statType, _statChange);
    }

    protected override void OnRemove()
    {
        if (Owner is not { } owner || !IsAlive(owner))
            return;
        owner.RemoveEffect(this);
        owner.AddStat(_statType, -_statChange);
        _statChange = 0f;
    }
}
