namespace Duskwater.Ironvale;

/// <summary>Columns of the Talents and ExtraTalents sheets.</summary>
public enum TalentProviderVariablesType
{
    Id = 0,
    Rarity = 1,
    Type = 2,
    Stat = 3,
}
