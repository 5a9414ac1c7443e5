namespace Duskwater.Ironvale.Static;

/// <summary>The gold reward of each level of a stage: position i is level i.</summary>
public sealed class StageReward
{
    public string Id = "";
    public List<int> Stages = [];
}
