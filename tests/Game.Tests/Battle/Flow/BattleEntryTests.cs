/*
 * Calls the application's battle entries, the level initializer and the checkpoint helper
 * directly, then reads the outcome from three places: the callbacks counted here, the stored run
 * behind Run, and the scene manager's IsLoading. Energy is set before a start and compared after
 * it, so a charge shows as a difference. Errors a test provokes are announced to the log with
 * ExpectError before the call that logs them.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The application's battle entries and the level initializer, on a started game at its first screen.</summary>
public sealed class BattleEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the game, the counters and the
    /// flag list start fresh and Dispose ends that one game.
    /// </summary>
    private readonly StartupRig _rig = new StartupRig().Started();
    private int _done;
    private int _failed;
    private readonly List<bool> _doneFlags = [];

    private App App => _rig.App;

    private Core.Player Player => _rig.Player;

    private void Failed() => _failed++;

    private void Done() => _done++;

    /// <summary>
    /// The overload is picked by the callback type a method takes: StartBattleScene gets the plain
    /// one, while EndBattleScene and the initializer get this one. The list keeps both how often it
    /// was called and with what.
    /// </summary>
    private void Done(bool over) => _doneFlags.Add(over);

    private static Dto.GameData? Run => Dto.GameData.Get();

    private int Energy => Player.Energy.Counter!.Current;

    /// <summary>
    /// Empties the counter before filling it, so the result does not depend on what the new profile
    /// held; the assert stops a test whose starting amount did not take.
    /// </summary>
    private void SetEnergy(int value)
    {
        Player.Energy.RemoveEnergy(Energy);
        Player.Energy.AddEnergy(value, false);
        Assert.Equal(value, Energy);
    }

    [Fact]
    public void StartBattleScene_UnknownStageOrNoLevels_LogsTheEmptyDataLine_AndFails()
    {
        // A stage that exists but has no levels, next to an id that is in no table: both must end
        // in the same error line, the second with its places left blank.
        StageProvider.Instance.ItemList.Add(new Static.Stage { Id = "stage_bare", Number = 41, Type = StageType.Usual, Status = true });
        _rig.T.Log.ExpectError("scene data or level data is empty");

        App.StartBattleScene(Failed, Done, "stage_bare", 0, null);
        App.StartBattleScene(Failed, Done, "stage_nowhere", 0, null);

        Assert.Contains(_rig.T.Log.Errors, e => e == "[0 lvl data / stage data stage_bare] scene data or level data is empty ");
        Assert.Contains(_rig.T.Log.Errors, e => e == "[ lvl data / stage data ] scene data or level data is empty ");
        Assert.Equal((2, 0), (_failed, _done));
        Assert.Null(Run);
    }

    [Fact]
    public void Tutorial_StartsWithoutTouchingEnergy_AndLoadsItsLevel()
    {
        // With nothing to spend, a start that charged for the tutorial could not succeed.
        SetEnergy(0);

        App.StartBattleScene(Failed, Done, StageType.Tutorial, 0, 0, null);

        Assert.Equal((0, 1), (_failed, _done));
        Assert.Equal(0, Energy);
        Assert.Equal(("tutorial_0", 0, 2), (Run!.Stage, Run.StageLevel, Run.TotalStages));
        _rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        _rig.T.RunUntil(() => _rig.CurrentScene == "tutorial_0_0", "the tutorial's first level", 300);
    }

    /// <summary>
    /// The cost is 5: 5 leaves 0, 6 leaves 1, and 4 is too little, so the start fails and the 4
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(6, true, 1)]
    [InlineData(4, false, 4)]
    public void UsualStart_TakesExactlyTheCost_OrFailsBelowIt(int energy, bool starts, int left)
    {
        SetEnergy(energy);

        App.StartBattleScene(Failed, Done, StageType.Usual, 0, 0, null);

        Assert.Equal(starts ? (0, 1) : (1, 0), (_failed, _done));
        Assert.Equal(left, Energy);
        Assert.Equal(starts, Run is not null);
        Assert.Equal(starts, SceneManager.Instance!.IsLoading);
        if (!starts)
            Assert.Contains(_rig.T.Log.Infos, i => i == "Not energy :5");
    }

    [Fact]
    public void UnlimitedEnergyBuff_StartsForNothing()
    {
        SetEnergy(0);
        Player.Buffs.AddBuff(Core.Buffs.UnlimitedEnergy, 3600);

        App.StartBattleScene(Failed, Done, StageType.Usual, 0, 0, null);

        Assert.Equal((0, 1, 0), (_failed, _done, Energy));
    }

    [Fact]
    public void Start_KeepsTheGoalsGiven_AndTheProfileHealthWithoutItsFraction()
    {
        // 99.7 must arrive in the run as 99: the fraction is cut off, not rounded up to 100.
        Player.StatsController.SetStatValue(StatType.Health, 99.7f);

        App.StartBattleScene(Failed, Done, "stage_0", 0, [Dto.GameData.Goal.CheckPoint]);

        Assert.Equal([Dto.GameData.Goal.CheckPoint], Run!.Goals);
        Assert.Equal(99, Run.Health);
    }

    [Fact]
    public void Start_OfALevelTheStageDoesNotHave_FailsOnce_GivesTheEnergyBack_AndLoadsNothing()
    {
        SetEnergy(10);
        _rig.T.Log.ExpectError("Initialize failed");

        App.StartBattleScene(Failed, Done, StageType.Usual, 0, 57, null);

        Assert.Equal((1, 0), (_failed, _done));
        Assert.Equal(10, Energy);
        Assert.Null(Run);
        Assert.False(SceneManager.Instance!.IsLoading);
    }

    [Fact]
    public void EndBattleScene_WithoutARun_SaysSo_AndFails()
    {
        _rig.T.Log.ExpectError("Game data is null");

        App.EndBattleScene(Failed, Done);

        Assert.Equal((1, 0), (_failed, _doneFlags.Count));
    }

    [Fact]
    public void InitializeNext_OnTheLastLevel_IsDoneOnceWithTrue_AndStaysThere()
    {
        // Levels count from 0, so level 1 of 2 is the last one. There is nothing to move to: the
        // callback gets true and StageLevel stays 1.
        var run = new Dto.GameData("tutorial_0", 1, 2);
        run.Save();

        new InitializeBattleSceneController().InitializeNext(run, Done, Failed);

        Assert.Equal([true], _doneFlags);
        Assert.Equal((0, 1), (_failed, run.StageLevel));
        Assert.False(SceneManager.Instance!.IsLoading);
    }

    [Fact]
    public void InitializeNext_MovesOnAndLoads_ButALevelWithoutAScene_FailsOnceAndLeavesTheRun()
    {
        var run = new Dto.GameData("tutorial_0", 0, 2);
        run.Save();
        new InitializeBattleSceneController().InitializeNext(run, Done, Failed);
        Assert.Equal([false], _doneFlags);
        Assert.Equal(1, run.StageLevel);
        Assert.True(SceneManager.Instance!.IsLoading);

        // Cleared so that the final count covers the second call alone.
        _doneFlags.Clear();
        // This run claims five levels, so level 2 is within its range, but the tutorial has no
        // scene for it. The failure must come before StageLevel moves on from 1.
        var broken = new Dto.GameData("tutorial_0", 1, 5);
        _rig.T.Log.ExpectError("has no scene for level 2");
        new InitializeBattleSceneController().InitializeNext(broken, Done, Failed);

        Assert.Equal((1, 0, 1), (_failed, _doneFlags.Count, broken.StageLevel));
    }

    [Fact]
    public void InitializeCurrent_OfARunThatIsOver_IsDoneWithTrue_AndLoadsNothing()
    {
        // Level 3 of 10 leaves plenty to play; it is the zero health that makes this run over.
        var run = new Dto.GameData("stage_0", 3, 10);
        run.SetHealth(0);

        new InitializeBattleSceneController().InitializeCurrent(run, Done, Failed);

        Assert.Equal([true], _doneFlags);
        Assert.False(SceneManager.Instance!.IsLoading);
    }

    [Fact]
    public void CheckpointStart_RunsFromTheStoredLevel_WithTheCheckpointGoal_AndNeedsAStoredOne()
    {
        Assert.False(CheckpointHelper.Start("stage_0", 0));
        CheckpointHelper.Save("stage_0", 4);

        // Passed 9 with 4 stored, the run starts at level 4.
        Assert.True(CheckpointHelper.Start("stage_0", 9));

        Assert.Equal(4, Run!.StageLevel);
        Assert.Equal([Dto.GameData.Goal.CheckPoint], Run.Goals);
        Assert.Contains(_rig.T.Log.Infos, i => i == "loaded ok stage_0:4");
    }

    public void Dispose() => _rig.Dispose();
}
