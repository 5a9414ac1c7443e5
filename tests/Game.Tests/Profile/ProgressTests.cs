/*
 * Checks how a player's stage progress is recorded, capped, loaded and saved. The constructor
 * fills the stage and level tables of a rig. Most tests then call AddProgress on the rig player's
 * progress and read the entry, the selected stage and the published events. The load tests build a
 * Core.Progress from a Dto.Progress record instead, and the save tests turn one back into a
 * record. The tables have to be filled first, because both recording and loading measure a level
 * number against the original levels of its stage.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so tables, progress and
    /// selection start afresh every time.
    /// </summary>
    private readonly EconomyRig _rig = new();

    public ProgressTests()
    {
        for (var n = 0; n < 4; n++)
        {
            // Stages 0 to 3 get five levels each, numbered 0 to 4, so 4 is the highest number
            // AddProgress can record there.
            _rig.Stage("stage_" + n, n);
            _rig.Levels("stage_" + n, 5);
        }
        // Stage 4 has original levels 0 to 2 and one more original level numbered 7, a wave level 5 and an extra level 6.
        _rig.Stage("stage_4", 4);
        _rig.Levels("stage_4", 3, (7, StageLevelCategory.Original), (5, StageLevelCategory.Wave), (6, StageLevelCategory.Extra));
        // The closed stage has levels like the others, so only its inactive flag can be the reason
        // when progress on it is refused.
        _rig.Stage("stage_closed", 5, active: false);
        _rig.Levels("stage_closed", 5);
    }

    public void Dispose() => _rig.Dispose();

    private Core.Progress Progress => _rig.Player.Progress;

    [Fact]
    public void NewProgress_HasNoOpenedStage_AndNoCompletedLevel()
    {
        Assert.Equal(0, Progress.GetLastOpenedStageNumber(StageType.Usual));
        Assert.Equal(0, Progress.GetLastCompletedLevelNumber(StageType.Usual));
        // The two numbers above are 0 for an empty progress and for an opened stage 0 alike; only
        // the missing entry tells them apart.
        Assert.Null(Progress.GetProgress(StageType.Usual, 0));
    }

    [Fact]
    public void AddProgress_OfANewStage_CreatesItsEntry_SelectsIt_AndMakesItTheLastOpened()
    {
        for (var n = 0; n < 3; n++)
            Progress.AddProgress("stage_" + n, 4);
        // Subscribing after the first three stages are recorded leaves stage_3 as the only source
        // of the counted event.
        var events = 0;
        EventManager.Instance!.Subscribe<StageLevelCompletedChangeEvent>(_ => events++);

        var entry = Progress.AddProgress("stage_3", 0);

        Assert.NotNull(entry);
        Assert.Equal(3, _rig.Player.SelectedStage);
        Assert.Equal(3, Progress.GetLastOpenedStageNumber(StageType.Usual));
        Assert.Equal(0, Progress.GetLastCompletedLevelNumber(StageType.Usual));
        Assert.Equal(4, Progress.StageProgressList.Count);
        Assert.Equal(1, events);
    }

    [Fact]
    public void AddProgress_OnAnOpenedStage_KeepsTheSelection_AndRemembersThePreviousValue()
    {
        Progress.AddProgress("stage_1", 0);
        // Recording stage_1 for the first time selected it. Moving the selection to 0 shows
        // whether a later record on the same stage would move it back.
        _rig.Player.SetSelectStage(0);

        var entry = Progress.AddProgress("stage_1", 3)!;
        Progress.AddProgress("stage_1", 1);

        Assert.Equal(0, _rig.Player.SelectedStage);
        // The entry goes through 0, 3 and 1, so the previous value is 3 and the last is 1: a lower
        // number replaces a higher one.
        Assert.Equal((3, 1), (entry.LastPrevStageLevelCompleted, entry.LastStageLevelCompleted));
        Assert.Same(entry, Progress.GetProgress(StageType.Usual, 1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    // Four original rows: a number at or past the count records the count minus 1.
    [InlineData(7, 3)]
    public void AddProgress_RecordsOriginalLevelNumbers_CappedBelowTheOriginalCount(int level, int recorded)
    {
        // Only original rows are counted. With the wave and extra rows the count would be six, and
        // level 7 would record 5 instead of 3.
        var entry = Progress.AddProgress("stage_4", level);

        Assert.Equal(recorded, entry!.LastStageLevelCompleted);
    }

    /// <summary>
    /// Numbers 5 and 6 exist in stage_4 only as a wave and an extra level, and 3 has no row at all.
    /// The last two rows name an inactive stage and one that is not in the table.
    /// </summary>
    [Theory]
    [InlineData("stage_4", 5)]
    [InlineData("stage_4", 6)]
    [InlineData("stage_4", 3)]
    [InlineData("stage_closed", 0)]
    [InlineData("stage_missing", 0)]
    public void AddProgress_OfAWaveOrExtraOnlyNumber_OrOfNoActiveStage_RecordsNothing(string stageId, int level)
    {
        var events = 0;
        EventManager.Instance!.Subscribe<StageLevelCompletedChangeEvent>(_ => events++);

        Assert.Null(Progress.AddProgress(stageId, level));

        Assert.Empty(Progress.StageProgressList);
        Assert.Empty(_rig.Player.Selections);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Load_CapsAtTheOriginalCount_AndDropsStagesNoLongerActive()
    {
        // The record mixes a number past the table, a null entry, an inactive stage and an unknown
        // one, and the good entries around them must still load in their order.
        var record = new Dto.Progress
        {
            StageProgressList =
            [
                new() { StageId = "stage_0", LastStageLevelCompleted = 9 },
                null!,
                new() { StageId = "stage_closed", LastStageLevelCompleted = 1 },
                new() { StageId = "stage_gone", LastStageLevelCompleted = 1 },
                new() { StageId = "stage_2", LastStageLevelCompleted = 3 },
            ],
        };

        var progress = new Core.Progress(record);

        Assert.Equal(["stage_0", "stage_2"], progress.StageProgressList.Select(p => p.StageId));
        // Capped at the count itself, one more than a record made now could hold.
        Assert.Equal(5, progress.GetProgress("stage_0")!.LastStageLevelCompleted);
        Assert.Equal(2, progress.GetLastOpenedStageNumber(StageType.Usual));
        Assert.Equal(3, progress.GetLastCompletedLevelNumber(StageType.Usual));
    }

    [Fact]
    public void SaveRecord_OfProgressPastTheTable_KeepsWhatWasSaved_UntilANewRecord()
    {
        // Played at the table's end, as a shorter or replaced table makes it; the save must not shrink with it.
        var progress = new Core.Progress(new Dto.Progress
        {
            StageProgressList =
            [
                new() { StageId = "stage_0", LastStageLevelCompleted = 9 },
                new() { StageId = "stage_gone", LastStageLevelCompleted = 6 },
                new() { StageId = "stage_1", LastStageLevelCompleted = 2 },
            ],
        });
        static string[] Saved(Core.Progress p) => [.. new Dto.Progress(p).StageProgressList!.Select(e => $"{e.StageId}={e.LastStageLevelCompleted}")];

        Assert.Equal(5, progress.GetProgress("stage_0")!.LastStageLevelCompleted);
        // Play uses 5 for stage_0 while the save still writes 9. The entry of the unknown stage is
        // not playable but is written too, after the loaded ones.
        Assert.Equal(["stage_0=9", "stage_1=2", "stage_gone=6"], Saved(progress));

        // A new record replaces the kept 9 even though 4 is lower; the unknown stage keeps its
        // saved 6.
        progress.AddProgress("stage_0", 4);

        Assert.Equal(["stage_0=4", "stage_1=2", "stage_gone=6"], Saved(progress));
    }

    [Fact]
    public void SaveRecord_KeepsTheEntriesInOrder_WithoutThePreviousValue()
    {
        // Stage 2 is recorded before stage 0, so the check below tells the order of recording from
        // an order by stage number.
        Progress.AddProgress("stage_2", 1);
        Progress.AddProgress("stage_0", 4);

        var record = new Dto.Progress(Progress);
        var reloaded = new Core.Progress(record);

        Assert.Equal(["stage_2", "stage_0"], reloaded.StageProgressList.Select(p => p.StageId));
        Assert.Equal([1, 4], reloaded.StageProgressList.Select(p => p.LastStageLevelCompleted));
        Assert.All(reloaded.StageProgressList, p => Assert.Equal(0, p.LastPrevStageLevelCompleted));
    }
}
