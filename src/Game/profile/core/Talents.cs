using Duskwater.Engine;

namespace Duskwater.Ironvale.Core;

/// <summary>
/// The learned talents by id, in the order of the save record on load and the learning order after.
/// Every walk over the talents uses that order. Main thread only.
/// </summary>
public sealed class Talents
{
    public Talents()
    {
    }

    /// <summary>The recorded talents whose ids are still in the talent table; others are dropped silently.</summary>
    public Talents(Dto.Talents? record)
    {
        foreach (var (id, saved) in record?.TalentsDictionary ?? [])
        {
            var staticTalent = TalentsProvider.Instance.GetItem(id);
            if (staticTalent is null || saved is null)
                continue;
            TalentDictionary[id] = saved.ToCore(staticTalent);
        }
    }

    public OrderedDictionary<string, Talent> TalentDictionary { get; } = new(StringComparer.Ordinal);

    /// <summary>The learned talent of that id; null for an empty id or a talent not learned.</summary>
    public Talent? GetTalent(string? id) => string.IsNullOrEmpty(id) ? null : TalentDictionary.GetValueOrDefault(id);

    public Talent? GetTalent(Static.Talent? talent) => GetTalent(talent?.Id);

    /// <summary>The first learned talent whose table talent is of that type.</summary>
    public Talent? GetTalent(TalentsType type) => TalentDictionary.Values.FirstOrDefault(t => t.StaticTalent.TalentType == type);

    /// <summary>Not learned yet, and the player's level + 1 reaches the minimum of the first talent level.</summary>
    public bool IsCanLearn(Static.Talent talent)
    {
        ArgumentNullException.ThrowIfNull(talent);
        return GetTalent(talent) is null && CanReachFirstLevel();
    }

    /// <summary>Learns the talent when <see cref="IsCanLearn"/> allows it.</summary>
    public bool Learn(Static.Talent? talent)
    {
        if (talent is null)
        {
            Log.Error("talent is null");
            return false;
        }
        if (GetTalent(talent) is null && CanReachFirstLevel())
            return AddTalent(talent);
        Log.Info("already learned or levl is to op!");
        return false;
    }

    /// <summary>
    /// Adds the talent at level 0 (a time-reward talent as one), publishes <see cref="TalentChangeEvent"/>
    /// and then <see cref="TalentLearnUpgradeEvent"/>, and saves; no level test.
    /// </summary>
    public bool AddTalent(Static.Talent? talent)
    {
        if (talent is null)
        {
            Log.Error("talent is null");
            return false;
        }
        if (GetTalent(talent) is not null)
        {
            Log.Info("Already learned!");
            return false;
        }
        Talent created = talent.TalentType == TalentsType.TimeReward ? new TalentTimeReward(talent) : new Talent(talent);
        TalentDictionary[talent.Id] = created;
        var bus = EventManager.Instance;
        bus?.Publish(new TalentChangeEvent());
        bus?.Publish(new TalentLearnUpgradeEvent(created));
        ProfileSaveHook.Save();
        return true;
    }

    /// <summary>Forgets every talent and saves.</summary>
    public void Clear()
    {
        TalentDictionary.Clear();
        ProfileSaveHook.Save();
    }

    public void LateInitialize()
    {
        foreach (var talent in TalentDictionary.Values)
            talent.LateInitialize();
    }

    private static bool CanReachFirstLevel() =>
        ProfileContext.CurrentPlayer.Level + 1 >= TalentsProvider.Instance.GetPlayerMinLevel(0);
}
