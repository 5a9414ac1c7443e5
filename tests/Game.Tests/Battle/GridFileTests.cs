/*
 * Checks how the battle grid builder reads a level's grid file, saves it again, and probes the
 * level instead when the file can't be used. A typical test draws records with GridMap, turns them
 * into text with WriteArchive, may damage either, and passes the text to a GridScene whose Load
 * runs the builder. IsLoaded tells the outcomes apart: true means the file's cells are in use,
 * false that the grid was probed. Errors a test provokes are announced with ExpectError before the
 * call that logs them.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Xunit;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;

namespace Duskwater.Ironvale.Tests.Battle;

public class GridFileTests
{
    /// <summary>
    /// Rows are written top down, so the last string is y = 0. The two L cells are therefore (3, 3)
    /// and (3, 2), and 7 columns by 5 rows make 35 cells.
    /// </summary>
    private static readonly string[] _level =
    [
        ".......",
        "...L...",
        "..#L#..",
        ".......",
        "###.###",
    ];

    /// <summary>
    /// Adds what the drawing can't express: two warps that lead to each other, a link, a clearance
    /// and an entry cost, so that a value lost in loading or saving shows up in Describe.
    /// </summary>
    private static List<GraphArchive> LevelRecords()
    {
        var records = GridMap.Records(_level);
        records.Record(1, 1).Warps!.Add(new GraphCords(5, 1));
        records.Record(5, 1).Warps!.Add(new GraphCords(1, 1));
        records.Record(3, 3).Links!.Add(new GraphCords(3, 2));
        records.Record(2, 3).NormalizeMin = 2f;
        records.Record(4, 0).MultiplierDistance = 7;
        return records;
    }

    /// <summary>
    /// The division is cut, not rounded: 10 / 0.3 is 33.3 and 5 / 0.3 is 16.7, which give 33 + 1 =
    /// 34 columns and 16 + 1 = 17 rows.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0.5f, 21, 11)]
    [InlineData(10f, 5f, 0.3f, 34, 17)]
    [InlineData(6f, 4f, 1f, 7, 5)]
    public void Size_IsTheAreaOverTheStepCutTowardZeroPlusOne(float width, float height, float step, int sizeX, int sizeY)
    {
        var text = WriteArchive(GridMap.Open(sizeX, sizeY));
        using var scene = new GridScene(text, new Vector3(width, height, 1f), step).Load();

        Assert.True(scene.Builder.IsLoaded);
        Assert.Equal((sizeX, sizeY), (scene.Builder.SizeX, scene.Builder.SizeY));
        Assert.Contains("Graphs loaded", scene.Log.Infos);
    }

    [Fact]
    public void Load_PlacesCellsByTheAreaBox_OnlyRowsUseTheCentreOffsetAndTheHalfStep()
    {
        var text = WriteArchive(GridMap.Open(9, 5));
        using var scene = new GridScene(text, new Vector3(4f, 2f, 1f), 0.5f);
        // The callback changes the builder before the grid is built, so the moved area reaches the
        // cell positions.
        scene.Load(b =>
        {
            b.Area!.Transform.Position = new Vector3(2f, 3f, 7f);
            b.Area.Center = new Vector3(0.5f, 1f, 0f);
        });

        // x starts at 2 - 4 / 2 = 0 and gains 3 * 0.5, giving 1.5; the centre's 0.5 doesn't enter.
        // y starts at 3 + 1 - 2 / 2 = 3 and gains 2 * 0.5, giving ground height 4, and half a step
        // more gives 4.25. The area's z is dropped.
        var cell = scene.Cell(3, 2);
        Assert.Equal(new Vector3(1.5f, 4.25f, 0f), cell.Position);
        Assert.Equal(new Vector3(1.5f, 4f, 0f), cell.PositionGround);
        Assert.Equal(new Vector2(0f, 3.25f), scene.Builder.GetGraphPosition(0, 0));
        foreach (var c in scene.Builder.GraphsOriginalList)
            Assert.Equal((c.X, c.Y), scene.Builder.ToCoordinates(c.Position));
    }

    [Fact]
    public void Load_OfAShuffledFile_GivesTheSameGridAsTheSortedFile()
    {
        var sorted = LevelRecords();
        // The order differs on each run, so a failure here may not repeat.
        var shuffled = sorted.OrderBy(_ => Guid.NewGuid()).ToList();
        using var a = GridScene.For(sorted);
        using var b = GridScene.For(shuffled);

        Assert.Equal(Describe(a.Builder), Describe(b.Builder));
        Assert.Equal("[5:1]", GridMap.Coordinates(a.Cell(1, 1).Warps));
        Assert.Equal("[3:2]", GridMap.Coordinates(a.Cell(3, 3).Links));
        // The file names warps by coordinates only; loading must resolve them to the cell objects
        // of the same grid.
        Assert.Same(a.Cell(1, 1).Warps[0], a.Cell(5, 1));
        // Cells run column by column: index k is column k / 5 and row k % 5, so k = 7 is (1, 2).
        Assert.Equal(Enumerable.Range(0, 35).Select(k => (k / 5, k % 5)), a.Builder.GraphsOriginalList.Select(c => (c.X, c.Y)));
    }

    [Fact]
    public void Save_WritesCompactColumnMajorRecordsThatLoadBackToTheSameGrid()
    {
        using var first = GridScene.For(LevelRecords());
        var saved = first.Builder.Save();

        Assert.NotNull(saved);
        Assert.Equal("Assets/Resources/Data/Fields/level_test.txt", saved.Value.Path);
        Assert.Contains("Total saved graphs 35", first.Log.Infos);
        Assert.DoesNotContain('\n', saved.Value.Text);
        var json = JArray.Parse(saved.Value.Text);
        Assert.Equal(
            ["X", "Y", "IsHorizontal", "IsIsolate", "IsFree", "IsLinked", "IsVertical", "NormalizeMin", "Links", "Neighborhood", "Warps", "MultiplierDistance"],
            ((JObject)json[0]).Properties().Select(p => p.Name));
        // Cell (2, 3) sits at 2 * 5 + 3 = 13. It is the one with clearance 2, which must be
        // written with its fraction.
        Assert.Equal((2, 3), ((int)json[13]["X"]!, (int)json[13]["Y"]!));
        Assert.Contains("\"NormalizeMin\":2.0", saved.Value.Text);

        using var second = GridScene.For(LevelRecords(), saved.Value.Text);
        Assert.Equal(Describe(first.Builder), Describe(second.Builder));
    }

    [Theory]
    [InlineData("3")]
    [InlineData("3.0")]
    public void Load_ReadsClearanceWithOrWithoutAFraction(string written)
    {
        var records = GridMap.Open(3, 2);
        var text = WriteArchive(records).Replace("\"NormalizeMin\":0.0", "\"NormalizeMin\":" + written);
        using var scene = GridScene.For(records, text);
        Assert.Equal(3f, scene.Cell(0, 0).NormalizeMin);
    }

    [Fact]
    public void Load_IgnoresTypeNamesInTheFile()
    {
        var records = GridMap.Open(3, 2);
        // Puts a type entry in front of X. The check that follows guards the test itself: if the
        // record format changed, Replace would match nothing and the rest would pass without
        // testing anything.
        var text = WriteArchive(records).Replace("{\"X\":", "{\"$type\":\"System.IO.DirectoryInfo, System.Runtime\",\"X\":");
        Assert.Contains("$type", text);
        using var scene = GridScene.For(records, text);
        Assert.True(scene.Builder.IsLoaded);
        Assert.IsType<Graph>(scene.Cell(2, 1));
    }

    [Fact]
    public void Load_OneRecordShort_LogsTheCountsAndKeepsNoHalfGrid()
    {
        var records = GridMap.Open(4, 3);
        // Of 4 * 3 = 12 records 11 remain, and the error text gives records, columns and rows as
        // 11:4:3.
        records.RemoveAt(5);
        using var scene = new GridScene(WriteArchive(records), new Vector3(3f, 2f, 1f));
        scene.Log.ExpectError("wront count ");
        scene.Log.ExpectError("Err"); // neighbours of the missing cell
        scene.Load();

        // This message is logged for a short file too, so only IsLoaded shows that the grid is
        // usable.
        Assert.Contains("Graphs loaded", scene.Log.Infos);
        Assert.Contains("wront count 11:4:3", scene.Log.Errors);
        Assert.False(scene.Builder.IsLoaded);
        // Probed instead: every cell of the area, none of the file's.
        Assert.Equal(12, scene.Builder.GraphsOriginalOverviewList.Count);
        Assert.Same(scene.Builder.GraphsOriginalOverview[1, 2].Graph, scene.Cell(1, 2));
    }

    [Fact]
    public void Rebuild_FromABadFile_ProbesAFreshGrid_NotAHalfOne()
    {
        var records = GridMap.Open(4, 3);
        using var scene = GridScene.For(records);
        var old = scene.Builder.GraphsOriginal;

        records.RemoveAt(0);
        // Overwrites the file the scene reads. The cache must be cleared as well, or the earlier
        // text could be served again.
        File.WriteAllText(Path.Combine(scene.Runtime.Resources.ContentRoot, "Data", "Fields", GridScene.SceneName + ".txt"), WriteArchive(records));
        scene.Runtime.Resources.ClearCache();
        scene.Log.ExpectError("wront count 11:4:3");
        scene.Log.ExpectError("Err");
        // UpdateGraphs leaves a loaded grid alone, so the flag has to be reset before the file is
        // read again.
        scene.Builder.IsLoaded = false;
        scene.Builder.UpdateGraphs(false, false, false);

        Assert.NotSame(old, scene.Builder.GraphsOriginal);
        Assert.False(scene.Builder.IsLoaded);
        Assert.Equal(12, scene.Builder.GraphsOriginalOverviewList.Count);
        Assert.Same(scene.Builder.GraphsOriginalOverview[0, 0].Graph, scene.Cell(0, 0));
    }

    [Fact]
    public void Load_RefusesRecordsOutsideTheGridOrTwice_EvenWithTheRightCount()
    {
        var records = GridMap.Open(3, 2);
        // The count stays at 3 * 2 = 6, so only the check for repeated cells can catch this. The
        // overwritten cell is now missing, hence the second expected error for the lists that name
        // it.
        records[^1] = records[0];
        using var scene = new GridScene(WriteArchive(records), new Vector3(2f, 1f, 1f));
        scene.Log.ExpectError("comes twice");
        scene.Log.ExpectError("Err");
        scene.Load();
        Assert.False(scene.Builder.IsLoaded);
        Assert.Equal(6, scene.Builder.GraphsOriginalOverviewList.Count);
    }

    [Fact]
    public void Load_DropsNeighboursThatNameNoCell_WithAnError()
    {
        var records = GridMap.Open(3, 2);
        // Put in the middle of the list to show that the entries around it keep their order. A bad
        // neighbour is dropped and logged, but unlike a wrong count it doesn't make the builder
        // give up the file.
        records.Record(0, 0).Neighborhood!.Insert(1, new GraphCords(9, 9));
        using var scene = new GridScene(WriteArchive(records), new Vector3(2f, 1f, 1f));
        scene.Log.ExpectError("Err");
        scene.Load();

        Assert.True(scene.Builder.IsLoaded);
        Assert.Equal("[0:1] [1:0] [1:1]", GridMap.Coordinates(scene.Cell(0, 0).Neighborhood));
        Assert.Equal(["Err: [9:9] in the lists of [0:0] names no cell"], scene.Log.Errors);
    }

    [Fact]
    public void Load_ACellMissingFromManyLists_IsOneErrLineWithTheCount()
    {
        var records = GridMap.Open(4, 3);
        // An inner cell, so eight lists name it. Repeated errors are gathered into one line with a
        // count, while a single one, as in the test above, is written without it.
        records.Remove(records.Record(1, 1));
        using var scene = new GridScene(WriteArchive(records), new Vector3(3f, 2f, 1f));
        scene.Log.ExpectError("wront count ");
        scene.Log.ExpectError("Err");
        scene.Load();

        // All eight neighbours of [1:1] list it.
        Assert.Single(scene.Log.Errors, e => e.StartsWith("Err", StringComparison.Ordinal));
        Assert.Contains("Err (x8): coordinates that name no cell, the first [1:1] in the lists of [0:0]", scene.Log.Errors);
    }

    /// <summary>
    /// The limits are inclusive, as the accepted cost of 1000000 shows. NaN needs its own row
    /// because it compares false with both limits.
    /// </summary>
    [Theory]
    [InlineData(25, null, null)]
    [InlineData(1_000_000, null, null)]
    [InlineData(int.MaxValue - 5, null, "cell [1:0] has the entry cost 2147483642, outside 0 to 1000000")]
    [InlineData(-1, null, "cell [1:0] has the entry cost -1, outside 0 to 1000000")]
    [InlineData(0, "-1", "cell [1:0] has the clearance -1, outside 0 to 10000")]
    [InlineData(0, "1000000000.0", "cell [1:0] has the clearance 1E+09, outside 0 to 10000")]
    [InlineData(0, "NaN", "cell [1:0] has the clearance NaN, outside 0 to 10000")]
    public void Load_EntryCostsAndClearances_GiveTheCheaperPathOrARefusedFile(int cost, string? clearance, string? refusal)
    {
        var records = GridMap.Open(3, 2);
        records.Record(1, 0).MultiplierDistance = cost;
        // The 7 is only a marker that makes this cell's text unique, so the Replace below changes
        // no other record. A null clearance becomes 0.
        records.Record(1, 0).NormalizeMin = 7f;
        var text = WriteArchive(records);
        text = text.Replace("\"NormalizeMin\":7.0", "\"NormalizeMin\":" + (clearance ?? "0"));
        using var scene = new GridScene(text, new Vector3(2f, 1f, 1f));
        if (refusal is not null)
            scene.Log.ExpectError("Grid file refused");
        scene.Load();

        if (refusal is not null)
        {
            // The file's values are never used: the level is probed instead.
            Assert.Equal([$"Grid file refused: {refusal}."], scene.Log.Errors);
            Assert.False(scene.Builder.IsLoaded);
            // Rows with cost 0 test the clearance, and 0 could match an ordinary probed cell, so
            // this check skips them.
            Assert.DoesNotContain(scene.Builder.GraphsOriginalList, c => c.MultiplierDistance == cost && cost != 0);
            return;
        }
        var grid = scene.Builder.GraphsOriginal!;
        // Entering (1, 0) adds its cost to the straight way, so two diagonal steps over (1, 1) are
        // cheaper. The path leaves out the start cell.
        var path = PathFinder.FindPath(grid, grid[0, 0], grid[2, 0], new PathFinder.Settings(PathFinder.MoveType.Free, 0f, true, 0, true));
        Assert.Equal("[1:1] [2:0]", GridMap.Coordinates(path));
    }

    /// <summary>
    /// The last two rows are a truncated array and an object in place of an array. Both are logged
    /// as errors, yet end in the same probing as a missing file.
    /// </summary>
    [Theory]
    [InlineData(null, null)] // a level without a grid file is probed; that is no error
    [InlineData("", null)]
    [InlineData("[{\"X\":0,", "cant load")]
    [InlineData("{\"$type\":\"System.Object\",\"$values\":[]}", "cant load")]
    public void Load_WithoutAUsableFile_FallsBackToProbing(string? text, string? error)
    {
        using var scene = new GridScene(text, new Vector3(2f, 1f, 1f));
        if (error is not null)
            scene.Log.ExpectError(error);
        scene.Load();

        Assert.Contains("Create new ", scene.Log.Infos);
        Assert.DoesNotContain("Graphs loaded", scene.Log.Infos);
        Assert.False(scene.Builder.IsLoaded);
        if (error is not null)
            Assert.Contains(scene.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("level.one")]
    [InlineData("Fields/level")]
    [InlineData("level one")]
    public void Load_RefusesSceneNamesThatAreNotPlainNames(string sceneName)
    {
        // The file itself is valid, so only the name can cause the refusal. The name becomes part
        // of the file's path, and a dot, slash or space in it is turned down.
        using var scene = new GridScene(WriteArchive(GridMap.Open(3, 2)), new Vector3(2f, 1f, 1f), sceneName: sceneName);
        scene.Log.ExpectError("Grid file refused");
        scene.Load();

        Assert.Contains(scene.Log.Errors, e => e.Contains(sceneName, StringComparison.Ordinal));
        Assert.Contains("Create new ", scene.Log.Infos);
        Assert.False(scene.Builder.IsLoaded);
    }

    [Fact]
    public void UpdateGraphs_OnALoadedGrid_DoesNothing()
    {
        using var scene = GridScene.For(GridMap.Open(3, 2));
        var grid = scene.Builder.GraphsOriginal;
        scene.Builder.UpdateGraphs(false, true, true);

        Assert.Same(grid, scene.Builder.GraphsOriginal);
        // A second read would log the message again, so exactly one entry shows that the call
        // returned early.
        Assert.Single(scene.Log.Infos, "Graphs loaded");
        Assert.True(scene.Builder.IsBaked);
    }

    [Fact]
    public void Start_SwitchesTheProbeParentOff_AndFindsTheBuilderAsInstance()
    {
        using var scene = new GridScene(WriteArchive(GridMap.Open(3, 2)), new Vector3(2f, 1f, 1f));
        // Set in the callback so that the parent is in place when the builder starts and switches
        // it off.
        scene.Load(b => b.GraphTrans = new Engine.GameObject(scene.Runtime, "Probes").Transform);

        Assert.False(scene.Builder.GraphTrans!.GameObject.ActiveSelf);
        Assert.Same(scene.Builder, BattleSceneGraphBuilder.Instance);
    }

    /// <summary>
    /// Writes one line per cell so that grids made of different objects can be compared by value.
    /// The order of cells and list entries counts. PositionGround isn't included, and a new cell
    /// field must be added here before the comparisons notice it.
    /// </summary>
    private static string Describe(BattleSceneGraphBuilder builder) => string.Join("\n", builder.GraphsOriginalList.Select(c =>
        $"{c} {c.IsFree} {c.IsHorizontal} {c.IsIsolate} {c.IsLinked} {c.IsVertical} {c.NormalizeMin} {c.MultiplierDistance} {c.Position} " +
        $"n {GridMap.Coordinates(c.Neighborhood)} w {GridMap.Coordinates(c.Warps)} l {GridMap.Coordinates(c.Links)}"));
}
