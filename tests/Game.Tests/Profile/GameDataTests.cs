/*
 * Pins down the stored form of a run and the rules of its setters. Each test builds its own run
 * from a stage name, a zero-based level and a level count, so no state passes between tests. The
 * JSON tests go through the shared Extensions helpers; the others call setters and read the
 * properties back. Goals tie several rules together, since setting a level can add one and
 * starting a level clears most of them.
 */
using Newtonsoft.Json.Linq;
using Xunit;
using Goal = Duskwater.Ironvale.Dto.GameData.Goal;

namespace Duskwater.Ironvale.Tests.Profile;

public class GameDataTests
{
    /// <summary>
    /// Compared as a sequence, so moving a property breaks the test just as renaming one does.
    /// IsLast is listed because it is written out, although reading ignores it.
    /// </summary>
    private static readonly string[] _keyOrder =
    [
        "ExperienceCurrent", "Level", "ItemDrop", "GoldDrop", "Health", "Stage", "StageLevel", "TotalStages",
        "Resurrected", "IsLevelCompleted", "IsLevelInitiated", "Goals", "AbilitiesEnd", "Abilities", "IsLast", "IsReCreate",
    ];

    /// <summary>
    /// Level 4 of 5 is the last, as levels count from zero, so IsLast is true. KillAll and LevelUp
    /// must appear as 3 and 6, in the order they were added.
    /// </summary>
    [Fact]
    public void Json_HasEveryKeyInOrder_WithGoalsAsNumbersAndNoTypeNames()
    {
        var run = new Dto.GameData("stage_1", 4, 5);
        run.AddGoals([Goal.KillAll, Goal.LevelUp]);
        run.AddDrop("item_armor_vest", 2);

        var text = Extensions.ToJson(run, Newtonsoft.Json.Formatting.Indented);
        var json = JObject.Parse(text);

        Assert.Equal(_keyOrder, json.Properties().Select(p => p.Name));
        Assert.Equal(new[] { 3, 6 }, json["Goals"]!.Values<int>());
        Assert.Equal(2, (int)json["ItemDrop"]!["item_armor_vest"]!);
        Assert.True((bool)json["IsLast"]!);
        Assert.DoesNotContain("$type", text);
        Assert.Contains("\n", text);
    }

    [Fact]
    public void ReadBack_KeepsEveryStoredFieldAndListOrder_AndIgnoresIsLast()
    {
        var run = new Dto.GameData("stage_2", 1, 3);
        run.SetHealth(140);
        run.SetExp(35);
        // Adds the LevelUp goal before AddGoals runs, which is why it comes first in the list that
        // is read back.
        run.SetLevel(2, true);
        run.AddGoldDrop(75);
        run.AddDrop("item_weapon_rifle", 3);
        run.AddGoals([Goal.GetReward, Goal.KillAll]);
        run.AddAbility("ability_b");
        run.AddAbility("ability_a");
        run.SetAbilityEnd("ability_a");
        run.SetResurrected(true);
        run.SetReCreatePlayer(true);
        run.SetInitializeLevel();
        var text = Extensions.ToJson(run, Newtonsoft.Json.Formatting.Indented);

        // IsLast is computed from the levels, whatever the text says.
        var back = Extensions.FromJson<Dto.GameData>(text.Replace("\"IsLast\": false", "\"IsLast\": true", StringComparison.Ordinal))!;

        // Comparing the whole text covers each stored field at once, and also shows that the
        // altered IsLast was dropped.
        Assert.Equal(text, Extensions.ToJson(back, Newtonsoft.Json.Formatting.Indented));
        Assert.Equal([Goal.LevelUp, Goal.GetReward, Goal.KillAll], back.Goals);
        Assert.Equal(["ability_b", "ability_a"], back.Abilities);
        Assert.False(back.IsLast);
    }

    /// <summary>
    /// AbilitiesEnd is absent from the text while the other three are null; both cases must give an
    /// empty list.
    /// </summary>
    [Fact]
    public void ReadBack_OfNullLists_GivesEmptyLists()
    {
        var back = Extensions.FromJson<Dto.GameData>("{\"Stage\":\"stage_1\",\"Goals\":null,\"ItemDrop\":null,\"Abilities\":null}")!;

        Assert.Empty(back.Goals);
        Assert.Empty(back.ItemDrop);
        Assert.Empty(back.Abilities);
        Assert.Empty(back.AbilitiesEnd);
        // These calls would throw if a null had been kept behind the property.
        back.AddGoal(Goal.Angel);
        back.AddDrop("x", 1);
    }

