namespace Duskwater.Ironvale;

/// <summary>Columns of the TalentTimeReward sheet.</summary>
public enum TalentTimeRewardProviderVariablesType
{
    Gold = 0,
    Cards = 1,
    RarityUsual = 2,
    RarityRare = 3,
    RarityEpic = 4,
    RarityLegend = 5,
}
