namespace Duskwater.Ironvale;

/// <summary>Columns of the Localization sheet.</summary>
public enum LocalizationProviderVariablesType
{
    Id = 0,
    English = 1,
    Russian = 2,
}
