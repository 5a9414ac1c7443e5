/*
 * Holds the completed reward as its only payload, stored as given and fixed after construction.
 */
namespace Duskwater.Ironvale;

/// <summary>A daily reward was completed.</summary>
public readonly struct DailyRewardCompleteEvent
{
    public readonly Static.DailyReward Reward;

    public DailyRewardCompleteEvent(Static.DailyReward reward)
    {
        Reward = reward;
    }
}
