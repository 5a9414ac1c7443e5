namespace Duskwater.Ironvale;

/// <summary>Columns of the Booster sheet.</summary>
public enum BoosterProviderVariableType
{
    Id = 0,
    Abilities = 1,
}
