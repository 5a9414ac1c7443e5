/*
 * Starts the game on a real save, edits the saved profile between two starts and checks what the
 * second start makes of it. A first rig writes the profile into a temporary folder and is
 * disposed, SaveFiles.Edit changes its JSON, and a second rig on the same folder loads it. Most
 * tests expect the value back in range with one log line naming the field. The last one cuts the
 * content tables instead of the save, and checks that the saved numbers survive on disk.
 */
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

/// <summary>A save edited by hand to values the game cannot work with is brought back into range when it loads.</summary>
public sealed class SavedRangeTests : IDisposable
{
    private const string Shotgun = "item_weapon_shotgun";

    /// <summary>
    /// Each case pairs an edit with the field name used in the log, a way to read the loaded value
    /// and the value expected. The expected values are functions so that the static data is asked
    /// only after a start has loaded it.
    /// </summary>
    private static readonly Dictionary<string, Case> _cases = new(StringComparer.Ordinal)
    {
        ["level past the table"] = new(j => j["Level"] = int.MaxValue, "player Level", p => p.Level, () => ExperienceProvider.Instance.ExperienceLevelNeedList.Count),
        ["negative level"] = new(j => j["Level"] = -3, "player Level", p => p.Level, () => 0),
        ["negative experience"] = new(j => j["Experience"] = -50, "player Experience", p => p.Experience, () => 0),
        ["negative energy maximum"] = new(j => Counter(j, "energy")["Max"] = -20, "counter \"energy\" Max", p => p.Energy.Counter!.Max, () => Core.Energy.EnergyMax),
        ["energy period of 0"] = new(j => Counter(j, "energy")["Period"] = 0, "counter \"energy\" Period", p => p.Energy.Counter!.Period, () => Core.Energy.EnergyPeriod),
        ["negative ads period"] = new(j => Counter(j, "energy_ads")["Period"] = -540, "counter \"energy_ads\" Period", p => p.Timer.GetTimer("energy_ads")!.Period, () => Core.Energy.EnergyPeriod),
        ["negative energy"] = new(j => Counter(j, "energy")["Current"] = -7, "counter \"energy\" Current", p => p.Energy.Counter!.Current, () => 0),
        ["negative gold"] = new(j => j["Wallet"]!["Currency"]!["Gold"] = -500, "wallet Gold", p => p.Wallet.Get(ProfilerWalletCurrencyType.Gold), () => 0),
        ["negative rare keys"] = new(j => j["Wallet"]!["Currency"]!["KeysRare"] = long.MinValue, "wallet KeysRare", p => p.Wallet.Get(ProfilerWalletCurrencyType.KeysRare), () => 0),
        ["energy started at the end of time"] = new(j => Counter(j, "energy")["StartTime"] = long.MaxValue, "counter \"energy\" StartTime", p => p.Energy.Counter!.StartTime, () => StartupRig.Start),
        ["energy started before time"] = new(j => Counter(j, "energy")["StartTime"] = long.MinValue, "counter \"energy\" StartTime", p => p.Energy.Counter!.StartTime, () => StartupRig.Start),
        ["daily reward taken at the end of time"] = new(j =>
        {
            j["DailyReward"]!["LastRewardTaken"] = 0;
            j["DailyReward"]!["LastTimeTaken"] = long.MaxValue;
        }, "daily reward LastTimeTaken", p => p.DailyReward.LastTimeTaken, () => StartupRig.Start),
        ["profile made before time"] = new(j => j["CreateDate"] = long.MinValue + 1, "player CreateDate", p => p.CreateDate, () => StartupRig.Start),
        ["negative cards"] = new(j => Item(j)["Cards"] = -4, Shotgun + " Cards", p => p.Inventory.GetItemById(Shotgun)!.Cards, () => 0),
    };

    /// <summary>
    /// The rigs of one test share this folder, which is how the second start finds the profile of
    /// the first.
    /// </summary>
    private readonly string _data = StartupRig.NewDataFolder();

    /// <summary>
    /// Only the names go to xUnit, as plain strings it can list and display; the delegates are
    /// looked up by name inside the test.
    /// </summary>
    public static TheoryData<string> Cases => new(_cases.Keys);

