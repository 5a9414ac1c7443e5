using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The experience per player level, with its talent price, and the experience a stage grants.</summary>
public sealed class ExperienceProvider : Component
{
    public List<Static.ExperienceGain> ExperienceStageGainList = [];
    public List<Static.ExperienceLevel> ExperienceLevelNeedList = [];

    public static ExperienceProvider Instance => GameContext.Current.Providers.ExperienceProvider;

    /// <summary>The row of the stage number; the last row past the end; null for an empty table.</summary>
    public Static.ExperienceGain? GetExperienceGain(int stage) => AtOrLast(ExperienceStageGainList, stage);

    /// <summary>
    /// The row of the player level; the last row past the end, with the error line "What  ? " and the
    /// level when the level is beyond the row count; null for an empty table.
    /// </summary>
    public Static.ExperienceLevel? GetExperienceLevel(int lvl)
    {
        if (lvl > ExperienceLevelNeedList.Count)
            Log.Error("What  ? " + lvl.ToString(CultureInfo.InvariantCulture));
        return AtOrLast(ExperienceLevelNeedList, lvl);
    }

    /// <summary>Reads ExperienceLevel (exactly two cells a row) and then StageExperience, each list replaced after its sheet.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var levels = new List<Static.ExperienceLevel>();
        foreach (var row in source.GetSheet(BalanceSheet.ExperienceLevel).Rows)
        {
            var item = new Static.ExperienceLevel();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ExperienceLvlProviderVariablesType)k)
                {
                    case ExperienceLvlProviderVariablesType.Price: item.Price = row.Int(k); break;
                    case ExperienceLvlProviderVariablesType.Experience: item.Experience = row.Int(k); break;
                    default: throw row.Fail(k, "stands past the last column of the experience sheet, which has exactly 2");
                }
            }
            levels.Add(item);
        }
        ExperienceLevelNeedList = levels;

        var gains = new List<Static.ExperienceGain>();
        foreach (var row in source.GetSheet(BalanceSheet.StageExperience).Rows)
            gains.Add(new Static.ExperienceGain { Experience = row.Int((int)ExperienceGainProviderVariablesType.Experience) });
        ExperienceStageGainList = gains;
    }

    private static T? AtOrLast<T>(List<T> list, int position) where T : class =>
        list.Count == 0 ? null : list[position >= 0 && position < list.Count ? position : list.Count - 1];
}
