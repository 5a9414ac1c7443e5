namespace Duskwater.Ironvale;

/// <summary>Columns of the StageExperience sheet.</summary>
public enum ExperienceGainProviderVariablesType
{
    Experience = 0,
}
