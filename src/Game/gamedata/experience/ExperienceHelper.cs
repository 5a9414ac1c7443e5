namespace Duskwater.Ironvale;

/// <summary>The account experience of finishing a stage.</summary>
public static class ExperienceHelper
{
    /// <summary>The experience of the stage number's row; 0 when the table is empty.</summary>
    public static int GetStageExp(int stage) => ExperienceProvider.Instance.GetExperienceGain(stage)?.Experience ?? 0;
}
