namespace Duskwater.Ironvale.Static;

/// <summary>One kind of roulette sector.</summary>
public sealed class FortuneReward
{
    public string Id = "";
    public FortuneRewardType Type;

    /// <summary>The ability ids an Ability sector draws from.</summary>
    public string[] Array = [];

    /// <summary>The amount of a Gold or Crystals sector, by stage number.</summary>
    public int[] RewardByStage = [];
}