    public void Dispose() => Directory.Delete(_data, true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void OutOfRangeSavedValue_IsBroughtIntoRange_WithALineNamingTheField(string name)
    {
        var c = _cases[name];
        string id;
        // The block must end before the edit, so that the first game is closed and its profile is
        // on disk. The added cards give the shotgun a saved count that the cards case can
        // overwrite.
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            first.Player.Inventory.GetItemById(Shotgun)!.AddCards(2);
        }
        SaveFiles.Edit(Path.Combine(_data, id, "data.mwk"), c.Edit);

        using var rig = new StartupRig(_data);
        // Expected errors have to be declared before the start, since the line is logged while the
        // profile loads.
        rig.T.Log.ExpectError("The saved " + c.Field + " ");
        rig.Started();

        Assert.Equal(id, rig.Player.Id);
        Assert.Equal(c.Expected(), c.Read(rig.Player));
        // The space after the field name keeps a longer name with the same beginning from
        // matching, and the line must also state the value that was set.
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The saved " + c.Field + " ", StringComparison.Ordinal) && l.Contains($"it is set to {c.Expected()}", StringComparison.Ordinal));
        // The repaired value serves every frame after: the currency panel reads the counters each second.
        rig.T.Advance(3);
        // Still one error after three more seconds means the repaired value is neither reported
        // again nor breaks the code that reads it.
        Assert.Single(rig.T.Log.Errors);
        Assert.DoesNotContain("level -", ProfileSummary.Describe(rig.Runtime), StringComparison.Ordinal);
    }

    [Fact]
    public void EnergyWithAPeriodOf0_RefillsAgain()
    {
        string id;
        using (var first = new StartupRig(_data).Started())
            id = first.Player.Id;
        SaveFiles.Edit(Path.Combine(_data, id, "data.mwk"), j =>
        {
            // An empty counter with a known start time makes the number of refills depend on the
            // period alone.
            Counter(j, "energy")["Period"] = 0;
            Counter(j, "energy")["Current"] = 0;
            Counter(j, "energy")["StartTime"] = StartupRig.Start;
        });

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("Period");
        // Three default periods have passed since the counter's start. With the period of 0
        // replaced by the default, that gives exactly 3 energy, as the last line checks.
        rig.Now = StartupRig.Start + 3 * Core.Energy.EnergyPeriod;
        rig.Started();
        rig.T.Advance(2);

        Assert.Equal(3, rig.Player.Energy.Counter!.Current);
    }

    /// <summary>
    /// In the first row the level is out of range as well and is raised to 0, and the 310
    /// experience then has to buy levels from there. The second row holds the largest int, which an
    /// overflowing sum would turn negative.
    /// </summary>
    [Theory]
    [InlineData(-5, 310)]
    [InlineData(0, int.MaxValue)]
    public void ASavedExperiencePastItsLevel_TakesTheLevels_WithoutTheirRewards(int level, int experience)
    {
        string id;
        Dictionary<ProfilerWalletCurrencyType, long> wallet;
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            // A copy of every currency before the edit; comparing it after the load shows that the
            // levels gained paid nothing.
            wallet = Enum.GetValues<ProfilerWalletCurrencyType>().ToDictionary(c => c, first.Player.Wallet.Get);
        }
        SaveFiles.Edit(Path.Combine(_data, id, "data.mwk"), j =>
        {
            j["Level"] = level;
            j["Experience"] = experience;
        });

        using var rig = new StartupRig(_data);
        // The short beginning covers both lines the first row may log, one for Level and one for
        // Experience.
        rig.T.Log.ExpectError("The saved player ");
        rig.Started();

