/*
 * Writes a remote configuration file with one setting, starts the whole game on that data folder
 * and reads the cool-down back from the advertisement adapter. The file has to be there before
 * Started, and the folder is deleted when a case is over.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>The interstitial cool-down the remote configuration file gives the started game.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    [Theory]
    [InlineData("\"45\"", 45, false)]
    [InlineData("60", 60, false)]
    [InlineData("\"-1\"", 0, true)]
    [InlineData("\"NaN\"", 0, true)]
    [InlineData("\"99999999999999999999999\"", 0, true)]
    [InlineData("\"86401\"", 0, true)]
    [InlineData("\"1e3\"", 0, true)]
    public void TheInterstitialCoolDown_TakesASaneNumber_AndRefusesAnyOtherWithALine(string value, int seconds, bool refused)
    {
        File.WriteAllText(Path.Combine(_data, SimulatedAnalyticsPlatform.RemoteConfigFileName), "{ \"ads_inter_t\": " + value + " }");

        using var rig = new StartupRig(_data);
        // Registered for every row, accepted values too; whether a refusal was logged is settled
        // by the count below: one line for a refused value, none for 45 or 60.
        rig.T.Log.ExpectError("The remote setting ads_inter_t ");
        rig.Started();

        var ads = Assert.IsType<AdvertisementServiceAdapter>(rig.App.Services!.AdvertisementService);
        Assert.Equal(seconds, ads.InterstitialCooldown);
        Assert.Equal(refused ? 1 : 0, rig.T.Log.Errors.Count(l => l.StartsWith("The remote setting ads_inter_t ", StringComparison.Ordinal) && l.EndsWith("it is refused and 0 is kept.", StringComparison.Ordinal)));
    }
}
