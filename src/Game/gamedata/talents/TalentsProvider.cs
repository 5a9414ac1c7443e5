/*
 * Loads the talent balance sheets into lists and answers lookups on them by linear scan, the first
 * row in sheet order winning. Import must run first: until then the talent lookups return null and
 * the minimum level reads 0 with an error logged. Each table is built in a local list and assigned
 * once its sheet is fully read, so if a later sheet throws, the earlier lists are already new and
 * the rest still old.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The talent tables: talents, the levels they need, the time-reward tiers, and the extra talents
/// of their own home page (which no lookup here searches).
/// </summary>
public sealed class TalentsProvider : Component
{
    public List<Static.Talent> TalentsList = [];
    public List<Static.TalentLevel> LevelList = [];
    public List<Static.TalentTimeReward> TalentTimeRewardList = [];
    public List<Static.Talent> ExtraTalentList = [];

    public static TalentsProvider Instance => GameContext.Current.Providers.TalentsProvider;

    public Static.Talent? GetItem(string? id) => TalentsList.Find(t => t.Id == id);

    /// <summary>
    /// Compares the stat alone, not the talent type; a row without a stat cell keeps the enum's
    /// zero value and matches a search for it.
    /// </summary>
    public Static.Talent? GetItem(StatType statType) => TalentsList.Find(t => t.StatType == statType);

    public Static.Talent? GetItem(TalentsType talentType) => TalentsList.Find(t => t.TalentType == talentType);

    /// <summary>The player level a talent level needs; the last row serves every level past the table.</summary>
    public int GetPlayerMinLevel(int level)
    {
        // Needed before the clamp below: with no rows the upper bound would be -1, and Math.Clamp
        // throws when the minimum exceeds the maximum.
        if (LevelList.Count == 0)
        {
            Log.Error("The talent level table is empty; no talent level has a minimum player level.");
            return 0;
        }
        // With 3 rows, level 5 reads row 2 and level -1 reads row 0.
        return LevelList[Math.Clamp(level, 0, LevelList.Count - 1)].MinimumLevel;
    }

    /// <summary>Reads Talents, ExtraTalents, TalentsLevel and TalentTimeReward, each list replaced after its sheet.</summary>
    public void Import(IBalanceSheetSource source)
    {
        TalentsList = ReadTalents(source, BalanceSheet.Talents);
        ExtraTalentList = ReadTalents(source, BalanceSheet.ExtraTalents);

        var levels = new List<Static.TalentLevel>();
        foreach (var row in source.GetSheet(BalanceSheet.TalentsLevel).Rows)
        {
            var item = new Static.TalentLevel();
            if (row.Count > (int)TalentLevelProviderVariablesType.MinimumLevel)
                item.MinimumLevel = row.Int((int)TalentLevelProviderVariablesType.MinimumLevel);
            // Added even when the row had no cell, because the row's position is the talent level;
            // skipping it would shift every later level down by one.
            levels.Add(item);
        }
        LevelList = levels;

        var tiers = new List<Static.TalentTimeReward>();
        foreach (var row in source.GetSheet(BalanceSheet.TalentTimeReward).Rows)
        {
            var item = new Static.TalentTimeReward();
            for (var k = 0; k < row.Count; k++)
            {
                // The cell index is the column number. Cells past the last named column match no
                // case, and cells missing at the end leave the defaults.
                switch ((TalentTimeRewardProviderVariablesType)k)
                {
                    case TalentTimeRewardProviderVariablesType.Gold: item.Gold = row.Int(k); break;
                    case TalentTimeRewardProviderVariablesType.Cards: item.Cards = row.Int(k); break;
                    // Chances are appended in column order, so a full row puts each one at the
                    // index of its ItemRarity value. A row of 4 cells yields only Usual and Rare.
                    case TalentTimeRewardProviderVariablesType.RarityUsual: item.Rarity.Add(new(ItemRarity.Usual, row.PlainFloat(k))); break;
                    case TalentTimeRewardProviderVariablesType.RarityRare: item.Rarity.Add(new(ItemRarity.Rare, row.PlainFloat(k))); break;
                    case TalentTimeRewardProviderVariablesType.RarityEpic: item.Rarity.Add(new(ItemRarity.Epic, row.PlainFloat(k))); break;
                    case TalentTimeRewardProviderVariablesType.RarityLegend: item.Rarity.Add(new(ItemRarity.Legendary, row.PlainFloat(k))); break;
                }
            }
            tiers.Add(item);
        }
        TalentTimeRewardList = tiers;
    }

    /// <summary>
    /// Serves both talent sheets, which share one column layout; a new column handled here applies
    /// to both.
    /// </summary>
    private static List<Static.Talent> ReadTalents(IBalanceSheetSource source, BalanceSheet sheet)
    {
        var list = new List<Static.Talent>();
        foreach (var row in source.GetSheet(sheet).Rows)
        {
            var item = new Static.Talent();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((TalentProviderVariablesType)k)
                {
                    case TalentProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case TalentProviderVariablesType.Rarity: item.Rarity = row.Enum<ItemRarity>(k); break;
                    case TalentProviderVariablesType.Type: item.TalentType = row.Enum<TalentsType>(k); break;
                    case TalentProviderVariablesType.Stat: item.StatType = row.Enum<StatType>(k); break;
                }
            }
            list.Add(item);
        }
        return list;
    }
}
