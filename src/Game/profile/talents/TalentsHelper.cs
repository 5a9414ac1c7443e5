namespace Duskwater.Ironvale;

/// <summary>What the talents tab may offer next and what the next step costs, for the current profile.</summary>
public static class TalentsHelper
{
    /// <summary>The learn and upgrade steps taken: the sum over learned talents of level + 1.</summary>
    public static int GetTotalAvaliableTalents() =>
        ProfileContext.CurrentPlayer.Talents.TalentDictionary.Values.Sum(t => t.Level + 1);

    /// <summary>The gold of the next step: the price of the player-level row at the steps taken, or of the last row; 0 without rows.</summary>
    public static int GetLevelTalentPrice()
    {
        var rows = ExperienceProvider.Instance.ExperienceLevelNeedList;
        if (rows.Count == 0)
            return 0;
        return rows[Math.Min(GetTotalAvaliableTalents(), rows.Count - 1)].Price;
    }

    /// <summary>
    /// The Glory talent alone while nothing is learned; then the time-reward talent alone while it is not
    /// learned; otherwise every talent of the table that can be learned, in table order.
    /// </summary>
    public static List<Static.Talent> GetTalentsToLearn()
    {
        var talents = ProfileContext.CurrentPlayer.Talents;
        if (GloryFirst(talents) is { } glory)
            return [glory];
        if (GetTotalAvaliableTalents() > 0 && talents.GetTalent(TalentsType.TimeReward) is null)
        {
            var timeReward = TalentsProvider.Instance.GetItem(TalentsType.TimeReward);
            if (timeReward is not null && talents.IsCanLearn(timeReward))
                return [timeReward];
        }
        return TalentsProvider.Instance.TalentsList.FindAll(talents.IsCanLearn);
    }

    /// <summary>Nothing while the Glory talent waits to be learned first; otherwise the learned talents that can be upgraded, in their order.</summary>
    public static List<Static.Talent> GetTalentsToUpgrade()
    {
        var talents = ProfileContext.CurrentPlayer.Talents;
        if (GloryFirst(talents) is not null)
            return [];
        return [.. talents.TalentDictionary.Values.Where(t => t.IsCanUpgrade()).Select(t => t.StaticTalent)];
    }

    /// <summary>The Glory talent when it exists, nothing is learned yet and it can be learned.</summary>
    private static Static.Talent? GloryFirst(Core.Talents talents)
    {
        var glory = TalentsProvider.Instance.GetItem(TalentsType.Glory);
        return glory is not null && talents.TalentDictionary.Count == 0 && talents.IsCanLearn(glory) ? glory : null;
    }
}
