namespace Duskwater.Ironvale.Static;

/// <summary>One roulette: its sectors in order. The roulette window picks a fortune by its position.</summary>
public sealed class Fortune
{
    public string Id = "";
    public List<FortuneReward> FortuneRewards = [];
}
