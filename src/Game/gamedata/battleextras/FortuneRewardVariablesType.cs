namespace Duskwater.Ironvale;

/// <summary>Columns of the FortuneReward sheet; every cell from RewardByStage on is one stage's amount.</summary>
public enum FortuneRewardVariablesType
{
    Id = 0,
    Type = 1,
    Array = 2,
    RewardByStage = 3,
}
