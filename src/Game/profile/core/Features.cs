namespace Duskwater.Ironvale.Core;

/// <summary>
/// Counted profile features (free resurrections). Amounts never go below 0; every add and remove
/// saves the profile, without an event. Main thread only.
/// </summary>
public sealed class Features
{
    public Features() => AddEntries();

    /// <summary>The recorded amounts over zero entries for every feature; a missing record gives zeros.</summary>
    public Features(Dto.Features? record)
    {
        AddEntries();
        if (record?.Currency is null)
            return;
        foreach (var (type, amount) in record.Currency)
            FeaturesList[type] = amount;
    }

    public Dictionary<ProfileFeaturesType, long> FeaturesList { get; } = [];

    public void Add(ProfileFeaturesType type, long amount)
    {
        Set(type, Get(type) + amount);
        Save();
    }

    public void Add(Static.FeatureContainer? container)
    {
        if (container is not null)
            Add(container.Type, container.Amount);
    }

    public void Add(IEnumerable<Static.FeatureContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Add(container);
    }

    public void Remove(ProfileFeaturesType type, long amount)
    {
        Set(type, Get(type) - amount);
        Save();
    }

    public void Remove(Static.FeatureContainer? container)
    {
        if (container is not null)
            Remove(container.Type, container.Amount);
    }

    public void Remove(IEnumerable<Static.FeatureContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Remove(container);
    }

    public long Get(ProfileFeaturesType type) => FeaturesList.GetValueOrDefault(type);

    public bool Has(ProfileFeaturesType type, long amount) => Get(type) >= amount;

    public bool Has(Static.FeatureContainer? container) =>
        container is null || container.Amount == 0 || Has(container.Type, container.Amount);

    public bool Has(IEnumerable<Static.FeatureContainer?>? containers)
    {
        if (containers is null)
            return true;
        foreach (var container in containers)
            if (container is not null && !Has(container.Type, container.Amount))
                return false;
        return true;
    }

    public void Save() => ProfileSaveHook.Save();

    private void AddEntries()
    {
        foreach (var type in Enum.GetValues<ProfileFeaturesType>())
            FeaturesList[type] = 0;
    }

    private void Set(ProfileFeaturesType type, long value) => FeaturesList[type] = value <= 0 ? 0 : value;
}
