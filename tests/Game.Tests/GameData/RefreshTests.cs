/*
 * Checks the refresh that replaces loaded tables with those of a named data base. The constructor
 * builds two sets of tables, live and developer, whose ids tell which set a value came from.
 * StartWith stores the preference, the first provider access then loads and refreshes, and
 * SheetsRead recovers from the log which sheets were read and in what order. Tables are replaced
 * one after another, so after a failure earlier ones are new and later ones old. UpdateAllData
 * runs the same kind of update on demand and reports through callbacks.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>The developer refresh: the data base chosen by the preference, its order and its failure rule.</summary>
public class RefreshTests : IDisposable
{
    private const string PreferenceKey = "DeveloperUpdateOnStartDataBase";
    private readonly TableFixture _tables = new();

    public RefreshTests()
    {
        // These live rows must be written before the copy below, and the developer sheets after
        // it. The copy gives developer a full set of files, and the four overrides then make it
        // distinguishable from live.
        _tables.Sheet(BalanceSheet.Weapons, "gun_old\tUsual")
            .Sheet(BalanceSheet.Armor, "armor_old\tUsual\tLight\t")
            .Sheet(BalanceSheet.Localization, "hello\tHello old\tПривет");
        _tables.CopyLiveTo("developer")
            .SheetIn("developer", BalanceSheet.Settings, "settings_dev\t7")
            .SheetIn("developer", BalanceSheet.Weapons, "gun_new\tRare")
            .SheetIn("developer", BalanceSheet.Armor, "armor_new\tEpic\tHeavy\tHealth:3")
            .SheetIn("developer", BalanceSheet.Localization, "hello\tHello new\tПривет");
    }

    public void Dispose() => _tables.Dispose();

    /// <summary>A debug runtime with the preference set as the developer panel stores it (a JSON string).</summary>
    private TestRuntime StartWith(string? storedText, bool debug = true)
    {
        // The runtime can be built before the preference is set because the providers are loaded
        // later, at first access. Reading a provider in here would make the preference come too
        // late.
        var t = new TestRuntime(_tables.Root);
        t.Runtime.App.IsDebugBuild = debug;
        if (storedText is not null)
            t.Runtime.Preferences.SetString(PreferenceKey, storedText);
        return t;
    }

    /// <summary>Every sheet in refresh order.</summary>
    public static readonly string[] RefreshOrder =
    [
        "Stages", "StageReward", "StageLevels", "FieldObjects", "Units", "Settings", "Weapons", "Effects", "Abilities",
        "Talents", "ExtraTalents", "TalentsLevel", "TalentTimeReward", "Ai", "ItemsImprovements", "Armor", "Implants",
        "CardsItems", "CardsGold", "ExperienceLevel", "StageExperience", "StageLevelsExperience", "Stats", "Pets",
        "FortuneReward", "Fortune", "ItemsDrop", "Chest", "RewardDaily", "RewardProgress", "ShopPack", "Localization",
        "RewardLevelUp", "PlayerStatistic", "StageLevelCheckpoint", "Booster", "GameEndExtraLoot",
    ];

    /// <summary>
    /// Cuts the sheet name out by length: "Get data database Pets from live" loses 18 characters in
    /// front and 10 at the end, leaving "Pets". The cut does not compare the data base name, but
    /// one of another length leaves a wrong sheet name, and the order assert then fails.
    /// </summary>
    private static List<string> SheetsRead(TestRuntime t, string dataBase) =>
        [.. t.Log.Infos.Where(m => m.StartsWith("Get data database ", StringComparison.Ordinal))
            .Select(m => m["Get data database ".Length..^(" from " + dataBase).Length])];

    [Fact]
    public void Preference_NamingDeveloper_RefreshesEveryTableInOrder_ThenIsRemoved()
    {
        using var t = StartWith("\"developer\"");
        t.Log.ExpectError("Developer refresh");

        // This access runs the load and the refresh, so it has to precede the log and preference
        // checks.
        var settings = SettingsProvider.Instance.Settings;

        Assert.Equal("settings_dev", settings.Id);
        Assert.Equal("gun_new", WeaponProvider.Instance.ItemList.Single().Id);
        Assert.Equal("Hello new", LocalizationProvider.Instance.GetItem(Engine.SystemLanguage.English)!.Values[0].Text);
        Assert.Equal(RefreshOrder, SheetsRead(t, "developer"));
        Assert.True(t.Log.Contains("Update Data"));
        Assert.False(t.Runtime.Preferences.HasKey(PreferenceKey));
    }

    /// <summary>
    /// The first text is valid JSON naming an unknown data base; the second lacks the JSON quotes
    /// and cannot be read. Both end in a complete refresh from live, and the preference is removed
    /// as well.
    /// </summary>
    [Theory]
    [InlineData("\"staging\"")]
    [InlineData("developer")]
    public void Preference_WithAnUnknownOrUnreadableName_FallsBackToLive(string stored)
    {
        using var t = StartWith(stored);
        t.Log.ExpectError("Developer refresh");
        t.Log.ExpectError("Error on load , cant find data base ");

        Assert.Equal("settings_main", SettingsProvider.Instance.Settings.Id);
        Assert.Equal(RefreshOrder, SheetsRead(t, "live"));
        Assert.Contains("Error on load , cant find data base ", t.Log.Errors);
        Assert.False(t.Runtime.Preferences.HasKey(PreferenceKey));
    }

    [Fact]
    public void ABadCell_StopsTheRefresh_EarlierTablesNew_ThatOneAndLaterOnesOld()
    {
        // The first armor row is good and the second has a stat without its value, in row 3,
        // column 3 with the header as row 1 and cells counted from zero.
        _tables.SheetIn("developer", BalanceSheet.Armor, "armor_new\tEpic\tHeavy\tHealth:3", "armor_bad\tEpic\tHeavy\tHealth");
        using var t = StartWith("\"developer\"");
        t.Log.ExpectError("Developer refresh");
        t.Log.ExpectError("Armor row 3, column 3");

        Assert.Equal("settings_dev", SettingsProvider.Instance.Settings.Id);
        Assert.Equal("gun_new", WeaponProvider.Instance.ItemList.Single().Id);
        // The good first row is not kept either: a table is replaced whole or not at all. Settings
        // and Weapons come before Armor in the order and are new, while Localization comes after
        // it and stays old.
        Assert.Equal("armor_old", ArmorProvider.Instance.ItemList.Single().Id);
        Assert.Equal("Hello old", LocalizationHelper.GetLocale("hello"));
        // The range ends one past Armor because the read is logged before the cells are parsed, so
        // the failing sheet is in the log too.
        Assert.Equal(RefreshOrder[..(Array.IndexOf(RefreshOrder, "Armor") + 1)], SheetsRead(t, "developer"));
        // The preference goes even when the refresh fails, so the next start does not repeat it.
        Assert.False(t.Runtime.Preferences.HasKey(PreferenceKey));
    }

    [Fact]
    public void UpdateAllData_ReportsThroughItsCallbacks()
    {
        using var t = StartWith(null);
        var manager = ProviderManager.Instance!;
        var messages = new List<string>();

        // Success and failure callbacks both add to the same list; the position tells which call
        // produced the message.
        manager.UpdateAllData(messages.Add, messages.Add);
        // Two different faults: an extra cell in Pets only logs an error and the row still loads,
        // whereas the missing Localization file ends the update. Pets comes earlier in the order,
        // so its new row is already in place.
        File.WriteAllText(_tables.PathOf(BalanceSheet.Pets), "c0\nbad\tUsual\tunit\textra\n");
        t.Log.ExpectError(" no exist Type for pets ");
        File.Delete(_tables.PathOf(BalanceSheet.Localization));
        t.Log.ExpectError("Localization.tsv");
        manager.UpdateAllData(messages.Add, messages.Add);

        Assert.Equal("Update data completed", messages[0]);
        Assert.StartsWith("Error on update data \n The table file", messages[1]);
        Assert.Contains("Localization.tsv", messages[1]);
        Assert.Equal("bad", PetProvider.Instance.ItemList.Single().Id);
        // The failed table's list is left empty, yet GetLocale still answers with the old text, so
        // the list and the text lookup do not change together.
        Assert.Empty(LocalizationProvider.Instance.ItemList);
        Assert.Equal("Hello old", LocalizationHelper.GetLocale("hello"));
    }

    [Fact]
    public void HeaderOnlySheet_GivesAnEmptyTable()
    {
        // With no rows given, the sheet replaces the one holding gun_new. An empty table counts as
        // valid data and displaces gun_old from live.
        _tables.SheetIn("developer", BalanceSheet.Weapons);
        using var t = StartWith("\"developer\"");
        t.Log.ExpectError("Developer refresh");

        Assert.Empty(WeaponProvider.Instance.ItemList);
    }

    [Fact]
    public void ReleaseBuild_IgnoresThePreference()
    {
        // The stored value would start a refresh in a debug build; here only the debug flag
        // differs, and the live settings stay.
        using var t = StartWith("\"developer\"", debug: false);
        t.Runtime.App.Version = "1.2.0";

        Assert.Equal("settings_main", SettingsProvider.Instance.Settings.Id);
        Assert.False(t.Log.Contains("Update Data"));
    }
}
