using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>
/// The probing build on a small level with step 1: a floor, a ledge on the left, a wall, a second ledge
/// past the wall, a far platform and a stair with a block in it. Cells are centred on whole x and on
/// y = row + 0.5; row 0 lies in the floor.
/// </summary>
public sealed class GridProbingTests
{
    private const string SceneName = "probe_1";

    private static BattleSceneGraphBuilder Probe(LevelContent level)
    {
        level.Runtime.Scenes.Register(SceneName, _ =>
        {
            var rt = level.Runtime;
            Box(rt, "Floor", Layers.WallSolid, new(-0.5f, -1f), new(20.5f, 1f));
            Box(rt, "LedgeA", Layers.WallSolid, new(-0.5f, 4f), new(6.5f, 5f));
            Box(rt, "Wall", Layers.Wall, new(12.5f, 1f), new(13.5f, 4f));
            Box(rt, "LedgeB", Layers.WallSolid, new(14.5f, 4f), new(16.5f, 5f));
            Box(rt, "FarPlatform", Layers.WallSolid, new(17.5f, 6f), new(18.5f, 7f));
            Box(rt, "StairBlock", Layers.WallSolid, new(9.5f, 3f), new(10.5f, 4f));
            var stair = Box(rt, "Stair", Layers.Link, new(9.75f, 1.25f), new(10.25f, 5.75f));
            stair.GetComponent<BoxCollider>()!.IsTrigger = true;
            stair.AddComponent<BattleFieldSceneWallStair>();

            var areaObject = new GameObject(rt, "Area");
            areaObject.Transform.Position = new Vector3(10f, 4.5f, 0f);
            var area = areaObject.AddComponent<BattleSceneGraphArea>();
            area.Size = new Vector3(20f, 9f, 1f);
            var go = new GameObject(rt, "GraphBuilder");
            go.SetActive(false);
            var graphs = new GameObject(rt, "Graphs", go.Transform);
            var builder = go.AddComponent<BattleSceneGraphBuilder>();
            builder.Area = area;
            builder.StepSize = 1f;
            builder.GraphTrans = graphs.Transform;
            go.SetActive(true);
        });
        level.Load(SceneName);
        return Instance!;
    }

