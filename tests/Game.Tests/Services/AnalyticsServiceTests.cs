/*
 * Checks the release and development analytics adapters against a recording platform, from single
 * events up to the attempt counters kept in a file per player. The constructor prepares a runtime
 * for each test, and Release builds and initializes a release adapter on the shared platform and
 * ad service. Calling Release twice in one test stands for a restart: the second adapter loads
 * what the first one saved, while the platform's recorded events keep adding up.
 */
using System.Text;
using Duskwater.Ironvale.Tests.Profile;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private const string PlayerId = "0f8fad5b-d9cb-469f-a165-70867728950e";

    private readonly TestRuntime _t = new();
    private readonly RecordingAnalyticsPlatform _platform = new();
    private readonly FakeAds _ads = new();

    public AnalyticsServiceTests()
    {
        _t.Step();
        _ = TimeManager.Instance;
    }

    private long Now => TimeManager.Instance!.NowUnixSeconds;

    /// <summary>
    /// The counters lie in a folder named after the player's id. The file name is spelled as it is
    /// on disk, so changing it would lose contact with saved counters.
    /// </summary>
    private string CountersPath => Path.Combine(_t.DataPath, PlayerId, "analitycs.mwk");

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Advertisement has to be set before Initialize, because Initialize already passes the remote
    /// interstitial cool-down to it.
    /// </summary>
    private AnalyticsServiceAdapter Release()
    {
        var analytics = new AnalyticsServiceAdapter(_platform) { Advertisement = _ads };
        analytics.Initialize(PlayerId);
        return analytics;
    }

    public static TheoryData<string, Action<IAnalyticsService>, string> Operations
    {
        get
        {
            var stage = new Static.Stage { Id = "stage_2", Number = 2, Type = StageType.Usual };
            var chest = new Static.Chest { Rarity = ChestRarity.Rare };
            var pack = new Static.ShopPack { Id = "shop_pack_crystals_2", Type = ShopPackType.Crystals, RealPrice = 4.99f };
            // Prices go out in whole cents and have to be rounded: 4.99f is stored slightly below
            // 4.99, so cutting off 100 times its value would give 498 instead of 499. The last
            // argument of ExitGame says whether the player is dead, while the event prints
            // isAlive, so true becomes "isAlive_False".
            return new()
            {
                { "StartGame", a => a.StartGame(), "design start_game" },
                { "SetTutorialStep", a => a.SetTutorialStep(3), "design tutorial_step_completed_3" },
                { "BuyShopPack", a => a.BuyShopPack("pack_a"), "design buy_shop_pack_pack_a" },
                { "BuyCurrency", a => a.BuyCurrency("Gold", 500, "Gold", "pack_a"), "design buy_currency_Gold_500_Gold_pack_a" },
                { "RealBuy 4.99", a => a.RealBuy(pack), "business USD 499 Crystals shop_pack_crystals_2 ''" },
                { "RealBuy 0.99", a => a.RealBuy(new Static.ShopPack { Id = "p", Type = ShopPackType.Gold, RealPrice = 0.99f }), "business USD 99 Gold p ''" },
                { "FirstDeath", a => a.FirstDeath(), "design first_death" },
                { "CustomEvent value", a => a.CustomEvent("buy_gold_by_crystals_3", 1.5f), "design buy_gold_by_crystals_3 = 1.5" },
                { "CustomEvent", a => a.CustomEvent("get_time_reward_ads"), "design get_time_reward_ads" },
                { "StartGame level", a => a.StartGame("game_Usual_2_3"), "progression Start game_Usual_2_3" },
                { "EndGame won", a => a.EndGame("game_Usual_2_3", true), "progression Complete game_Usual_2_3" },
                { "EndGame lost", a => a.EndGame("game_Usual_2_3", false), "progression Fail game_Usual_2_3" },
                { "Resurrection 0", a => a.Resurrection(0), "design resurrection_free" },
                { "Resurrection 1", a => a.Resurrection(1), "design resurrection_ads" },
                { "Resurrection 2", a => a.Resurrection(2), "design resurrection_cost" },
                { "BuyEnergy 0", a => a.BuyEnergy(0), "design buy_energy_ads" },
                { "BuyEnergy 1", a => a.BuyEnergy(1), "design buy_energy_cost" },
                { "Roulette 0", a => a.Roulette(0), "design roulette_spin_free" },
                { "Roulette 1", a => a.Roulette(1), "design roulette_spin_ads" },
                { "Death", a => a.Death(stage, 4), "design game_death_Usual_2_4" },
                { "ExitGame alive", a => a.ExitGame(stage, 4, false), "design game_exist_Usual_2_4_isAlive_True" },
                { "ExitGame dead", a => a.ExitGame(stage, 4, true), "design game_exist_Usual_2_4_isAlive_False" },
                { "OpenChest", a => a.OpenChest(chest, ShopPackBuyType.Ads, false), "design chest_open_Rare_Ads_no_sale" },
                { "OpenChest sale", a => a.OpenChest(chest, ShopPackBuyType.GameCurrencyCrystals, true), "design chest_open_Rare_GameCurrencyCrystals_sale" },
                { "AdEvent", a => a.AdEvent(AnalyticsAdAction.Show, AnalyticsAdType.Banner, "p_x", 0), "ad Show Banner p_x 0" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_SendsItsPlatformEvent_InBothBuildForms(string name, Action<IAnalyticsService> operation, string expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        // The adapters are not initialized here, so the operations must work without loaded
        // counters. Clearing the events for each adapter lets the comparison prove that exactly
        // one event was sent.
        foreach (IAnalyticsService analytics in new IAnalyticsService[] { new AnalyticsServiceAdapter(_platform), new AnalyticsEmptyServiceAdapter(_platform) })
        {
            _platform.Events.Clear();
            operation(analytics);
            Assert.Equal([expected], _platform.Events);
        }
    }

    [Fact]
    public void RealBuy_WithoutARealPrice_SendsNothing()
    {
        Release().RealBuy(new Static.ShopPack { Id = "free", RealPrice = 0f });
        // Only business events are searched for, so anything else that Initialize might send does
        // not affect the result.
        Assert.DoesNotContain(_platform.Events, e => e.StartsWith("business", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_SetsTheUserId_StartsThePlatform_AndStampsAFreshFilesDay()
    {
        var analytics = Release();
        Assert.Equal(PlayerId, _platform.UserId);
        Assert.Equal(1, _platform.Initializations);
        // With no file yet there is no earlier reset to count from, so the day list is treated as
        // expired and stamped with the current time.
        Assert.Equal(Now, analytics.Data.LastDayAttempts);
        Assert.Empty(analytics.Data.SessionAttempts);
    }

    [Fact]
    public void Starts_OfOneLevel_CountTheSessionAndTheDay_UpToFour()
    {
        var analytics = Release();
        // Six starts report attempts 1, 2, 3, 4, 4, 4: the number in the event stops at four while
        // the stored count goes on to 6. The start on level 3 has a counter of its own and begins
        // at 1 again.
        for (var i = 0; i < 6; i++)
            analytics.OnStartBattleScene(1, 2);
        analytics.OnStartBattleScene(1, 3);

        Assert.Equal(
            [
                "session_start_game_1_2_attempts_1", "day_start_game_1_2_attempts_1",
                "session_start_game_1_2_attempts_2", "day_start_game_1_2_attempts_2",
                "session_start_game_1_2_attempts_3", "day_start_game_1_2_attempts_3",
                "session_start_game_1_2_attempts_4", "day_start_game_1_2_attempts_4",
                "session_start_game_1_2_attempts_4", "day_start_game_1_2_attempts_4",
                "session_start_game_1_2_attempts_4", "day_start_game_1_2_attempts_4",
                "session_start_game_1_3_attempts_1", "day_start_game_1_3_attempts_1",
            ],
            _platform.Designs);
        Assert.Equal(6, analytics.Data.SessionAttempts[0].Count);
    }

    [Fact]
    public void Ends_AndDeaths_AUniqueEndOnceOverTheProfilesLife_AndNoDeathAfterTheFourth()
    {
        var analytics = Release();
        analytics.OnEndBattleScene(0, 1);
        analytics.OnEndBattleScene(0, 1);
        for (var i = 0; i < 6; i++)
            analytics.OnPlayerDead(0, 1);

        // A second adapter reads the saved file, so the end on this level is already known and is
        // not sent again.
        var again = Release();
        again.OnEndBattleScene(0, 1);
        again.OnPlayerDead(0, 1);

        Assert.Equal(
            [
                "unique_end_game_0_1",
                "unique_death_game_0_1_attempts_1", "unique_death_game_0_1_attempts_2",
                "unique_death_game_0_1_attempts_3", "unique_death_game_0_1_attempts_4",
            ],
            _platform.Designs);
        // Six deaths before the restart and one after it. Unlike starts, which go on reporting 4,
        // deaths after the fourth send nothing, yet they are still counted.
        Assert.Equal(7, again.Data.UniqueDeaths.Single().Count);
    }

    /// <summary>
    /// The comparison is strict: exactly 86,400 s, one day, keeps the list and its stamp, and one
    /// second more clears the list and stamps it with the current time.
    /// </summary>
    [Theory]
    [InlineData(86_400, false)]
    [InlineData(86_401, true)]
    public void DayList_IsResetAtAStartOnlyMoreThanADayAfterTheLastReset(long sinceReset, bool reset)
    {
        var first = Release();
        first.OnStartBattleScene(1, 1);
        var stamp = Now - sinceReset;
        first.Data.LastDayAttempts = stamp;
        // The second adapter sees only what is in the file, so the changed stamp must be saved
        // first.
        first.Save();

        var second = Release();
        Assert.Equal(reset ? Now : stamp, second.Data.LastDayAttempts);
        Assert.Equal(reset ? 0 : 1, second.Data.DayAttempts.Count);
        // The session list is empty in both cases, because it covers a single run of the service.
        Assert.Empty(second.Data.SessionAttempts);
    }

    [Theory]
    [InlineData("abc", 0)]
    [InlineData(null, 0)]
    [InlineData("45", 45)]
    public void RemoteInterstitialCoolDown_IsParsedAsAnInteger_AndGivenToTheAdService(string? remote, int expected)
    {
        if (remote is not null)
            _platform.Remote["ads_inter_t"] = remote;
        // The message quotes "abc", so only that case can produce it.
        _t.Log.ExpectError("The remote setting ads_inter_t \"abc\" is not a whole number");
        Release();
        Assert.Equal(expected, _ads.Timers.Last());
        _platform.Remote["ads_inter_t"] = "90";
        // A new remote value is not noticed until the platform announces an update; the adapter
        // then reads the setting again and passes it on.
        _platform.RaiseRemoteUpdate();
        Assert.Equal(90, _ads.Timers.Last());
    }

    [Fact]
    public void DevelopmentAdapter_IgnoresRemoteConfiguration_AndLogsTheDayReset()
    {
        _platform.Remote["ads_inter_t"] = "45";
        new AnalyticsEmptyServiceAdapter(_platform) { Advertisement = _ads }.Initialize(PlayerId);
        _platform.RaiseRemoteUpdate();
        // An ad service is attached and a valid value is present, so the empty list shows that
        // this adapter does not use the setting at all, neither at the start nor on an update.
        Assert.Empty(_ads.Timers);
        Assert.Contains("Clear day", _t.Log.Infos);
    }

    [Fact]
    public void LevelUp_IsSentForLevelsAboveZero()
    {
        var player = new EconomyPlayer();
        ProfileContext.Of(_t.Runtime).Player = player;
        Release();
        // The event carries no level; the adapter takes it from the current profile's player. The
        // new player's level is not above zero yet, so this first event sends nothing.
        EventManager.Instance!.Publish(new LevelUpEvent());
        player.Level = 3;
        EventManager.Instance!.Publish(new LevelUpEvent());
        Assert.Equal(["level_up_3"], _platform.Designs);
    }

    [Fact]
    public void ATutorialCompletion_IsSentWithItsStepsName_AlsoWhenAnnouncedAgain()
    {
        ProfileContext.Of(_t.Runtime).Player = new EconomyPlayer();
        Release();
        var step = new TutorialStepOpenChest(isComplete: true);

        EventManager.Instance!.Publish(new TutorialStepCompleteEvent(step));
        // The same step object is published twice and sent twice: the adapter does not filter out
        // repeats.
        EventManager.Instance!.Publish(new TutorialStepCompleteEvent(step));

        Assert.Equal(["tutorial_completed_step_OpenChest", "tutorial_completed_step_OpenChest"], _platform.Designs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CountersFile_HoldsItsFiveMembersInOrderWithoutTypeNames_Base64InRelease(bool release)
    {
        // The build flag decides how the file is written: plain JSON in a debug build, Base64 of
        // the same text in release. Set it before the adapter is created.
        _t.Runtime.App.IsDebugBuild = !release;
        _t.Runtime.App.Version = "1.4.0";
        var analytics = Release();
        // Replaces the stamp taken from the clock with a fixed number, so that the file can be
        // compared as a whole; the calls below then save it.
        analytics.Data.LastDayAttempts = 1_797_600_000;
        analytics.OnEndBattleScene(1, 2);
        analytics.OnPlayerDead(1, 2);
        // One start fills both SessionAttempts and DayAttempts. The calls are made in a different
        // order from the lists in the file, whose order therefore does not depend on them.
        analytics.OnStartBattleScene(1, 2);

        var text = File.ReadAllText(CountersPath);
        if (release)
            text = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        const string Golden = """
            {
              "UniqueAttempts": [
                {
                  "Stage": 1,
                  "Level": 2,
                  "Count": 1
                }
              ],
              "UniqueDeaths": [
                {
                  "Stage": 1,
                  "Level": 2,
                  "Count": 1
                }
              ],
              "SessionAttempts": [
                {
                  "Stage": 1,
                  "Level": 2,
                  "Count": 1
                }
              ],
              "DayAttempts": [
                {
                  "Stage": 1,
                  "Level": 2,
                  "Count": 1
                }
              ],
              "LastDayAttempts": 1797600000
            }
            """;
        // Line endings are made equal on both sides, since those of the source text and of the
        // written file can differ by platform.
        Assert.Equal(Golden.ReplaceLineEndings("\n"), text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void CountersFile_ThatIsDamaged_IsKeptAside_AndGivesEmptyCounters()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CountersPath)!);
        File.WriteAllText(CountersPath, "{ not json");
        _t.Log.ExpectError($"The file \"{CountersPath}\" cannot be loaded: it is damaged");
        var analytics = Release();
        Assert.Empty(analytics.Data.UniqueAttempts);
        // The damaged file is renamed with a ".bad-" suffix and keeps its content, so the data can
        // still be examined, and Assert.Single requires exactly one such copy.
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(CountersPath)!, "analitycs.mwk.bad-*"))));
        analytics.OnEndBattleScene(0, 0);
        Assert.Contains("unique_end_game_0_0", _platform.Designs);
    }

    [Fact]
    public void Counters_FollowANewProfile_IntoItsFolder()
    {
        var player = new EconomyPlayer();
        ProfileContext.Of(_t.Runtime).Player = player;
        var analytics = new AnalyticsServiceAdapter(_platform);
        analytics.Initialize(player.Id);
        analytics.OnEndBattleScene(0, 0);

        var next = new EconomyPlayer();
        ProfileContext.Of(_t.Runtime).Player = next;
        // Initialize is not called again: the adapter has to notice the new player by itself. The
        // same level is reported a second time because the new profile starts with empty counters.
        analytics.OnEndBattleScene(0, 0);

        Assert.Equal(["unique_end_game_0_0", "unique_end_game_0_0"], _platform.Designs);
        Assert.True(File.Exists(Path.Combine(_t.DataPath, next.Id, "analitycs.mwk")));
        Assert.True(File.Exists(Path.Combine(_t.DataPath, player.Id, "analitycs.mwk")));
    }
}
