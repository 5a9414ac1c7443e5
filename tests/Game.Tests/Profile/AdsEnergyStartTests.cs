using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

/// <summary>The network-gated "energy_ads" counter over a whole start, on a clock stepped by hand.</summary>
public sealed class AdsEnergyStartTests : IDisposable
{
    private const int Period = Core.Energy.EnergyPeriod;

    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    private static Core.TimeCounter Ads(StartupRig rig) => rig.Player.Timer.GetTimer(Core.Energy.EnergyAdsCounterId)!;

    /// <summary>
    /// Steps until the query has answered. Its worker runs on the thread pool, which a loaded test run
    /// may keep waiting for longer than any fixed number of frames, so the wait is in real time.
    /// </summary>
    private static void WaitForTheTimeQuery(StartupRig rig)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(NetworkManager.IsExist && NetworkManager.Instance!.TimeUpdated))
        {
            Assert.True(DateTime.UtcNow < deadline, "the network-time query answers within 30 seconds");
            rig.T.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void NewProfile_AsksForTheNetworkTime_AndItsAdsEnergyRefillsAfterTheAnswer()
    {
        using var rig = new StartupRig(_data).Started();
        WaitForTheTimeQuery(rig);
        var ads = Ads(rig);
        Assert.True(ads.Extract(2));
        Assert.Equal(3, ads.Current);

        rig.Now += Period;
        rig.T.RunUntil(() => ads.Current == 4, "one unit refilled", 300);
        rig.Now += Period;
        rig.T.RunUntil(() => ads.Current == 5, "the counter full again", 300);
    }

    [Fact]
    public void LoadedProfile_CreditsTheAdsEnergyDue_OnceTheTimeQueryAnswers()
    {
        string id;
        using (var first = new StartupRig(_data).Started())
            id = first.Player.Id;
        SaveFiles.Edit(Path.Combine(_data, id, "data.mwk"), j =>
        {
            var counter = j["Timer"]!["TimeCounters"]![Core.Energy.EnergyAdsCounterId]!;
            counter["Current"] = 1;
            counter["StartTime"] = StartupRig.Start - 2 * Period - 20;
        });

        using var rig = new StartupRig(_data).Started();
        var ads = Ads(rig);
        Assert.Equal(1, ads.Current);

        WaitForTheTimeQuery(rig);
        rig.T.Step(2);

        Assert.Equal((3, StartupRig.Start - 20), (ads.Current, ads.StartTime));
        rig.Now = StartupRig.Start - 20 + Period;
        rig.T.RunUntil(() => ads.Current == 4, "the next unit on time", 300);
    }
}
