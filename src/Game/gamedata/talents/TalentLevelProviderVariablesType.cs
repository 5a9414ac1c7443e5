namespace Duskwater.Ironvale;

/// <summary>Columns of the TalentsLevel sheet.</summary>
public enum TalentLevelProviderVariablesType
{
    MinimumLevel = 0,
}
