namespace Duskwater.Ironvale;

/// <summary>Columns of the Ai sheet.</summary>
public enum AiProviderVariablesType
{
    Id = 0,
    States = 1,
}
