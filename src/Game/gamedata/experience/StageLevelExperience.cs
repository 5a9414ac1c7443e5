namespace Duskwater.Ironvale.Static;

/// <summary>The run levels of a stage: element k is the first stage level of run level k, rising.</summary>
public sealed class StageLevelExperience
{
    public string Id = "";
    public int[] StageLevelExp = [];
}
