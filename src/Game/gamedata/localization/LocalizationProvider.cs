using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The text tables, English first, then Russian, and a map from language to table.</summary>
public sealed class LocalizationProvider : Component
{
    public List<Static.Localization> ItemList = [];
    public OrderedDictionary<SystemLanguage, Static.Localization> Dictionary = [];

    public static LocalizationProvider Instance => GameContext.Current.Providers.LocalizationProvider;

    /// <summary>The table of the language; a language without one gets the first table (English); an empty map gives null.</summary>
    public Static.Localization? GetItem(SystemLanguage language)
    {
        if (Dictionary.TryGetValue(language, out var table))
            return table;
        return Dictionary.Count > 0 ? Dictionary.GetAt(0).Value : null;
    }

    /// <summary>Builds the language map from <see cref="ItemList"/>, one entry per language, the first table of a language kept.</summary>
    public void BuildDictionary()
    {
        var map = new OrderedDictionary<SystemLanguage, Static.Localization>();
        foreach (var table in ItemList)
            map.TryAdd(table.Language, table);
        Dictionary = map;
    }

    /// <summary>
    /// Reads the Localization sheet: key, English text, Russian text. A row without a language's cell
    /// adds nothing to that language. <see cref="ItemList"/> is emptied first; the language map is
    /// replaced only once the sheet has been read, so lookups go on with the old texts after a failure.
    /// </summary>
    public void Import(IBalanceSheetSource source)
    {
        ItemList = [];
        var english = new Static.Localization { Language = SystemLanguage.English };
        var russian = new Static.Localization { Language = SystemLanguage.Russian };
        foreach (var row in source.GetSheet(BalanceSheet.Localization).Rows)
        {
            var key = row.Text((int)LocalizationProviderVariablesType.Id);
            if (row.Count > (int)LocalizationProviderVariablesType.English)
                english.Values.Add(new Static.LocalizationString(key, row.Text((int)LocalizationProviderVariablesType.English)));
            if (row.Count > (int)LocalizationProviderVariablesType.Russian)
                russian.Values.Add(new Static.LocalizationString(key, row.Text((int)LocalizationProviderVariablesType.Russian)));
        }
        ItemList.Add(english);
        ItemList.Add(russian);
        BuildDictionary();
    }

    protected override void Awake() => BuildDictionary();
}