    /// <summary>
    /// A level-up not yet handled has to survive into the next level, while other goals belong to
    /// the level just left. Once LevelUp is removed, starting again leaves nothing.
    /// </summary>
    [Fact]
    public void SetStartLevel_KeepsOnlyAPendingLevelUp_AndClearsBothFlags()
    {
        var run = new Dto.GameData("stage_1", 0, 3);
        run.AddGoals([Goal.KillAll, Goal.LevelUp, Goal.GetReward]);
        run.SetInitializeLevel();
        run.SetCompleteLevel();

        run.SetStartLevel();

        Assert.Equal([Goal.LevelUp], run.Goals);
        Assert.False(run.IsLevelInitiated);
        Assert.False(run.IsLevelCompleted);

        run.RemoveGoal(Goal.LevelUp);
        run.AddGoal(Goal.Angel);
        run.SetStartLevel();
        Assert.Empty(run.Goals);
    }

    /// <summary>
    /// A run is over when health is zero or less, when the level has reached the total, or when the
    /// last level is completed. Level 2 of 3 therefore needs the completed flag, level 1 of 3 is
    /// not over even with it, and level 3 of 3 is over without it.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 100, false, false)]
    [InlineData(0, 3, 0, false, true)]
    [InlineData(2, 3, 100, false, false)]
    [InlineData(2, 3, 100, true, true)]
    [InlineData(1, 3, 100, true, false)]
    [InlineData(3, 3, 100, false, true)]
    [InlineData(0, 1, -5, false, true)]
    public void IsGameOver_ByHealthLevelAndCompletion(int stageLevel, int total, int health, bool completed, bool over)
    {
        var run = new Dto.GameData("stage_1", stageLevel, total);
        run.SetHealth(health);
        if (completed)
            run.SetCompleteLevel();

        Assert.Equal(over, run.IsGameOver());
    }

    /// <summary>
    /// Moves only while start + 1 is below the total: 0 of 3 goes to 1, but 2 of 3 stays. A level
    /// already past the end, such as 4 of 3, is left alone and not pulled back.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, 1)]
    [InlineData(1, 3, true, 2)]
    [InlineData(2, 3, false, 2)]
    [InlineData(0, 1, false, 0)]
    [InlineData(4, 3, false, 4)]
    public void NextStageLevel_StopsAtTheLastLevel(int start, int total, bool moved, int after)
    {
        var run = new Dto.GameData("stage_1", start, total);

        Assert.Equal(moved, run.NextStageLevel());
        Assert.Equal(after, run.StageLevel);
    }

    /// <summary>
    /// The goal needs both the flag and a level above zero. Repeating the same level does not queue
    /// it twice, and passing false changes the level silently.
    /// </summary>
    [Fact]
    public void SetLevel_AddsTheLevelUpGoalOnceAndNeverForLevelZero()
    {
        var run = new Dto.GameData("stage_1", 0, 3);
        run.SetLevel(0, true);
        Assert.Empty(run.Goals);

        run.SetLevel(2, true);
        run.SetLevel(2, true);
        Assert.Equal([Goal.LevelUp], run.Goals);
        Assert.Equal(2, run.Level);

        var quiet = new Dto.GameData("stage_1", 0, 3);
        quiet.SetLevel(3, false);
        Assert.Equal(3, quiet.Level);
        Assert.Empty(quiet.Goals);
    }

    /// <summary>
    /// Amounts add up, 2 + 3 for the item and 10 + 15 for gold, whereas abilities and goals behave
    /// as ordered sets.
    /// </summary>
    [Fact]
    public void DropsAndAbilities_Accumulate_WithoutDuplicates()
    {
        var run = new Dto.GameData("stage_1", 0, 3);
        run.AddDrop("item_weapon_rifle", 2);
        run.AddDrop("item_weapon_rifle", 3);
        run.AddGoldDrop(10);
        run.AddGoldDrop(15);
        run.AddAbility("a");
        run.AddAbility("a");
        run.SetAbilityEnd("a");
        run.SetAbilityEnd("a");
        run.AddGoal(Goal.Angel);
        run.AddGoal(Goal.Angel);

        Assert.Equal(5, run.ItemDrop["item_weapon_rifle"]);
        Assert.Equal(25, run.GoldDrop);
        Assert.Equal(["a"], run.Abilities);
        Assert.Equal(["a"], run.AbilitiesEnd);
        Assert.Equal([Goal.Angel], run.Goals);
    }

    /// <summary>
    /// Null counts as no goals and must not throw.
    /// </summary>
    [Fact]
    public void AddGoals_OfNull_AddsNothing()
    {
        var run = new Dto.GameData("stage_1", 0, 3);
        run.AddGoals(null);
        Assert.Empty(run.Goals);
    }
}
