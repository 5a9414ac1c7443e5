namespace Duskwater.Ironvale.Core;

/// <summary>
/// The profile's timed buffs, in the order they were added. Several may share an id. Expired buffs
/// are pruned lazily: when a profile is loaded and when a lookup meets one. Main thread only.
/// </summary>
public sealed class Buffs
{
    /// <summary>Unlimited energy for stage starts while active.</summary>
    public const string UnlimitedEnergy = "buff_start_game_unlimited_energy";

    public Buffs()
    {
    }

    /// <summary>Keeps the stored buffs that have not ended yet, in stored order.</summary>
    public Buffs(Dto.Buffs? record)
    {
        if (record?.BuffsList is null)
            return;
        var now = ProfileClock.NowUnixSeconds;
        foreach (var buff in record.BuffsList)
            if (buff is not null && SavedRange.Time($"buff \"{buff.Id}\" TimeEnd", buff.TimeEnd) is var end && end > now)
                BuffsList.Add(new Buff(buff.Id ?? "", end));
    }

    public List<Buff> BuffsList { get; } = [];

    /// <summary>Whether the first buff of that id is active; an expired one is removed on the way.</summary>
    public bool IsBuffExist(string id) => GetBuff(id) is not null;

    /// <summary>The first buff of that id while it is active; an expired one is removed and null returned.</summary>
    public Buff? GetBuff(string id)
    {
        var index = BuffsList.FindIndex(b => b.Id == id);
        if (index < 0)
            return null;
        var buff = BuffsList[index];
        if (buff.IsActive)
            return buff;
        BuffsList.RemoveAt(index);
        return null;
    }

    /// <summary>Appends a buff ending <paramref name="seconds"/> from now.</summary>
    public Buff AddBuff(string id, long seconds)
    {
        var buff = new Buff(id, ProfileClock.NowUnixSeconds + seconds);
        BuffsList.Add(buff);
        return buff;
    }

    /// <summary>For a new profile, prunes an expired unlimited-energy buff and saves; a loaded profile needs nothing.</summary>
    public void Initialize(bool isNewProfile)
    {
        if (!isNewProfile)
            return;
        IsBuffExist(UnlimitedEnergy);
        Save();
    }

    public void Save() => ProfileSaveHook.Save();
}
