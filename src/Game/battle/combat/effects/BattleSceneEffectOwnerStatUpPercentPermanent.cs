namespace Duskwater.Ironvale;

/// <summary>Raises one of its owner's stats (<c>StatType</c>) by a share (<c>StatValue</c>) of its value for good; then ends.</summary>
public class BattleSceneEffectOwnerStatUpPercentPermanent : BattleSceneEffect
{
    private float _statUpValue;
    private StatType _statType;
    private float _statChange;

    protected override void OnSetAttribute()
    {
        _statUpValue = FloatAttribute(AttributeType.StatValue);
        _statType = ParseStat(StringAttribute(AttributeType.StatType));
    }

    protected override void OnInitialize()
    {
        if (Owner is { } owner)
        {
            _statChange = owner.GetStat(_statType) * _statUpValue;
            owner.AddStat(_statType, _statChange);
        }
        Remove();
    }

    /// <summary>The stat of that exact name; None for any other text.</summary>
    internal static StatType ParseStat(string name) =>
        Enum.TryParse<StatType>(name, false, out var type) && Enum.IsDefined(type) && !int.TryParse(name, out _) ? type : StatType.None;
}
