namespace Duskwater.Ironvale;

/// <summary>Columns of the PlayerStatistic sheet.</summary>
public enum PlayerStatisticProviderVariablesType
{
    Value = 0,
}
