/*
 * Copies three plain values from the live reward when constructed, so a later claim on that object
 * reaches only a record built afterwards.
 */
namespace Duskwater.Ironvale.Dto;

/// <summary>The saved daily reward state.</summary>
public sealed class DailyReward
{
    public int LastRewardTaken;
    public long LastTimeTaken;
    public bool IsReady;

    public DailyReward()
    {
    }

    public DailyReward(Core.DailyReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        LastRewardTaken = reward.LastRewardTaken;
        LastTimeTaken = reward.LastTimeTaken;
        IsReady = reward.IsReady;
    }
}
