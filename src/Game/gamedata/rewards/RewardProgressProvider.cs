using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The chain of stage-progress rewards, taken one after the other. Whether a reward is taken or due
/// depends on the profile: the profile passes the number of the last reward it took
/// (-1 for none), its last opened usual stage and the last completed level of its furthest usual stage.
/// </summary>
public sealed class RewardProgressProvider : Component
{
    public List<Static.RewardProgress> ItemList = [];

    public static RewardProgressProvider Instance => GameContext.Current.Providers.RewardProgressProvider;

    /// <summary>The reward at a position; null past the end.</summary>
    public Static.RewardProgress? GetItem(int day) => day >= 0 && day < ItemList.Count ? ItemList[day] : null;

    /// <summary>True when the reward is taken: the last taken number is at least its position.</summary>
    public bool IsCompleted(Static.RewardProgress reward, int lastRewardTaken) => lastRewardTaken >= ItemList.IndexOf(reward);

    /// <summary>
    /// True when the player has reached the reward: its stage is opened and its level completed, or
    /// the player has moved past its stage. A stage id that names no stage never is.
    /// </summary>
    public bool IsRequirementCompleted(Static.RewardProgress reward, int lastOpenedStageNumber, int lastCompletedLevelNumber)
    {
        var stage = StageProvider.Instance.GetItem(reward.StageId, true);
        if (stage is null)
            return false;
        if (lastOpenedStageNumber >= stage.Number && lastCompletedLevelNumber >= reward.StageLevel)
            return true;
        return stage.Number < lastOpenedStageNumber;
    }

    /// <summary>The number of rewards that are due and not taken.</summary>
    public int AllCompletedNoTaken(int lastRewardTaken, int lastOpenedStageNumber, int lastCompletedLevelNumber) =>
        ItemList.Count(r => !IsCompleted(r, lastRewardTaken) && IsRequirementCompleted(r, lastOpenedStageNumber, lastCompletedLevelNumber));

    /// <summary>The next reward to take; null when every one is taken.</summary>
    public Static.RewardProgress? GetCloses(int lastRewardTaken) => GetItem(lastRewardTaken < 0 ? 0 : lastRewardTaken + 1);

    /// <summary>Reads the RewardProgress sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.RewardProgress>();
        foreach (var row in source.GetSheet(BalanceSheet.RewardProgress).Rows)
        {
            var item = new Static.RewardProgress();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((RewardProgressProviderVariablesType)k)
                {
                    case RewardProgressProviderVariablesType.StageId: item.StageId = row.Text(k); break;
                    case RewardProgressProviderVariablesType.StageLevel: item.StageLevel = row.Int(k); break;
                    case RewardProgressProviderVariablesType.Currency: item.Currency = RewardCells.Currencies(row, k); break;
                    case RewardProgressProviderVariablesType.Items: item.Items = RewardCells.Items(row, k); break;
                    case RewardProgressProviderVariablesType.Energy: item.Energy = RewardCells.Energy(row, k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
