namespace Duskwater.Ironvale.Static;

/// <summary>Row i: the account experience granted for finishing a stage of number i.</summary>
public sealed class ExperienceGain
{
    public int Experience;
}