        Assert.True(rig.Player.Level > 0);
        Assert.Equal(wallet, Enum.GetValues<ProfilerWalletCurrencyType>().ToDictionary(c => c, rig.Player.Wallet.Get));
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The saved player Experience ", StringComparison.Ordinal) && l.Contains("without the level-up rewards", StringComparison.Ordinal));
        Assert.False(WindowManager.Instance!.IsOpen<WindowLevelUp>());
    }

    [Fact]
    public void ContentCutShort_PlaysTheSaveInRange_AndNeverLowersItOnDisk()
    {
        string id;
        using (var first = new StartupRig(_data).Started())
            id = first.Player.Id;
        var profile = Path.Combine(_data, id, "data.mwk");
        SaveFiles.Edit(profile, j =>
        {
            j["Level"] = 15;
            j["Experience"] = 40;
            j["Progress"] = JObject.FromObject(new
            {
                StageProgressList = new[]
                {
                    new { StageId = "stage_0", LastStageLevelCompleted = 9 },
                    new { StageId = "stage_1", LastStageLevelCompleted = 9 },
                    new { StageId = "stage_2", LastStageLevelCompleted = 6 },
                },
            });
        });
        // Read back after the edit and before any cut start, this is what the file must still hold
        // at the end.
        var saved = JObject.Parse(StartupRig.ReadDataFile(profile));

        // A cut experience table still checks out: the level is played in range and kept as saved.
        using (var content = new ContentCopy())
        {
            var rows = File.ReadAllLines(Path.Combine(content.Root, "Tables", "live", "ExperienceLevel.tsv"));
            // Six lines of the table stay, which leaves 5 as the highest level, so the saved 15 is
            // played as 5.
            File.WriteAllLines(Path.Combine(content.Root, "Tables", "live", "ExperienceLevel.tsv"), rows.Take(6));
            using var cut = new StartupRig(_data, contentRoot: content.Root);
            cut.T.Log.ExpectError("The saved player Level 15 ");
            cut.Started();

            Assert.Equal(5, cut.Player.Level);
            // An explicit save while the player stands at level 5 is the moment at which a lowered
            // number could reach the disk.
            cut.App.Save();
        }
        // Cut stage levels leave other tables pointing at levels that are gone: the start stops and writes nothing.
        using (var content = new ContentCopy()
            .Cut("StageLevels", row => !row.StartsWith("stage_2_", StringComparison.Ordinal) && !System.Text.RegularExpressions.Regex.IsMatch(row, "^stage_1_[5-9]")))
        {
            using var cut = new StartupRig(_data, contentRoot: content.Root);
            cut.T.Log.ExpectError("The static data could not be loaded");
            cut.T.Log.ExpectError("Content error");
            // The frames are stepped by hand because this start is meant to stop at the content
            // error and not to complete.
            cut.T.Step(5);
            Assert.Contains(cut.T.Log.Errors, e => e.StartsWith("The static data could not be loaded", StringComparison.Ordinal));
        }
        // One reading after both cut starts covers the two of them, before a start with the full
        // tables can write the file again.
        var written = JObject.Parse(StartupRig.ReadDataFile(profile));
        Assert.Equal(((int)saved["Level"]!, (int)saved["Experience"]!), ((int)written["Level"]!, (int)written["Experience"]!));
        Assert.Equal(Progress(saved), Progress(written));

        using var shipped = new StartupRig(_data).Started();
        // With the full tables back, the level is 15 again and not the 5 it was played at.
        Assert.Equal((15, 40), (shipped.Player.Level, shipped.Player.Experience));
        Assert.Equal([9, 9, 6], shipped.Player.Progress.StageProgressList.Select(p => p.LastStageLevelCompleted));
    }

    /// <summary>
    /// Reduces the list to text such as "stage_0=9,stage_1=9,stage_2=6", so two profiles compare by
    /// stage, number and order and by nothing else.
    /// </summary>
    private static string Progress(JObject profile) =>
        string.Join(",", profile["Progress"]!["StageProgressList"]!.Select(p => $"{p["StageId"]}={p["LastStageLevelCompleted"]}"));

    /// <summary>
    /// Returns the token inside the document, not a copy, so assigning to its fields edits the
    /// save. A missing counter ends in an exception at the caller's assignment.
    /// </summary>
    private static JToken Counter(JToken json, string id) => json["Timer"]!["TimeCounters"]![id]!;

    /// <summary>
    /// Single throws unless the saved inventory holds exactly one shotgun, so an edit cannot
    /// silently miss its target.
    /// </summary>
    private static JToken Item(JToken json) => json["Inventory"]!["Items"]!.Single(i => (string?)i["Id"] == Shotgun);

    private sealed record Case(Action<JToken> Edit, string Field, Func<Core.Player, long> Read, Func<long> Expected);
}
