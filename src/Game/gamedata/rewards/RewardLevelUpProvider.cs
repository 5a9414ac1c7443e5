using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The currency rewards of the account levels.</summary>
public sealed class RewardLevelUpProvider : Component
{
    public List<Static.RewardLevelUp> ItemList = [];

    public static RewardLevelUpProvider Instance => GameContext.Current.Providers.RewardLevelUpProvider;

    /// <summary>The first reward of the level; an empty reward (never null) when the level has none.</summary>
    public Static.RewardLevelUp GetItem(int level) => ItemList.Find(r => r.Level == level) ?? new Static.RewardLevelUp();

    /// <summary>Reads the RewardLevelUp sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.RewardLevelUp>();
        foreach (var row in source.GetSheet(BalanceSheet.RewardLevelUp).Rows)
        {
            var item = new Static.RewardLevelUp();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((RewardLevelUpProviderVariablesType)k)
                {
                    case RewardLevelUpProviderVariablesType.Level: item.Level = row.Int(k); break;
                    case RewardLevelUpProviderVariablesType.Currency: item.Currency = RewardCells.Currencies(row, k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
