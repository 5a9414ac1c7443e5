using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

/// <summary>A save edited by hand to values the game cannot work with is brought back into range when it loads.</summary>
public sealed class SavedRangeTests : IDisposable
{
    private const string Shotgun = "item_weapon_shotgun";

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
        ["negative cards"] = new(j => Item(j)["Cards"] = -4, Shotgun + " Cards", p => p.Inventory.GetItemById(Shotgun)!.Cards, () => 0),
    };

    private readonly string _data = StartupRig.NewDataFolder();

    public static TheoryData<string> Cases => new(_cases.Keys);

    public void Dispose() => Directory.Delete(_data, true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void OutOfRangeSavedValue_IsBroughtIntoRange_WithALineNamingTheField(string name)
    {
        var c = _cases[name];
        string id;
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            first.Player.Inventory.GetItemById(Shotgun)!.AddCards(2);
        }
        SaveFiles.Edit(Path.Combine(_data, id, "data.mwk"), c.Edit);

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("The saved " + c.Field + " ");
        rig.Started();

        Assert.Equal(id, rig.Player.Id);
        Assert.Equal(c.Expected(), c.Read(rig.Player));
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The saved " + c.Field + " ", StringComparison.Ordinal) && l.EndsWith($"it is set to {c.Expected()}.", StringComparison.Ordinal));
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
            Counter(j, "energy")["Period"] = 0;
            Counter(j, "energy")["Current"] = 0;
            Counter(j, "energy")["StartTime"] = StartupRig.Start;
        });

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("Period");
        rig.Now = StartupRig.Start + 3 * Core.Energy.EnergyPeriod;
        rig.Started();
        rig.T.Advance(2);

        Assert.Equal(3, rig.Player.Energy.Counter!.Current);
    }

    private static JToken Counter(JToken json, string id) => json["Timer"]!["TimeCounters"]![id]!;

    private static JToken Item(JToken json) => json["Inventory"]!["Items"]!.Single(i => (string?)i["Id"] == Shotgun);

    private sealed record Case(Action<JToken> Edit, string Field, Func<Core.Player, long> Read, Func<long> Expected);
}
