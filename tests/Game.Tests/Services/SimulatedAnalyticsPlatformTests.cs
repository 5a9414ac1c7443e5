/*
 * Runs the simulated analytics platform against the data folder of a bare test runtime and checks
 * the files it writes and reads. Events go out as JSON lines to a file that is rotated by size,
 * and design events also appear in the log. Remote settings come in from a file that must be
 * written before Initialize, which loads it and raises the update event.
 */
using Duskwater.Testing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class SimulatedAnalyticsPlatformTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private string EventsPath => Path.Combine(_t.DataPath, SimulatedAnalyticsPlatform.EventsFileName);

    [Fact]
    public void Events_AreJsonLinesWithTheirKind_AndLogLines()
    {
        // The fixed clock makes the written time predictable, down to the milliseconds ".000Z".
        var platform = new SimulatedAnalyticsPlatform(_t.DataPath, () => new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc));
        platform.SetCustomId("player-1");
        platform.NewDesignEvent("start_game");
        platform.NewProgressionEvent(AnalyticsProgressionStatus.Fail, "game_Usual_1_2");
        platform.NewBusinessEvent("USD", 499, "Crystals", "pack", "");
        platform.NewAdEvent(AnalyticsAdAction.Loaded, AnalyticsAdType.RewardedVideo, "net", "p_", 0);

        // Date parsing is off because Json.NET would otherwise turn the time into a date value,
        // and its text would no longer be the one in the file.
        var lines = File.ReadAllLines(EventsPath).Select(l => JsonConvert.DeserializeObject<JObject>(l, new JsonSerializerSettings { DateParseHandling = DateParseHandling.None })!).ToList();
        Assert.Equal(["design", "progression", "business", "ad"], lines.Select(l => (string)l["kind"]!));
        Assert.All(lines, l => Assert.Equal("player-1", (string)l["user"]!));
        Assert.Equal("2026-12-18T10:00:00.000Z", (string)lines[0]["time"]!);
        Assert.Equal(499, (int)lines[2]["amount"]!);
        Assert.Contains(SimulatedAnalyticsPlatform.DesignLinePrefix + "start_game", _t.Log.Infos);
    }

    [Fact]
    public void EventsFile_IsRotatedAtOneMegabyte_KeepingOneOlderFile()
    {
        var platform = new SimulatedAnalyticsPlatform(_t.DataPath);
        var name = new string('x', 1000);
        // 2300 names of 1000 characters make over 2.3 million bytes, enough to fill a one-megabyte
        // file twice. The second rotation has to replace the older file, which is why only two
        // files are left at the end.
        for (var i = 0; i < 2300; i++)
            platform.NewDesignEvent(name);

        var older = Path.Combine(_t.DataPath, SimulatedAnalyticsPlatform.OlderEventsFileName);
        Assert.True(File.Exists(older));
        // Rotation comes before a line would pass the limit, so the older file may fall short by
        // up to one line: the 1000-character name plus its other fields, taken here as at most
        // 1100 bytes.
        Assert.InRange(new FileInfo(older).Length, SimulatedAnalyticsPlatform.RotateBytes - 1100, SimulatedAnalyticsPlatform.RotateBytes);
        Assert.InRange(new FileInfo(EventsPath).Length, 1, SimulatedAnalyticsPlatform.RotateBytes);
        Assert.Equal(2, Directory.GetFiles(_t.DataPath, "analytics-events*").Length);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("""{ "ads_inter_t": "45" }""", "45")]
    [InlineData("""{ "ads_inter_t": 60 }""", "60")]
    public void RemoteConfig_IsReadAtStart_AndAnnounced(string? file, string? value)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_t.DataPath, SimulatedAnalyticsPlatform.RemoteConfigFileName), file);
        var platform = new SimulatedAnalyticsPlatform(_t.DataPath);
        var updates = 0;
        // Subscribed before Initialize, since the update is raised during that call. It comes once
        // even when there is no file, as the first row shows.
        platform.RemoteConfigsUpdated += () => updates++;
        platform.Initialize();
        Assert.Equal(1, updates);
        Assert.Equal(value, platform.GetRemoteConfigsValueAsString("ads_inter_t"));
    }

    [Fact]
    public void RemoteConfig_ThatIsNotJson_IsReportedAndGivesNoSettings()
    {
        File.WriteAllText(Path.Combine(_t.DataPath, SimulatedAnalyticsPlatform.RemoteConfigFileName), "ads_inter_t=45");
        // The broken file must end as a logged error, not as an exception out of Initialize;
        // lookups then give null.
        _t.Log.ExpectError("remote configuration");
        var platform = new SimulatedAnalyticsPlatform(_t.DataPath);
        platform.Initialize();
        Assert.Null(platform.GetRemoteConfigsValueAsString("ads_inter_t"));
    }
}
