namespace Duskwater.Ironvale;

/// <summary>A stage-progress reward was taken; carries the new last-taken number.</summary>
public readonly struct LastRewardTakenEvent
{
    public readonly int LastTakenReward;

    public LastRewardTakenEvent(int lastTakenReward)
    {
        LastTakenReward = lastTakenReward;
    }
}
