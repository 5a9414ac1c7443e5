namespace Duskwater.Ironvale;

/// <summary>Columns of the ExperienceLevel sheet; it has exactly these two.</summary>
public enum ExperienceLvlProviderVariablesType
{
    Price = 0,
    Experience = 1,
}
