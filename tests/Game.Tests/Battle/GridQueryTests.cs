/*
 * Checks what a built grid answers: which cell belongs to a world position, which cells a movement
 * profile may use, and how changes during play reach the pathfinding grids. The builder keeps a
 * base grid and derives grids from it by settings; changes go into the derived grids and are
 * remembered for those built later, while the base cells stay as loaded. Tests load small drawn
 * levels through GridScene and mostly compare cells by identity. The overlay tests at the end
 * check colours, a test path and the number of squares drawn.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;
using MoveType = Duskwater.Ironvale.PathFinder.MoveType;

namespace Duskwater.Ironvale.Tests.Battle;

public class GridQueryTests
{
    // Ground along row 1 above a solid floor, air above; a stair cell at (5, 3).
    private static readonly string[] _floor =
    [
        ".......",
        ".....L.",
        ".......",
        ".......",
        "#######",
    ];

    /// <summary>
    /// The step is 1 in these scenes; rows sit half a step up, columns don't.
    /// </summary>
    private static Vector3 Centre(int x, int y) => new(x, y + 0.5f, 0f);

    /// <summary>
    /// Halves go to the even number, so 2.5 gives 2 and 3.5 gives 4. -0.5 gives 0 and so still
    /// falls inside the grid.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.49f, 2)]
    [InlineData(-0.5f, 0)]
    public void Position_RoundsHalfStepsToTheEvenColumn(float x, int column)
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        Assert.Equal(column, scene.Builder.GetGraphPositionByVector(new Vector3(x, 2.5f, 9f)).X);
    }

    /// <summary>
    /// The search widens a square around the start and scans it by columns from the left, each from
    /// the bottom. From (3, 2), radius 1 covers x 2 to 4 and y 1 to 3, so (2, 1) wins over the
    /// nearer (3, 1). From (3, 4), radius 2 meets the stair cell (5, 3) before radius 3 would meet
    /// the ground.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, 1)]
    [InlineData(1, 4, 0, 1)]
    [InlineData(3, 4, 5, 3)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(5, 3, 5, 3)]
    public void GetGraphByPosition_ReturnsTheFirstStandingCellOfTheSmallestSquare(int x, int y, int ex, int ey)
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var cell = scene.Builder.GetGraphByPosition(Centre(x, y), true);
        Assert.Same(scene.Cell(ex, ey), cell);
        Assert.Same(cell, scene.Builder.GetGraphByPosition(Centre(x, y), false));
        Assert.Same(cell, scene.Builder.GetPositionFree(Centre(x, y)));
    }

    [Fact]
    public void GetGraphByPosition_FarAboveTheGround_ReturnsTheAirCellItself()
    {
        // Ground row 1 is five rows below (2, 6), beyond the search, and the start cell is
        // returned rather than null.
        using var scene = GridScene.For(GridMap.Records(".....", ".....", ".....", ".....", ".....", ".....", ".....", "#####"));
        Assert.Same(scene.Cell(2, 6), scene.Builder.GetGraphByPosition(Centre(2, 6), true));
    }

    [Fact]
    public void GetGraphByPositionVerticalHorizontal_TakesAFreeAirCellAtOnce()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        Assert.Same(scene.Cell(3, 2), scene.Builder.GetGraphByPositionVerticalHorizontal(Centre(3, 2), true));
        // (2, 0) is solid. In the square of radius 1 column 1 comes first, and (1, 1) is its first
        // free cell.
        Assert.Same(scene.Cell(1, 1), scene.Builder.GetGraphByPositionVerticalHorizontal(Centre(2, 0), true));
    }

    /// <summary>
    /// Whichever side the point misses, the answer is the top right cell and not the nearest one: x
    /// = -3 also gives (6, 4).
    /// </summary>
    [Theory]
    [InlineData(-3f, 2.5f)]
    [InlineData(3f, 100f)]
    [InlineData(30f, 2.5f)]
    [InlineData(3f, -4f)]
    public void Queries_OutsideTheGrid_GiveTheCornerCell(float x, float y)
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var corner = scene.Cell(6, 4);
        Assert.Same(corner, scene.Builder.GetGraphByPosition(new Vector3(x, y, 0f), true));
        Assert.Same(corner, scene.Builder.GetGraphByPosition(new Vector3(x, y, 0f), false));
        Assert.Same(corner, scene.Builder.GetGraphByPositionVerticalHorizontal(new Vector3(x, y, 0f), true));
        Assert.Same(corner, scene.Builder.GetGraphPositionByVector(new Vector3(x, y, 0f)));
    }

    /// <summary>
    /// Unlike the queries above, this one clamps outside points to the nearest edge cell: (3, -9)
    /// starts at the solid (3, 0), and radius 1 then finds (2, 1). With horizontal false the ground
    /// cell (3, 1) is passed over for the air cell (2, 2), and with linked false the stair cell is
    /// refused even as the start.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f, false, true, 3, 1)]
    [InlineData(3f, 1.5f, false, false, 2, 2)]
    [InlineData(3f, 3.5f, false, true, 1, 1)]
    [InlineData(5f, 3.5f, true, true, 5, 3)]
    [InlineData(5f, 3.5f, false, true, 3, 1)]
    [InlineData(-50f, 1.5f, false, true, 0, 1)]
    [InlineData(3f, -9f, false, true, 2, 1)]
    public void GetGraphByPositionGround_FindsAFreeCellOfTheWantedKind(float x, float y, bool linked, bool horizontal, int ex, int ey)
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        Assert.Same(scene.Cell(ex, ey), scene.Builder.GetGraphByPositionGround(new Vector3(x, y, 0f), linked, horizontal));
    }

    [Fact]
    public void GetGraphByPositionGround_WithNothingWithinRadiusFour_GivesNothing()
    {
        using var scene = GridScene.For(GridMap.Records(".....", ".....", ".....", ".....", ".....", ".....", ".....", "#####"));
        // From row 6 the ground is 5 rows away and out of reach; from row 5 it is exactly 4 away.
        Assert.Null(scene.Builder.GetPositionGround(Centre(2, 6)));
        Assert.Same(scene.Cell(0, 1), scene.Builder.GetPositionGround(Centre(2, 5)));
    }

    [Fact]
    public void GetRandomGraph_PicksABaseCellFreeForTheProfile_OrTheFallback()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var walk = new PathFinder.Settings(MoveType.Walk, 0f, false, 0, true);
        var random = new RandomSource(7);
        for (var i = 0; i < 20; i++)
        {
            var cell = scene.Builder.GetRandomGraph(null, walk, random)!;
            Assert.Same(scene.Cell(cell.X, cell.Y), cell);
            Assert.Equal(1, cell.Y);
        }

        // Closes the whole level for the profile, so no cell qualifies and the fallback is
        // returned.
        scene.Builder.ChangeGraphs(scene.Builder.GraphsOriginalList, false);
        var fallback = scene.Cell(0, 0);
        Assert.Same(fallback, scene.Builder.GetRandomGraph(fallback, walk, random));
    }

    [Fact]
    public void CellChanges_WriteRawFlagsIntoEveryDerivedGrid_AndLeaveTheBaseAlone()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        // Both arrays are fetched before the changes and read after them, so the builder must
        // write into existing arrays and not replace them.
        var walk = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Walk, 0f, false, 0, true));
        var fly = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Fly, 0f, false, 0, true));
        var cell = scene.Cell(3, 1);

        scene.Builder.ChangeGraph(cell, false);
        Assert.False(walk[3, 1].IsFree);
        Assert.False(fly[3, 1].IsFree);
        Assert.True(cell.IsFree);

        // The flags are free, horizontal and isolate. They are written as given, not fitted to the
        // profile, so the air cell becomes horizontal in both grids.
        scene.Builder.ChangeGraphs([scene.Cell(3, 3)], true, true, true);
        Assert.True(walk[3, 3].IsFree);
        Assert.True(walk[3, 3].IsHorizontal);
        Assert.True(fly[3, 3].IsHorizontal);
        Assert.True(fly[3, 3].IsIsolate);
        Assert.False(scene.Cell(3, 3).IsHorizontal);

        scene.Builder.ChangeGraphs([new GraphSettings(cell, true, true, false), new GraphSettings(scene.Cell(3, 3), false, false, true)]);
        Assert.True(walk[3, 1].IsFree);
        Assert.False(walk[3, 3].IsFree);
        Assert.False(walk[3, 3].IsHorizontal);
    }

    [Fact]
    public void OnUpdateGraphs_IsRaisedAfterEachChange_EvenForAnEmptyList()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var raised = new List<List<Graph>>();
        // The list overloads must pass on the caller's own list; the single-cell and GraphSettings
        // overloads pass a list of the cells concerned.
        scene.Builder.OnUpdateGraphs += raised.Add;
        var empty = new List<Graph>();
        var pair = new List<Graph> { scene.Cell(1, 1), scene.Cell(2, 1) };

        scene.Builder.ChangeGraphs(empty, false);
        scene.Builder.ChangeGraphs(pair, false, true, false);
        scene.Builder.ChangeGraph(scene.Cell(4, 1), false);
        scene.Builder.ChangeGraphs([new GraphSettings(scene.Cell(1, 1), true, true, false)]);
        scene.Builder.ChangeGraphs(new List<GraphSettings>());

        Assert.Equal(5, raised.Count);
        Assert.Same(empty, raised[0]);
        Assert.Same(pair, raised[1]);
        Assert.Equal("[4:1]", GridMap.Coordinates(raised[2]));
        Assert.Equal("[1:1]", GridMap.Coordinates(raised[3]));
        Assert.Empty(raised[4]);
    }

    [Fact]
    public void DerivedGrid_FirstBuiltAfterADoorClosed_StartsClosed()
    {
        // A door column at x = 3 on the only ground row.
        using var scene = GridScene.For(GridMap.Records(_floor));
        // No derived grid has been requested yet, so the closed door can show in the walk grid
        // only if the builder remembers the change and applies it when building.
        var door = new List<Graph> { scene.Cell(3, 1), scene.Cell(3, 2) };
        scene.Builder.ChangeGraphs(door, false);

        var walk = new PathFinder.Settings(MoveType.Walk, 0f, false, 0, true);
        var grid = scene.Builder.GetGraphBySettings(walk);
        Assert.False(grid[3, 1].IsFree);
        // Row 1 is the only way on foot, so one closed cell leaves no path. The worth array is
        // indexed by cell coordinates and needs the grid's size, 7 by 5.
        Assert.Empty(scene.Builder.GetPath(scene.Cell(0, 1), scene.Cell(6, 1), walk, new GraphWorth[7, 5]));

        scene.Builder.ChangeGraphs(door, true, true, false);
        var crawl = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Crawl, 0f, false, 0, true));
        Assert.True(crawl[3, 1].IsFree);
        // (3, 2) is an air cell and is horizontal only through the change.
        Assert.True(crawl[3, 2].IsHorizontal);
        Assert.Equal(6, scene.Builder.GetPath(scene.Cell(0, 1), scene.Cell(6, 1), walk, new GraphWorth[7, 5]).Count);
    }

    [Fact]
    public void Rebuild_ForgetsCellChanges()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        scene.Builder.ChangeGraph(scene.Cell(3, 1), false);
        // The walk grid is first requested after the rebuild; if the change were still remembered,
        // (3, 1) would come out closed.
        scene.Builder.UpdateGraphsCurrent(false, false);

        var grid = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Walk, 0f, false, 0, true));
        Assert.True(grid[3, 1].IsFree);
    }

    [Fact]
    public void Overlay_ShowsFlagColoursChangesAndTestPaths()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var builder = scene.Builder;
        Assert.Null(builder.GetOverlayColor(0, 0));

        builder.ShowOverlay = true;
        // The four cells are, in order, solid, standing, air and stair.
        Assert.Equal(Color.Red.WithAlpha(0.5f), builder.GetOverlayColor(0, 0));
        Assert.Equal(Color.White.WithAlpha(0.5f), builder.GetOverlayColor(0, 1));
        Assert.Equal(Color.Yellow.WithAlpha(0.5f), builder.GetOverlayColor(3, 3));
        Assert.Equal(Color.Black.WithAlpha(0.5f), builder.GetOverlayColor(5, 3));

        builder.Settings = new PathFinder.Settings(MoveType.Walk, 0f, false, 0, true);
        // The ends are grid coordinates rounded to cells, so this one becomes (1, 1). Unlike the
        // result of GetPath, the stored path includes the start cell, hence three points.
        builder.From = new Vector2(0.7f, 1.2f);
        builder.To = new Vector2(3f, 1f);
        builder.FindPathEditor();
        Assert.Equal([new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(3, 1, 0)], builder.Path);
        Assert.Equal(Color.Green, builder.GetOverlayColor(3, 1));
        Assert.Equal(PathColor, builder.GetOverlayColor(2, 1));
        Assert.Contains("Test path points: 3", scene.Log.Infos);

        scene.Log.ExpectError("Test path needs free end cells");
        // (3, 0) is solid. The failed search leaves the previous path in place, so its count is
        // still 3.
        builder.To = new Vector2(3f, 0f);
        builder.FindPathEditor();
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("Test path needs free end cells", StringComparison.Ordinal));
        Assert.Contains("cant find path", scene.Log.Infos);
        Assert.Equal(3, builder.Path.Count);

        builder.ShowOverlay = false;
        Assert.Null(builder.GetOverlayColor(0, 0));
    }

    [Fact]
    public void Overlay_DrawsOneSquarePerCellThroughTheMainCamera()
    {
        using var scene = GridScene.For(GridMap.Records(_floor));
        var cameraObject = new GameObject(scene.Runtime, "Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(3f, 2.5f, -10f);
        cameraObject.AddComponent<Camera>();
        scene.Builder.ShowOverlay = true;

        var draw = new CountingDraw();
        foreach (var overlay in scene.Runtime.Rendering.OverlaysInOrder())
            overlay(draw);
        Assert.Equal(35, draw.Rects);
    }

    /// <summary>
    /// Counts filled rectangles and ignores other drawing calls, so an overlay drawn with quads
    /// would count as zero.
    /// </summary>
    private sealed class CountingDraw : IDraw2D
    {
        public int Rects { get; private set; }

        public int Width => 540;

        public int Height => 960;

        public void FillRect(Rect rect, Color color)
        {
            // A square without area would be counted though nobody could see it, so it fails here.
            Assert.True(rect.Width > 0f && rect.Height > 0f);
            Rects++;
        }

        public void FillRoundedRect(Rect rect, float radius, Color color) { }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) { }

        public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) { }

        public Vector2 MeasureText(string text, float size, bool bold = false) => Vector2.Zero;

        public void DrawQuad(Texture2D? texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uv, Color color) { }

        public void DrawGlyph(int codepoint, bool bold, ReadOnlySpan<Vector2> corners, Color color) { }

        public void PushClip(Rect rect) { }

        public void PopClip() { }
    }
}
