/*
 * Tests a timed counter whose changes depend on network time. Each test tries the counter while
 * TimeUpdated is still false and expects nothing to move, then runs the rig until the query
 * finishes and repeats the call. xUnit builds a new instance per test, so the rig and its query
 * start afresh.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class NetworkGatedCounterTests : IDisposable
{
    private const long T = ProfileRig.Start;
    private readonly ProfileRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private void WaitForNetworkTime() =>
        _rig.T.RunUntil(() => NetworkManager.Instance!.TimeUpdated, "the network-time query finishes", 600);

    [Fact]
    public void TakingFromAFullAdsCounter_FailsUntilTheNetworkTimeIsKnown_ThenStartsThePeriod()
    {
        var ads = new Core.TimeCounter("energy_ads", 5, 5, 540, false, false);
        Assert.False(NetworkManager.Instance!.TimeUpdated);

        Assert.False(ads.Extract(1));
        Assert.Equal(5, ads.Current);
        Assert.Equal(0, _rig.Saves);

        WaitForNetworkTime();
        _rig.SetNow(T + 30);
        Assert.True(ads.Extract(1));
        Assert.Equal((4, T + 30), (ads.Current, ads.StartTime));
    }

    [Fact]
    public void Check_BeforeTheNetworkTimeIsKnown_StartsAQueryAndCreditsNothing_AfterwardsItCredits()
    {
        var ads = new Core.TimeCounter(new Dto.TimeCounter { Id = "energy_ads", Period = 540, Current = 2, Max = 5, StartTime = T - 1100 });
        Assert.False(NetworkManager.Instance!.TimeUpdated);

        Assert.False(ads.Check());
        Assert.Equal(2, ads.Current);

        WaitForNetworkTime();
        Assert.True(ads.Check());
        // The 1100 elapsed hold two whole periods of 540, so Current rises from 2 to 4 and
        // StartTime moves on by 1080, keeping the 20 left over.
        Assert.Equal((4, T - 20), (ads.Current, ads.StartTime));
    }
}
