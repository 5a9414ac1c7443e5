using Duskwater.Engine;

namespace Duskwater.Ironvale.Static;

/// <summary>The texts of one language, in sheet order.</summary>
public sealed class Localization
{
    public SystemLanguage Language = SystemLanguage.English;
    public List<LocalizationString> Values = [];

    private Dictionary<string, LocalizationString>? _index;
    private List<LocalizationString>? _indexedValues;
    private int _indexedCount;

    /// <summary>The first entry with exactly this (already lower-cased) key, or null.</summary>
    public LocalizationString? Find(string key)
    {
        // Lookups run for every text on screen; the index follows the list if it is replaced or grows.
        if (_index is null || !ReferenceEquals(_indexedValues, Values) || _indexedCount != Values.Count)
        {
            _index = new Dictionary<string, LocalizationString>(Values.Count, StringComparer.Ordinal);
            foreach (var value in Values)
                _index.TryAdd(value.Key, value);
            _indexedValues = Values;
            _indexedCount = Values.Count;
        }
        return _index.GetValueOrDefault(key);
    }
}
