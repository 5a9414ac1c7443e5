namespace Duskwater.Ironvale;

/// <summary>Columns of the RewardLevelUp sheet.</summary>
public enum RewardLevelUpProviderVariablesType
{
    Level = 0,
    Currency = 1,
}
