/*
 * Checks how talents are offered, learned, upgraded, priced, valued and loaded, through the
 * player's Core.Talents and the TalentsHelper queries. The constructor fills the shared providers
 * with small tables, and the expected numbers follow from them, so changing a row shifts several
 * tests. Tests learn talents through the player or swap in a loaded record, then read levels,
 * events and the number of saves since a count taken beforehand.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class TalentsTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly Static.Talent _glory = new() { Id = "talent_glory", TalentType = TalentsType.Glory };
    private readonly Static.Talent _time = new() { Id = "talent_time", TalentType = TalentsType.TimeReward };
    private readonly Static.Talent _power = new() { Id = "talent_power", TalentType = TalentsType.StatIncrease, StatType = StatType.Damage };
    private readonly Static.Talent _vigor = new() { Id = "talent_vigor", TalentType = TalentsType.StatIncrease, StatType = StatType.Health };

    public TalentsTests()
    {
        var provider = TalentsProvider.Instance;
        // Glory and the time talent stand behind stat talents here, so the test that wants them
        // offered first cannot pass on list order alone.
        provider.TalentsList = [_power, _glory, _vigor, _time];
        // Player level needed (as level + 1) for talent levels 0 to 4.
        provider.LevelList = [.. new[] { 1, 1, 1, 2, 5 }.Select(m => new Static.TalentLevel { MinimumLevel = m })];
        provider.TalentTimeRewardList = [new Static.TalentTimeReward { Gold = 2, Cards = 1 }];
        ItemImprovementProvider.Instance.ItemList =
        [
            new Static.ItemImprovement { Id = "talent_power", Value = [1f, 2f, 3f, 4f, 5f] },
            new Static.ItemImprovement { Id = "talent_vigor", Value = [10f, 20f] },
        ];
        ExperienceProvider.Instance.ExperienceLevelNeedList = [.. new[] { 100, 200, 300 }.Select(p => new Static.ExperienceLevel { Price = p })];
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read through the player each time, because Loaded replaces the whole object and a kept
    /// reference would go stale.
    /// </summary>
    private Core.Talents Talents => _rig.Player.Talents;

    private static string Ids(IEnumerable<Static.Talent> talents) => string.Join(",", talents.Select(t => t.Id));

    /// <summary>
    /// Replaces all of the player's talents with this single one and returns the instance now held
    /// by the player. Anything learned earlier in the test is gone.
    /// </summary>
    private Core.Talent Loaded(Static.Talent talent, int level)
    {
        _rig.Player.Talents = new Core.Talents(new Dto.Talents { TalentsDictionary = new() { [talent.Id] = new Dto.Talent { Id = talent.Id, Level = level } } });
        return _rig.Player.Talents.GetTalent(talent)!;
    }

    [Fact]
    public void TalentsToLearn_OfferGloryFirst_ThenTheTimeReward_ThenEveryLearnableTalent()
    {
        Assert.Equal("talent_glory", Ids(TalentsHelper.GetTalentsToLearn()));
        Assert.Empty(TalentsHelper.GetTalentsToUpgrade());

        Assert.True(Talents.Learn(_glory));
        Assert.Equal("talent_time", Ids(TalentsHelper.GetTalentsToLearn()));

        Assert.True(Talents.Learn(_time));
        // Once Glory and the time talent are learned, the rest come in the order of the provider's
        // list.
        Assert.Equal("talent_power,talent_vigor", Ids(TalentsHelper.GetTalentsToLearn()));
        Assert.IsType<Core.TalentTimeReward>(Talents.GetTalent(TalentsType.TimeReward));
        Assert.Equal(["talent_glory", "talent_time"], Talents.TalentDictionary.Keys);
    }

    [Fact]
    public void TalentsToUpgrade_AreTheLearnedOnesThatCanRise_InLearningOrder()
    {
        Talents.AddTalent(_vigor);
        Talents.AddTalent(_power);
        // Glory has no improvement row in this setup, and it is not offered for upgrade either.
        Talents.AddTalent(_glory);

        // Vigor's row has two values: it never rises above level 0.
        Assert.Equal("talent_power", Ids(TalentsHelper.GetTalentsToUpgrade()));
    }

    /// <summary>
    /// Power has five values, so its level may rise while it is below 5 - 2 = 3: level 2 can become
    /// 3, but 3 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(2, 5, true)]
    [InlineData(3, 5, false)]
    // Level 2 to 3 needs the player's level + 1 to reach 2.
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    public void Upgrade_StopsTwoBelowTheRowLength_AndNeedsThePlayersLevel(int level, int playerLevel, bool allowed)
    {
        _rig.Player.Level = playerLevel;
        var talent = Loaded(_power, level);
        var changes = 0;
        // Subscribed after the talent is loaded, so that just the upgrade is counted. Saves are
        // compared as a difference for the same reason.
        EventManager.Instance!.Subscribe<TalentChangeEvent>(_ => changes++);
        var saves = _rig.Profile.Saves;

        Assert.Equal(allowed, talent.IsCanUpgrade());
        // A refused upgrade returns false, keeps the level, publishes nothing and does not save.
        Assert.Equal(allowed, talent.Upgrade());

        Assert.Equal(allowed ? level + 1 : level, talent.Level);
        Assert.Equal(allowed ? 1 : 0, changes);
        Assert.Equal(allowed ? 1 : 0, _rig.Profile.Saves - saves);
    }

    [Fact]
    public void Learn_PublishesTheChangeThenTheNewTalent_AndSaves()
    {
        // Both handlers write to one list, since separate counters would not show which event came
        // first.
        var order = new List<string>();
        EventManager.Instance!.Subscribe<TalentChangeEvent>(_ => order.Add("change"));
        EventManager.Instance!.Subscribe<TalentLearnUpgradeEvent>(e => order.Add("learn " + e.Talent.StaticTalent.Id));
        var saves = _rig.Profile.Saves;

        Assert.True(Talents.Learn(_power));

        Assert.Equal(["change", "learn talent_power"], order);
        Assert.Equal(1, _rig.Profile.Saves - saves);
        // Level 0 already means learned; a talent not learned has no entry at all.
        Assert.Equal(0, Talents.GetTalent("talent_power")!.Level);
    }

    [Fact]
    public void Learn_IsRefused_ForALearnedTalent_ATooLowLevel_OrNoTalent()
    {
        Talents.Learn(_power);
        Assert.False(Talents.Learn(_power));
        Assert.False(Talents.AddTalent(_power));
        // The log texts are matched as written, so rewording either message breaks this test.
        Assert.True(_rig.Log.Contains("already learned or levl is to op!"));
        Assert.True(_rig.Log.Contains("Already learned!"));

        // Row 0 is the requirement for learning. Raising it to 3 puts it above the player's level
        // + 1, so Vigor is refused although it has not been learned.
        TalentsProvider.Instance.LevelList[0].MinimumLevel = 3;
        Assert.False(Talents.IsCanLearn(_vigor));
        Assert.False(Talents.Learn(_vigor));

        _rig.Log.ExpectError("talent is null");
        Assert.False(Talents.Learn(null));
        Assert.Single(Talents.TalentDictionary);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(5, 300)]
    public void Price_IsThePlayerLevelRowAtTheStepsTaken_OrTheLastRow(int steps, int price)
    {
        // A learned talent counts as level + 1 steps, so no steps means loading nothing. Level 1
        // makes two steps and picks row 2, price 300; level 4 makes five, past the three rows, and
        // gets the last one.
        if (steps > 0)
            Loaded(_power, steps - 1);

        Assert.Equal(steps, TalentsHelper.GetTotalAvaliableTalents());
        Assert.Equal(price, TalentsHelper.GetLevelTalentPrice());
    }

    /// <summary>
    /// The row's five values sit at indexes 0 to 4. Level 5, equal to the length, still gives the
    /// last value, and level 6 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 4f)]
    [InlineData(5, 5f)]
    [InlineData(6, 0f)]
    public void Value_IsTheImprovementAtTheLevel_AndZeroPastTheRow(int level, float value)
    {
        Assert.Equal(value, Loaded(_power, level).GetValue());
    }

    [Fact]
    public void Load_DropsUnknownIds_KeepsTheRecordsOrder_AndBuildsEachKind()
    {
        // The record's order differs from the provider's, so the key check below shows which one
        // is kept. The id talent_gone has no static talent and is dropped, and level -3 is raised
        // to 0.
        var record = new Dto.Talents
        {
            TalentsDictionary = new()
            {
                ["talent_vigor"] = new Dto.Talent { Id = "talent_vigor", Level = -3 },
                ["talent_gone"] = new Dto.Talent { Id = "talent_gone", Level = 1 },
                ["talent_time"] = new Dto.TalentTimeReward { Id = "talent_time", Level = 0 },
                ["talent_power"] = new Dto.Talent { Id = "talent_power", Level = 2 },
            },
        };

        var talents = new Core.Talents(record);

        Assert.Equal(["talent_vigor", "talent_time", "talent_power"], talents.TalentDictionary.Keys);
        Assert.Equal(0, talents.GetTalent("talent_vigor")!.Level);
        Assert.IsType<Core.TalentTimeReward>(talents.GetTalent("talent_time"));
        Assert.Null(talents.GetTalent(""));
        Assert.Equal(2, new Dto.Talents(talents).TalentsDictionary!["talent_power"].Level);
    }

    [Fact]
    public void Clear_ForgetsEveryTalent_AndSaves()
    {
        Talents.AddTalent(_power);
        // Counted after the set-up, so a save made by AddTalent cannot be mistaken for the one
        // from Clear.
        var saves = _rig.Profile.Saves;

        Talents.Clear();

        Assert.Empty(Talents.TalentDictionary);
        Assert.Equal(1, _rig.Profile.Saves - saves);
    }
}
