namespace Duskwater.Ironvale;

/// <summary>Columns of the RewardProgress sheet.</summary>
public enum RewardProgressProviderVariablesType
{
    StageId = 0,
    StageLevel = 1,
    Currency = 2,
    Items = 3,
    Energy = 4,
}
