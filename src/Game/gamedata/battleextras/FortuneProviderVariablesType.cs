namespace Duskwater.Ironvale;

/// <summary>Columns of the Fortune sheet.</summary>
public enum FortuneProviderVariablesType
{
    Id = 0,
    Reward = 1,
}
