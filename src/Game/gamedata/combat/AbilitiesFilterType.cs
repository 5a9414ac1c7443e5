namespace Duskwater.Ironvale;

/// <summary>Which offers an ability belongs to.</summary>
public enum AbilitiesFilterType
{
    None = 0,
    PlayerStatic = 1,
    PlayerUpgrade = 2,
    PlayerTalents = 3,
    AngelAbilities = 4,
}
