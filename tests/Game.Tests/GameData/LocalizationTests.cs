/*
 * Checks text lookup by key and language, the mapping of system languages, and the refresh of
 * on-screen texts after a language change. The constructor writes one small sheet and then starts
 * a runtime that imports it, so the tests share the same rows. The current language is static
 * state in LocalizationHelper, so a test that looks up text sets it first. A small component
 * stands in the scene and records when it is refreshed and with which text.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class LocalizationTests : IDisposable
{
    private readonly TableFixture _tables = new();
    private readonly TestRuntime _t;

    public LocalizationTests()
    {
        // Columns are key, English, Russian. The rows cover a repeated key, a missing Russian cell
        // as opposed to an empty one, an upper-case Cyrillic key, and a line break written as a
        // backslash and an n.
        _tables.Sheet(BalanceSheet.Localization,
            "shop_title\tShop\tМагазин",
            "two_lines\tFirst\\nsecond\tПервая\\nвторая",
            "shop_title\tSecond shop\tВторой",
            "english_only\tOnly English",
            "empty_russian\tText\t",
            "ИМЯ\tName\tИмя");
        _t = new TestRuntime(_tables.Root);
    }

    public void Dispose()
    {
        // The runtime goes first because it was built on the fixture's folder.
        _t.Dispose();
        _tables.Dispose();
    }

    /// <summary>
    /// An empty cell is a valid text and yields "", while a missing cell yields the "No
    /// localization" message. That message shows the lower-cased key and keeps {0} literally, so
    /// the key must not be treated as a format string. German and Unknown read the English texts.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Shop_Title", "Shop")]
    [InlineData(SystemLanguage.Russian, "SHOP_TITLE", "Магазин")]
    [InlineData(SystemLanguage.English, "two_lines", "First\nsecond")]
    [InlineData(SystemLanguage.Russian, "empty_russian", "")]
    [InlineData(SystemLanguage.English, "имя", "Name")]
    [InlineData(SystemLanguage.German, "shop_title", "Shop")]
    [InlineData(SystemLanguage.Unknown, "shop_title", "Shop")]
    [InlineData(SystemLanguage.Russian, "english_only", "No localization for key: english_only")]
    [InlineData(SystemLanguage.English, "Missing_{0}_Key", "No localization for key: missing_{0}_key")]
    [InlineData(SystemLanguage.English, "", "Invalid localization key")]
    [InlineData(SystemLanguage.English, null, "Invalid localization key")]
    public void GetLocale_FindsTheFirstEntryOfTheKeyInAnyCase(SystemLanguage language, string? key, string expected)
    {
        LocalizationHelper.Language = language;
        Assert.Equal(expected, LocalizationHelper.GetLocale(key));
    }

    /// <summary>
    /// english_only is false because the language is Russian and its row has no Russian cell; the
    /// check does not fall back to English.
    /// </summary>
    [Theory]
    [InlineData("SHOP_title", true)]
    [InlineData("english_only", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsLocaleExist_LooksInTheCurrentLanguage(string? key, bool expected)
    {
        LocalizationHelper.Language = SystemLanguage.Russian;
        Assert.Equal(expected, LocalizationHelper.IsLocaleExist(key));
    }

    [Fact]
    public void Import_MakesEnglishThenRussian_KeysLowerCased()
    {
        var provider = LocalizationProvider.Instance;
        Assert.Equal([SystemLanguage.English, SystemLanguage.Russian], provider.ItemList.Select(l => l.Language));
        // All six rows have an English cell, and the repeated shop_title is kept as an entry of
        // its own. Russian has five because english_only lacks the cell, while the empty one still
        // counts.
        Assert.Equal(6, provider.ItemList[0].Values.Count);
        Assert.Equal(5, provider.ItemList[1].Values.Count);
        Assert.Equal("имя", provider.ItemList[1].Values[^1].Key);
    }

    /// <summary>
    /// Ukrainian is the one language mapped to a different one than English; Belarusian is not
    /// treated the same way.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Ukrainian, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.English, SystemLanguage.English)]
    [InlineData(SystemLanguage.French, SystemLanguage.English)]
    [InlineData(SystemLanguage.Belarusian, SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English)]
    public void GetSystemLanguage_MapsToASupportedLanguage(SystemLanguage system, SystemLanguage expected)
    {
        _t.Runtime.App.SystemLanguage = system;
        Assert.Equal(expected, LocalizationHelper.GetSystemLanguage());
    }

    [Fact]
    public void ChangeLanguage_RefreshesActiveUiLocalizersThenWorldOnes_AndIgnoresTheSameLanguage()
    {
        LocalizationHelper.Language = SystemLanguage.English;
        var calls = new List<string>();
        // The world text is created before the UI text, so the expected order below can only come
        // from the kind, not from creation.
        AddLocalizer("world", LocalizerKind.WorldText, calls);
        AddLocalizer("ui", LocalizerKind.UiText, calls);
        AddLocalizer("hidden", LocalizerKind.UiText, calls).GameObject.SetActive(false);

        LocalizationHelper.ChangeLanguage(SystemLanguage.English);
        Assert.Empty(calls);

        LocalizationHelper.ChangeLanguage(SystemLanguage.Russian);
        // The recorded text is already Russian, so the language must be switched before the
        // localizers are refreshed. The inactive one leaves no entry.
        Assert.Equal(["ui:Магазин", "world:Магазин"], calls);
        Assert.Equal(SystemLanguage.Russian, LocalizationHelper.Language);
    }

    private Localizer AddLocalizer(string name, LocalizerKind kind, List<string> calls)
    {
        var localizer = new GameObject(_t.Runtime, name).AddComponent<Localizer>();
        localizer.Kind = kind;
        localizer.Calls = calls;
        return localizer;
    }

    private sealed class Localizer : Component, ITextLocalizer
    {
        public LocalizerKind Kind { get; set; }

        /// <summary>
        /// AddLocalizer replaces this with one list shared by the localizers of a test, which is
        /// what makes their order comparable.
        /// </summary>
        public List<string> Calls { get; set; } = [];

        public void Refresh() => Calls.Add(GameObject.Name + ":" + LocalizationHelper.GetLocale("shop_title"));
    }
}
