namespace Duskwater.Ironvale;

/// <summary>Columns of the Stats sheet.</summary>
public enum StatProviderVariablesType
{
    Type = 0,
    Percent = 1,
}
