/*
 * Tests how the engine deals with its host: whether a display can be opened, where data is kept,
 * which links may be opened and which language is picked. Inputs are handed in as arguments, a
 * lookup delegate or an IUrlLauncher, so the real environment variables and browser play no part.
 */
using System.Globalization;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

public class HostTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-such-host:97")]
    public void DisplayCheck_WithoutAUsableDisplay_SaysWhy(string? display)
    {
        Assert.False(DisplayCheck.CanOpenDisplay(display, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void DataPath_PrefersArgument_ThenVariable_ThenXdg_ThenHome()
    {
        const string variable = "MARROWICK_DATA_DIR";
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg", [variable] = "/env/dir" };
        // Looks in env at call time, so each edit to the dictionary below changes the next result.
        string Resolve(string? argument) => AppInfo.ResolveDataPath(argument, "Marrowick", variable, k => env.GetValueOrDefault(k));
        Assert.Equal("/arg", Resolve("/arg"));
        Assert.Equal("/env/dir", Resolve(null));
        env[variable] = null;
        Assert.Equal("/xdg/Marrowick", Resolve(null));
        // A relative XDG_DATA_HOME is passed over, so HOME decides, with .local/share and the app
        // name added.
        env["XDG_DATA_HOME"] = "relative/not/allowed";
        Assert.Equal("/home/p/.local/share/Marrowick", Resolve(null));
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = [];
        public void Launch(Uri uri) => Opened.Add(uri);
    }

    [Theory]
    [InlineData("https://example.org/terms-of-use", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void OpenUrl_OpensOnlyHttpAndHttps(string url, bool opens)
    {
        var launcher = new RecordingLauncher();
        var app = new AppInfo(Path.GetTempPath(), launcher);
        Assert.Equal(opens, app.OpenUrl(url));
        // The returned flag alone would not show that a refused URL stayed away from the launcher.
        Assert.Equal(opens ? 1 : 0, launcher.Opened.Count);
    }

    /// <summary>
    /// An empty culture becomes the invariant one, and then the second value decides: ru_RU.UTF-8
    /// gives Russian, C.UTF-8 ends at English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", null, SystemLanguage.Russian)]
    [InlineData("uk-UA", null, SystemLanguage.Ukrainian)]
    [InlineData("en-US", null, SystemLanguage.English)]
    [InlineData("", "ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("", "C.UTF-8", SystemLanguage.English)]
    public void SystemLanguage_FromCultureOrLang(string culture, string? lang, SystemLanguage expected) =>
        Assert.Equal(expected, AppInfo.DetectLanguage(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture), lang));
}
