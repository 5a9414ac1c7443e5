/*
 * Checks how a time talent turns elapsed seconds into cards and gold, caps both, pays them out and
 * survives a save. Cards tick once per 3600 seconds and gold once per 60, each with its own
 * timestamp. Tests either move the rig's clock after creating a talent or load a record whose
 * timestamps lie in the past, then call Calculate or Take and compare amounts and timestamps. The
 * constructor refills the shared providers for each case.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class TalentTimeRewardTests : IDisposable
{
    private const int Hour = 3600;

    private readonly EconomyRig _rig = new();
    private readonly Static.Talent _time = new() { Id = "talent_time", TalentType = TalentsType.TimeReward };

    public TalentTimeRewardTests()
    {
        // Picks of the item the player does not own are looked up and reported.
        _rig.Log.ExpectError("[card_epic] cant get item");
        TalentsProvider.Instance.TalentsList = [_time];
        TalentsProvider.Instance.TalentTimeRewardList =
        [
            new Static.TalentTimeReward
            {
                // Gold is paid per 60-second tick and cards per hour, so one hour is worth 120
                // gold and one card.
                Gold = 2,
                Cards = 1,
                Rarity =
                [
                    new(ItemRarity.Usual, 1f),
                    new(ItemRarity.Rare, 0.2f),
                    new(ItemRarity.Epic, 0.05f),
                    new(ItemRarity.Legendary, 0.01f),
                ],
            },
        ];
        _rig.Stage("stage_0", 0, drops: ["card_usual", "card_rare", "card_epic"]);
        _rig.Item("card_usual", ItemRarity.Usual);
        _rig.Item("card_rare", ItemRarity.Rare);
        _rig.Item("card_epic", ItemRarity.Epic, owned: false);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Lets a test start from any saved state instead of waiting for the clock. The record gets the
    /// static talent's id before conversion, and the cast fails if ToCore builds another kind of
    /// talent.
    /// </summary>
    private Core.TalentTimeReward Loaded(Dto.TalentTimeReward record)
    {
        record.Id = _time.Id;
        return (Core.TalentTimeReward)record.ToCore(_time);
    }

    /// <summary>
    /// Ascending by chance, the reverse of the provider list above, because the CardTick cases
    /// expect the rarest entry to be tried first.
    /// </summary>
    private static IReadOnlyList<Static.RarityChanceContainer> RarestFirst =>
    [
        new(ItemRarity.Legendary, 0.01f),
        new(ItemRarity.Epic, 0.05f),
        new(ItemRarity.Rare, 0.2f),
        new(ItemRarity.Usual, 1f),
    ];

    /// <summary>
    /// A chance equal to the roll still counts, so 0.2 gives the Rare card. At 0.005 Legendary
    /// qualifies as well, but the pool holds no such item, so the search goes on through Epic to
    /// Rare. At 0.5 just Usual, with chance 1, is left.
    /// </summary>
    [Theory]
    // Epic is tried first but not owned; Rare is next.
    [InlineData(0.03f, "card_rare")]
    [InlineData(0.005f, "card_rare")]
    [InlineData(0.2f, "card_rare")]
    [InlineData(0.5f, "card_usual")]
    [InlineData(1f, "card_usual")]
    public void CardTick_TriesTheRarestChanceAtOrAboveTheRoll_AndPassesOverItemsNotOwned(float roll, string id)
    {
        var pool = new[] { "card_usual", "card_rare", "card_epic" }.Select(i => ItemHelper.GetItem(i)!).ToList();

        var pick = Core.TalentTimeReward.CardTick(RarestFirst, pool, "", _rig.Player.Inventory, roll, _rig.Profile.T.Runtime.Random);

        Assert.Equal(id, pick);
    }

    [Fact]
    public void CardTick_AvoidsTheLastDroppedItem_WhileTheRarityHasAnother()
    {
        _rig.Item("card_usual_2", ItemRarity.Usual);
        var pool = new[] { "card_usual", "card_usual_2" }.Select(i => ItemHelper.GetItem(i)!).ToList();
        var single = new List<Static.Item> { ItemHelper.GetItem("card_usual")! };

        // The pick within a rarity is random, so one round would prove little: a fair choice
        // between two items would give the expected one twenty times in a row about once in a
        // million. The second assertion shows that a lone item may repeat, rather than the tick
        // giving nothing.
        for (var k = 0; k < 20; k++)
        {
            Assert.Equal("card_usual_2", Core.TalentTimeReward.CardTick(RarestFirst, pool, "card_usual", _rig.Player.Inventory, 0.9f, _rig.Profile.T.Runtime.Random));
            Assert.Equal("card_usual", Core.TalentTimeReward.CardTick(RarestFirst, single, "card_usual", _rig.Player.Inventory, 0.9f, _rig.Profile.T.Runtime.Random));
        }
    }

    [Fact]
    public void Calculate_CreditsWholePeriods_AndKeepsThePartOfAPeriodRun()
    {
        var start = _rig.Now;
        // A new talent takes the current time for its timestamps, so it has to be created before
        // the clock moves.
        var talent = new Core.TalentTimeReward(_time);
        // This makes 12630 seconds: three card periods with 1830 seconds over, and 210 gold ticks
        // with 30 seconds over.
        _rig.SetNow(start + 3 * Hour + 1830);
        var events = 0;
        EventManager.Instance!.Subscribe<TimeRewardChangeEvent>(_ => events++);

        talent.Calculate();

        Assert.Equal(3, talent.CardsReward.Values.Sum());
        Assert.All(talent.CardsReward.Keys, id => Assert.NotEqual("card_epic", id));
        // The timestamp moves to the end of the last whole period, not to now. Otherwise each call
        // would throw away the part already run, and frequent calls could keep a card from ever
        // arriving.
        Assert.Equal(_rig.Now - 1830, talent.LastTimeСalculatedCard);
        Assert.Equal(2 * 210, talent.GoldReward);
        Assert.Equal(_rig.Now - 30, talent.LastTimeСalculatedGold);
        // One event covers the whole call, however many ticks it credits.
        Assert.Equal(1, events);
        Assert.Equal(start, talent.LastTimeTaken);
    }

    [Fact]
    public void Calculate_WithTheSameSeed_DrawsTheSameCards()
    {
        var start = _rig.Now;
        string Run()
        {
            // Reseeding inside each run puts the generator back to the same state. Forty hours
            // mean forty draws, so the joined counts would hardly match if the draws came from a
            // source the seed does not control. The gold time is set to now to leave gold out.
            _rig.Context.Random.Reseed(9);
            var talent = Loaded(new Dto.TalentTimeReward { LastTimeСalculatedCard = start - 40 * Hour, LastTimeСalculatedGold = start });
            talent.Calculate();
            return string.Join(",", talent.CardsReward.Select(c => c.Key + ":" + c.Value));
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// A talent that fills up during the call keeps its remainder: in the last row 72 of 100 hours
    /// are credited, yet the timestamp also passes the 28 uncredited hours and leaves 5 seconds.
    /// One that was full before the call has its timestamp set to now.
    /// </summary>
    [Theory]
    // 70 waiting and 10 hours: 2 ticks fit under the 72 cap; the partial 600 s are kept.
    [InlineData(70, 10 * Hour + 600, 72, 600)]
    // Full already: the time beyond the cap is dropped.
    [InlineData(72, 10 * Hour + 600, 72, 0)]
    [InlineData(0, 100 * Hour + 5, 72, 5)]
    public void Calculate_CapsTheCardsAt72(int waiting, int elapsed, int after, int keptPart)
    {
        var now = _rig.Now;
        var talent = Loaded(new Dto.TalentTimeReward
        {
            CardsReward = waiting > 0 ? new() { ["card_usual"] = waiting } : null,
            LastTimeСalculatedCard = now - elapsed,
            LastTimeСalculatedGold = now,
        });

        talent.Calculate();

        Assert.Equal(after, talent.CardsReward.Values.Sum());
        Assert.Equal(now - keptPart, talent.LastTimeСalculatedCard);
    }

    /// <summary>
    /// The cap is 72 * 60 = 4320 ticks, or 8640 gold at 2 each. In the last row five minutes add 5
    /// * 2 = 10 to the 10 waiting.
    /// </summary>
    [Theory]
    // 4310 ticks waiting (2 gold each) and 20 minutes run: 10 ticks fit under the 4320 cap.
    [InlineData(8620, 20 * 60, 8640)]
    [InlineData(8640, 20 * 60, 8640)]
    [InlineData(0, 100 * Hour, 8640)]
    [InlineData(10, 5 * 60, 20)]
    public void Calculate_CapsTheGoldAt72HoursOfTicks(long waiting, int elapsed, long after)
    {
        var now = _rig.Now;
        var talent = Loaded(new Dto.TalentTimeReward { GoldReward = waiting, LastTimeСalculatedGold = now - elapsed, LastTimeСalculatedCard = now });

        talent.Calculate();

        Assert.Equal(after, talent.GoldReward);
        // The elapsed times are whole minutes, so no part of a tick is left and the timestamp
        // lands on now, capped or not.
        Assert.Equal(now, talent.LastTimeСalculatedGold);
    }

    [Fact]
    public void TimeLeftForFull_CountsCreditedAndUncreditedTicks_AndThePartOfAPeriodRun()
    {
        var start = _rig.Now;
        var talent = new Core.TalentTimeReward(_time);
        // A fresh talent needs the full 72 * 3600 seconds.
        Assert.Equal(259_200, talent.GetTimeLeftForFull());

        _rig.SetNow(start + 90);
        Assert.Equal(259_110, talent.GetTimeLeftForFull());
        // Crediting must not change the answer: of the 90 seconds, 60 become a stored tick and 30
        // stay as the part run, which together still take 90 off the total.
        talent.Calculate();
        Assert.Equal(259_110, talent.GetTimeLeftForFull());

        // Eight hours past the cap the time left stops at zero instead of going negative, both
        // before and after the gold is credited.
        _rig.SetNow(start + 80 * Hour);
        Assert.Equal(0, talent.GetTimeLeftForFull());
        talent.Calculate();
        Assert.Equal(0, talent.GetTimeLeftForFull());
        Assert.Equal(2 * 4320, talent.GoldReward);
    }

    [Fact]
    public void Take_TimesThree_GivesThriceTheGoldAndCards_ListsTheCards_AndKeepsTheTickClocks()
    {
        var now = _rig.Now;
        var talent = Loaded(new Dto.TalentTimeReward
        {
            GoldReward = 10,
            CardsReward = new() { ["card_rare"] = 2 },
            LastTimeTaken = now - 50,
            LastTimeСalculatedCard = now - 40,
            LastTimeСalculatedGold = now - 30,
        });
        var gold = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

        // The factor applies at payout: 10 * 3 gold and 2 * 3 cards.
        Assert.True(talent.Take(3));

        Assert.Equal(gold + 30, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(6, _rig.Cards("card_rare"));
        var shown = Assert.Single(_rig.Windows.ShopRewards);
        var card = Assert.Single(shown.Items);
        Assert.Equal(("card_rare", 6), (card.Name, card.Amount));
        // The gold goes to the wallet without being listed in the reward window.
        Assert.Empty(shown.Currencies);
        Assert.Equal((0L, 0, now), (talent.GoldReward, talent.CardsReward.Count, talent.LastTimeTaken));
        // Taking leaves the tick timestamps alone, so the 40 and 30 seconds already run towards
        // the next card and gold tick are not lost.
        Assert.Equal((now - 40, now - 30), (talent.LastTimeСalculatedCard, talent.LastTimeСalculatedGold));

        // With nothing left to take, the call returns false and opens no second window.
        Assert.False(talent.Take(1));
        Assert.Single(_rig.Windows.ShopRewards);
    }

    [Fact]
    public void Load_MovesFutureAndZeroTimesToNow_AndDropsNegativeAmounts()
    {
        var now = _rig.Now;
        // A time in the future would make the elapsed span negative, and a zero time would make it
        // long enough to fill the cap at once, so both become now. The negative card entry is
        // removed as a whole, key included.
        var talent = Loaded(new Dto.TalentTimeReward
        {
            Level = -1,
            LastTimeTaken = now + 500,
            LastTimeСalculatedGold = now + 100,
            LastTimeСalculatedCard = 0,
            GoldReward = -5,
            CardsReward = new() { ["card_usual"] = 3, ["card_rare"] = -2 },
        });

        Assert.Equal((now, now, now), (talent.LastTimeTaken, talent.LastTimeСalculatedGold, talent.LastTimeСalculatedCard));
        Assert.Equal((0, 0L), (talent.Level, talent.GoldReward));
        Assert.Equal(["card_usual"], talent.CardsReward.Keys);
        Assert.False(new Core.TalentTimeReward(_time).CanTake);
    }

    [Fact]
    public void SaveRecord_KeepsTheCyrillicKeysAndTheTypeName_ThroughTheDataFile()
    {
        var now = _rig.Now;
        var talents = new Core.Talents(new Dto.Talents
        {
            TalentsDictionary = new() { ["talent_time"] = new Dto.TalentTimeReward { Id = "talent_time", GoldReward = 7, LastTimeСalculatedGold = now - 5, LastTimeСalculatedCard = now - 6, CardsReward = new() { ["card_usual"] = 4 } } },
        });
        var storage = new JsonDiskStorageService(_rig.Player.Id);

        storage.Save("talents", new Dto.Talents(talents));
        var text = File.ReadAllText(storage.GetFilePath("talents"));
        // The stored text may be Base64, depending on the service's setting, and must be decoded
        // before the key names can be searched.
        if (storage.UseEncode)
            text = Extensions.Base64Decode(text);
        var reloaded = new Core.Talents(storage.Load<Dto.Talents>("talents"));

        // The letter after "LastTime" is the Cyrillic U+0421, which looks like a Latin C; the
        // escape makes that visible. The property name becomes the JSON key, so retyping it with
        // the Latin letter would stop existing records from matching.
        Assert.Contains("\"LastTime\u0421alculatedGold\"", text);
        Assert.Contains("\"LastTime\u0421alculatedCard\"", text);
        // The type entry lets loading rebuild a TalentTimeReward from a dictionary that also holds
        // plain talents. Its text is part of the saved format and has to stay as it is.
        Assert.Contains("\"$type\": \"Assets.Scripts.Dto.TalentTimeReward, Marrowick\"", text);
        var talent = Assert.IsType<Core.TalentTimeReward>(reloaded.GetTalent("talent_time"));
        Assert.Equal((7L, now - 5, now - 6, 4), (talent.GoldReward, talent.LastTimeСalculatedGold, talent.LastTimeСalculatedCard, talent.CardsReward["card_usual"]));
    }
}
