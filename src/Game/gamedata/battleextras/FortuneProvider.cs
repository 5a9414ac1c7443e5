/*
 * Builds the roulette table from two sheets and serves it by id. The import first gathers the
 * sector kinds in a local list, then walks the roulettes and resolves each sector name against
 * that list, so the sector sheet has to be read first. The finished list replaces the shared one
 * in a single assignment at the end, and lookups then scan it in sheet order.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The roulettes, each holding its own copies of its sectors.</summary>
public sealed class FortuneProvider : Component
{
    public List<Static.Fortune> ItemList = [];

    public static FortuneProvider Instance => GameContext.Current.Providers.FortuneProvider;

    /// <summary>
    /// Scans from the top, so of two rows with the same id the first is returned; an id that no row
    /// has gives null.
    /// </summary>
    public Static.Fortune? GetItem(string? itemName) => ItemList.Find(f => f.Id == itemName);

    /// <summary>
    /// Reads the sector kinds of FortuneReward, then the roulettes of Fortune, each getting a fresh
    /// copy of every sector it names. A name that is no sector stops the import.
    /// </summary>
    public void Import(IBalanceSheetSource source)
    {
        // Lives only for this import: it is the lookup table for the second pass, and the
        // roulettes keep copies of its entries.
        var rewards = new List<Static.FortuneReward>();
        foreach (var row in source.GetSheet(BalanceSheet.FortuneReward).Rows)
        {
            var item = new Static.FortuneReward();
            var byStage = new List<int>();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((FortuneRewardVariablesType)k)
                {
                    case FortuneRewardVariablesType.Id: item.Id = row.Text(k); break;
                    case FortuneRewardVariablesType.Type: item.Type = row.Enum<FortuneRewardType>(k); break;
                    case FortuneRewardVariablesType.Array: item.Array = [.. row.TextList(k)]; break;
                    // Every column from 3 on lands here, so cell k becomes index k - 3: a row of
                    // six cells gives three amounts, from columns 3, 4 and 5. A row of three cells
                    // leaves the array empty.
                    default: byStage.Add(row.Int(k)); break;
                }
            }
            item.RewardByStage = [.. byStage];
            rewards.Add(item);
        }

        var list = new List<Static.Fortune>();
        foreach (var row in source.GetSheet(BalanceSheet.Fortune).Rows)
        {
            var item = new Static.Fortune();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((FortuneProviderVariablesType)k)
                {
                    case FortuneProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case FortuneProviderVariablesType.Reward:
                        foreach (var id in row.TextList(k))
                        {
                            // The throw leaves the method before the list is replaced, so a failed
                            // import keeps the previous roulettes. With duplicate sector ids the
                            // first row is used.
                            var reward = rewards.Find(r => r.Id == id)
                                ?? throw new BalanceSheetException($"Bug on read reward fortune: {row.Where(k)} names \"{id}\", which is not in FortuneReward.");
                            // Both arrays are copied too, so changing a sector in one roulette
                            // cannot reach another that names the same id. A name listed twice
                            // gives two separate sectors.
                            item.FortuneRewards.Add(new Static.FortuneReward
                            {
                                Id = reward.Id,
                                Type = reward.Type,
                                Array = [.. reward.Array],
                                RewardByStage = [.. reward.RewardByStage],
                            });
                        }
                        break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
