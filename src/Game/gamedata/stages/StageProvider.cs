using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The stages and the gold reward of their levels.</summary>
public sealed class StageProvider : Component
{
    public List<Static.Stage> ItemList = [];
    public List<Static.StageReward> RewardList = [];

    public static StageProvider Instance => GameContext.Current.Providers.StageProvider;

    /// <summary>The first stage with that id; an inactive one only when <paramref name="includeInactive"/>.</summary>
    public Static.Stage? GetItem(string? itemName, bool includeInactive = false) =>
        ItemList.Find(s => s.Id == itemName && (includeInactive || s.Status));

    /// <summary>
    /// The first stage of that type and number (active unless <paramref name="includeInactive"/>);
    /// when none matches, the table's last stage, whatever it is; null only for an empty table.
    /// </summary>
    public Static.Stage? GetItem(StageType type, int number, bool includeInactive = false) =>
        ItemList.Find(s => s.Type == type && s.Number == number && (includeInactive || s.Status))
        ?? (ItemList.Count > 0 ? ItemList[^1] : null);

    /// <summary>The first stage of that type and number, whatever its status; null when none.</summary>
    public Static.Stage? GetItemWithNull(StageType type, int number) =>
        ItemList.Find(s => s.Type == type && s.Number == number);

    public Static.Stage? GetItemByLevel(int number, StageType type) => GetItemWithNull(type, number);

    /// <summary>The gold reward of a level of a stage; 0 with "Reward not exist" when the table has none.</summary>
    public long GetReward(string? stage, int level)
    {
        var reward = RewardList.Find(r => r.Id == stage);
        if (reward is null || level < 0 || level >= reward.Stages.Count)
        {
            Log.Info("Reward not exist");
            return 0;
        }
        return reward.Stages[level];
    }

    /// <summary>Reads Stages, replaces the stages, then reads StageReward and replaces the rewards.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var stages = new List<Static.Stage>();
        foreach (var row in source.GetSheet(BalanceSheet.Stages).Rows)
        {
            var item = new Static.Stage();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((StagesProviderVariablesType)k)
                {
                    case StagesProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case StagesProviderVariablesType.Number: item.Number = row.Int(k); break;
                    case StagesProviderVariablesType.Type: item.Type = row.Enum<StageType>(k); break;
                    case StagesProviderVariablesType.Status: item.Status = row.Flag(k); break;
                    // Cut with empty pieces kept even for an empty cell, which gives one empty id.
                    case StagesProviderVariablesType.DropItems: item.DropItems = [.. row.Text(k).Split('#')]; break;
                    case StagesProviderVariablesType.DropEtc: item.DropEtc = [.. row.Text(k).Split('#')]; break;
                    case StagesProviderVariablesType.Player: item.Player = row.Text(k); break;
                }
            }
            stages.Add(item);
        }
        ItemList = stages;

        var rewards = new List<Static.StageReward>();
        foreach (var row in source.GetSheet(BalanceSheet.StageReward).Rows)
        {
            var item = new Static.StageReward { Id = row.Text(0) };
            for (var k = 1; k < row.Count; k++)
                item.Stages.Add(row.Int(k));
            rewards.Add(item);
        }
        RewardList = rewards;
    }
}
