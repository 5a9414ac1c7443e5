using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The daily-reward calendar, one row per day.</summary>
public sealed class DailyRewardProvider : Component
{
    public List<Static.DailyReward> ItemList = [];

    public static DailyRewardProvider Instance => GameContext.Current.Providers.DailyRewardProvider;

    /// <summary>The record's position in the table; -1 when it is not in it.</summary>
    public int GetItemIndex(Static.DailyReward? rew) => rew is null ? -1 : ItemList.IndexOf(rew);

    /// <summary>
    /// The day's row, but only while a later day follows it: the last day and any day past it give
    /// null, which tells the daily reward that the calendar is finished and starts over.
    /// </summary>
    public Static.DailyReward? GetItemByDay(int day) => day >= 0 && day < ItemList.Count - 1 ? ItemList[day] : null;

    /// <summary>Reads the RewardDaily sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.DailyReward>();
        foreach (var row in source.GetSheet(BalanceSheet.RewardDaily).Rows)
        {
            var item = new Static.DailyReward();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((DailyRewardProviderVariablesType)k)
                {
                    case DailyRewardProviderVariablesType.Items: item.Items = RewardCells.Items(row, k); break;
                    case DailyRewardProviderVariablesType.Currency: item.Currency = RewardCells.Currencies(row, k); break;
                    case DailyRewardProviderVariablesType.Features: item.Features = RewardCells.Features(row, k); break;
                    case DailyRewardProviderVariablesType.ItemsRandomByRarity: item.ItemsRandomByRarity = RewardCells.Rarities(row, k); break;
                    case DailyRewardProviderVariablesType.Energy: item.Energy = RewardCells.Energy(row, k); break;
                    case DailyRewardProviderVariablesType.ShopPack: item.ShopPack = row.Text(k); break;
                    case DailyRewardProviderVariablesType.ItemsAds: item.ItemsAds = RewardCells.Items(row, k); break;
                    case DailyRewardProviderVariablesType.CurrencyAds: item.CurrencyAds = RewardCells.Currencies(row, k); break;
                    case DailyRewardProviderVariablesType.FeaturesAds: item.FeaturesAds = RewardCells.Features(row, k); break;
                    case DailyRewardProviderVariablesType.ItemsRandomByRarityAds: item.ItemsRandomByRarityAds = RewardCells.Rarities(row, k); break;
                    case DailyRewardProviderVariablesType.ItemsRandomByRarityAds2: item.ItemsRandomByRarityAds2 = RewardCells.Rarities(row, k); break;
                    case DailyRewardProviderVariablesType.EnergyAds: item.EnergyAds = RewardCells.Energy(row, k); break;
                    case DailyRewardProviderVariablesType.ShopPackAds: item.ShopPackAds = row.Text(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