    private static GameObject Box(GameRuntime rt, string name, int layer, Vector2 min, Vector2 max)
    {
        var go = new GameObject(rt, name) { Layer = layer };
        go.Transform.Position = new Vector3((min + max) / 2f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(max - min, 2f);
        return go;
    }

    private static bool HasWarp(Graph cell, int x, int y) => cell.Warps.Any(w => w.X == x && w.Y == y);

    [Fact]
    public void CreateGraphs_DerivesGroundWallFaceAirAndStairCells_FromTheColliders()
    {
        using var level = new LevelContent();
        var builder = Probe(level);
        var g = builder.GraphsOriginal!;

        Assert.Equal((21, 10), (builder.SizeX, builder.SizeY));
        Assert.False(builder.IsLoaded);
        Assert.False(builder.IsBaked);
        Assert.Contains("Create new ", level.Log.Infos);

        // Ground: free with a blocked cell below; not a wall face even beside the wall.
        Assert.All(new[] { g[3, 1], g[12, 1], g[3, 5] }, c => Assert.True(c is { IsFree: true, IsHorizontal: true, IsVertical: false }, $"{c} is ground"));
        Assert.False(g[3, 0].IsFree);
        // Wall faces on both sides of the wall, above the ground row.
        Assert.True(g[12, 2] is { IsVertical: true, IsHorizontal: false, IsIsolate: false });
        Assert.True(g[14, 2] is { IsVertical: true, IsHorizontal: false });
        // Open air: isolated and nothing else; touching the ledge only at a corner: neither.
        Assert.True(g[3, 7] is { IsFree: true, IsIsolate: true, IsHorizontal: false, IsVertical: false });
        Assert.True(g[7, 5] is { IsFree: true, IsIsolate: false, IsHorizontal: false, IsVertical: false });

        // The stair cell under a block ends up free, but the clearance around it was taken while it was blocked.
        Assert.True(g[10, 3] is { IsLinked: true, IsFree: true });
        Assert.Equal(2f, g[10, 3].NormalizeMin);
        Assert.Equal(0f, g[10, 2].NormalizeMin);
        Assert.All(Enumerable.Range(1, 5), y => Assert.True(g[10, y].IsLinked));
        Assert.False(g[9, 2].IsLinked);
        // The edge columns and rows never get clearance.
        Assert.Equal(0f, g[1, 7].NormalizeMin);
        Assert.Equal(2f, g[4, 7].NormalizeMin);

        // Stair partners would need neighbours, which come after the stair passes: every cell has none.
        Assert.All(builder.GraphsOriginalList, c => Assert.Empty(c.Links));
        var stair = builder.Links.Single();
        Assert.Equal([.. Enumerable.Range(1, 5).Select(y => (10, y))], stair.Links!.Select(p => (p.X, p.Y)).Order());

        Assert.Equal(8, g[5, 5].Neighborhood.Length);
        Assert.Equal(3, g[0, 0].Neighborhood.Length);
        // One probe per cell, named by its coordinates, under the hidden probe parent.
        Assert.Equal(21 * 10, builder.GraphTrans!.ChildCount);
        Assert.Same(builder.GraphsOriginalOverview[4, 7].GameObject, builder.GraphTrans.Find("4:7")!.GameObject);
        Assert.False(builder.GraphTrans.GameObject.ActiveSelf);
    }

    [Fact]
    public void CreateGraphs_GivesLedgeEdgesJumpsDownPastTheEdge_AndNoneToFarPlatforms()
    {
        using var level = new LevelContent();
        var g = Probe(level).GraphsOriginal!;

        // Right edge of the left ledge: the first ground below in each of the four columns past it.
        var right = g[6, 5];
        Assert.True(HasWarp(right, 7, 1) && HasWarp(right, 8, 1) && HasWarp(right, 9, 1), string.Join(" ", right.Warps.Select(w => w.ToString())));
        // Left edge of the second ledge: the column right past it is skipped (it is not column 0 or 1).
        var left = g[15, 5];
        Assert.True(HasWarp(left, 13, 4) && HasWarp(left, 12, 1) && HasWarp(left, 11, 1), string.Join(" ", left.Warps.Select(w => w.ToString())));
        Assert.False(HasWarp(left, 14, 1));
        // The far platform's ground is 12 units from the ledge's edge: out of reach.
        Assert.True(g[18, 7].IsHorizontal);
        Assert.False(HasWarp(right, 18, 7));
        // Cells in the middle of a floor have ground on both sides and jump nowhere sideways.
        Assert.DoesNotContain(g[3, 1].Warps, w => w.Y == 1);
    }

    public static TheoryData<string, string?, string?> UnusableFiles => new()
    {
        { "no file", null, null },
        { "an empty file", "", null },
        { "an unreadable file", "{ not a grid", "cant load" },
        { "one record too few", "short", "wront count 209:21:10" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void LevelWithoutAUsableGridFile_ProbesARealGrid(string file, string? text, string? error)
    {
        string probed;
        using (var reference = new LevelContent())
        {
            probed = WriteArchive(ToRecords(Probe(reference)));
        }
        if (text == "short")
        {
            var records = ParseArchive(probed);
            records.RemoveAt(records.Count - 1);
            text = WriteArchive(records);
        }

        using var level = new LevelContent();
        if (text is not null)
            level.GridFile(SceneName, text);
        if (error is not null)
            level.Log.ExpectError(error);
        if (file == "one record too few")
            level.Log.ExpectError("Err"); // neighbours naming the missing cell
        var builder = Probe(level);

        Assert.False(builder.IsLoaded, file);
        Assert.Equal(probed, WriteArchive(ToRecords(builder)));
        Assert.True(builder.GraphsOriginal![3, 1].IsHorizontal);
        Assert.Equal(21 * 10, builder.GraphTrans!.ChildCount);
    }

    private static List<GraphArchive> ToRecords(BattleSceneGraphBuilder builder) => ParseArchive(builder.Save()!.Value.Text);
}
