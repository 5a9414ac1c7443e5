namespace Duskwater.Ironvale.Core;

/// <summary>
/// Counted profile features (free resurrections). Amounts never go below 0; every add and remove
/// saves the profile, without an event. Main thread only.
/// </summary>
public sealed class Features : CountedAmounts<ProfileFeaturesType, Static.FeatureContainer>
{
    public Features() => AddEntries();

    /// <summary>The recorded amounts over zero entries for every feature; a missing record gives zeros.</summary>
    public Features(Dto.Features? record)
    {
        AddEntries();
        if (record?.Currency is null)
            return;
        foreach (var (type, amount) in record.Currency)
            FeaturesList[type] = amount;
    }

    public Dictionary<ProfileFeaturesType, long> FeaturesList => Amounts;

    protected override ProfileFeaturesType TypeOf(Static.FeatureContainer container) => container.Type;

    protected override long AmountOf(Static.FeatureContainer container) => container.Amount;
}
