namespace Duskwater.Ironvale.Core;

/// <summary>The profile's time counters by id, in the order they were added. Main thread only.</summary>
public sealed class Timer
{
    public Timer()
    {
    }

    /// <summary>One counter per saved entry under its saved key; then every counter is checked once.</summary>
    public Timer(Dto.Timer? record)
    {
        if (record?.TimeCounters is not null)
        {
            foreach (var (key, counter) in record.TimeCounters)
                if (counter is not null)
                    TimeCounters[key] = new TimeCounter(counter);
        }
        CheckTimers();
    }

    public OrderedDictionary<string, TimeCounter> TimeCounters { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The period and maximum a counter of this id is made with, for a saved counter whose own are
    /// unusable; an id the game does not make gets the energy's.
    /// </summary>
    public static (int Period, int Max) DefaultsOf(string id) => id switch
    {
        Energy.EnergyAdsCounterId => (Energy.EnergyPeriod, Energy.EnergyAdsMax),
        Shop.ChestUsualCounterId => (Shop.ChestUsualPeriod, 1),
        Shop.ChestRareCounterId => (Shop.ChestRarePeriod, 1),
        _ => (Energy.EnergyPeriod, Energy.EnergyMax),
    };

    /// <summary>Checks every counter, in map order.</summary>
    public void CheckTimers()
    {
        foreach (var counter in TimeCounters.Values.ToList())
            counter.Check();
    }

    /// <summary>Adds a new counter whose period starts now and saves; false, with nothing changed, when the id exists.</summary>
    public bool AddTimer(string id, int period, int current, int max, bool noLimit, bool isOffline)
    {
        if (TimeCounters.ContainsKey(id))
            return false;
        TimeCounters.Add(id, new TimeCounter(id, current, max, period, noLimit, isOffline));
        Save();
        return true;
    }

    public TimeCounter? GetTimer(string id) => TimeCounters.GetValueOrDefault(id);

    public bool IsTimerExist(string id) => TimeCounters.ContainsKey(id);

    /// <summary>Removes the counter without saving.</summary>
    public void RemoveTimer(string id) => TimeCounters.Remove(id);

    public void Save() => ProfileSaveHook.Save();
}
