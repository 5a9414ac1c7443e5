/*
 * Checks which language a start settles on from the stored preference and the system language, and
 * which code it leaves stored. Every case starts twice on one data folder: the first start creates
 * the profile, and the second gets its system language and stored value in beforeStart, ahead of
 * Started. A stored "10" or "30" wins over the system language, while "1", "2" and "3" become
 * "10", "30" and "38" with one log line.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class LanguagePreferenceTests
{
    [Theory]
    [InlineData(null, SystemLanguage.Russian, SystemLanguage.Russian, "30")]
    [InlineData(null, SystemLanguage.Ukrainian, SystemLanguage.Russian, "30")]
    [InlineData(null, SystemLanguage.French, SystemLanguage.English, "10")]
    [InlineData("10", SystemLanguage.Russian, SystemLanguage.English, "10")]
    [InlineData("30", SystemLanguage.English, SystemLanguage.Russian, "30")]
    [InlineData("1", SystemLanguage.Russian, SystemLanguage.English, "10")]
    [InlineData("2", SystemLanguage.English, SystemLanguage.Russian, "30")]
    [InlineData("3", SystemLanguage.English, SystemLanguage.Russian, "38")]
    public void Start_StoresTheLanguageCode_AndRewritesAnEarlierBuildsValueOnce(string? stored, SystemLanguage system, SystemLanguage current, string expectedStored)
    {
        var folder = StartupRig.NewDataFolder();
        try
        {
            // A first start makes the profile (and clears the other preferences); the second one reads them.
            using (var first = new StartupRig(folder))
                first.Started();
            using var rig = new StartupRig(folder, beforeStart: runtime =>
            {
                runtime.App.SystemLanguage = system;
                // The first start stored a code of its own, so without this the null cases would
                // not run with the key absent.
                runtime.Preferences.DeleteKey(nameof(PlayerPrefsType.Language));
                if (stored is not null)
                    runtime.Preferences.SetString(nameof(PlayerPrefsType.Language), stored);
            });
            rig.Started();

            Assert.Equal(current, LocalizationHelper.Language);
            // A new Preferences object reads the file, so this checks what reached the disk.
            Assert.Equal(expectedStored, new Preferences(Path.Combine(folder, "preferences.json")).GetString(nameof(PlayerPrefsType.Language)));
            var rewrites = rig.T.Log.Infos.Count(l => l.StartsWith("The stored language", StringComparison.Ordinal));
            Assert.Equal(stored is "1" or "2" or "3" ? 1 : 0, rewrites);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
