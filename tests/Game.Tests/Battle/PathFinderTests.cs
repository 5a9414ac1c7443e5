/*
 * Pins down the path search, the neighbour lists and the straight line runs, mostly as exact cell
 * sequences on small grids drawn as text. GridMap.Cells turns rows of '.' (free) and '#' (blocked)
 * into cells, top row first with the highest y, and GridMap.Coordinates turns a result into
 * "[x:y]" text for comparison. Paths leave out the start cell and end with the goal. Tests that
 * inspect a search's bookkeeping pass in a GraphWorth array from NewWorth, and the random test
 * compares it cell by cell with that of InsertionOrderedPathFinder.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle;

public class PathFinderTests
{
    /// <summary>
    /// The same settings serve every search here. Whether diagonal steps are taken depends on the
    /// neighbour lists built with the grid, that is on the bool given to GridMap.Cells.
    /// </summary>
    private static readonly PathFinder.Settings _anyProfile = new(PathFinder.MoveType.Free, 0f, true, 0, true);

    private static List<Graph> Find(Graph[,] grid, int fx, int fy, int tx, int ty) =>
        PathFinder.FindPath(grid, grid[fx, fy], grid[tx, ty], _anyProfile);

    [Theory]
    [InlineData(0, 0, 3, 1, 34)]
    [InlineData(2, 5, 2, 9, 40)]
    [InlineData(4, 4, 0, 0, 56)]
    [InlineData(1, 1, 1, 1, 0)]
    public void GetHeuristicDistance_IsOctile(int fx, int fy, int tx, int ty, int expected)
    {
        var grid = GridMap.Cells(true, "..........", "..........", "..........", "..........", "..........", "..........", "..........", "..........", "..........", "..........");
        // A straight step counts 10 and a diagonal one 14. From (0, 0) to (3, 1) that is one
        // diagonal and two straight steps, 14 + 20 = 34; from (4, 4) to (0, 0) it is 4 * 14 = 56.
        Assert.Equal(expected, PathFinder.GetHeuristicDistance(grid[fx, fy], grid[tx, ty]));
    }

    [Theory]
    [InlineData(true, 0, 0, 2, 2, "[1:1] [2:2]")]
    [InlineData(true, 0, 0, 4, 0, "[1:0] [2:0] [3:0] [4:0]")]
    [InlineData(true, 2, 2, 2, 2, "")]
    // Equal totals and heuristics: the cell added later wins, so the step right comes before the step up.
    [InlineData(false, 0, 0, 1, 1, "[1:0] [1:1]")]
    public void FindPath_OnAnOpenGrid(bool diagonal, int fx, int fy, int tx, int ty, string expected)
    {
        var grid = GridMap.Cells(diagonal, ".....", ".....", ".....");
        // In the case without diagonals, (0, 1) is listed before (1, 0) and both total 10 + 10 =
        // 20, so the tie rule alone decides the expected path.
        Assert.Equal(expected, GridMap.Coordinates(Find(grid, fx, fy, tx, ty)));
    }

    [Fact]
    public void FindPath_GoesAroundWalls()
    {
        var grid = GridMap.Cells(true,
            ".....",
            ".###.",
            ".#...",
            ".#.#.",
            "...#.");
        var path = Find(grid, 2, 2, 4, 0);
        // The step from (3, 2) to (4, 1) passes the corner of the blocked cell (3, 1), so a
        // diagonal needs only its target to be free, not both cells beside it.
        Assert.Equal("[3:2] [4:1] [4:0]", GridMap.Coordinates(path));
    }

    [Fact]
    public void FindPath_ToAnUnreachableGoal_IsEmpty_AfterExpandingTheReachableRegion()
    {
        var grid = GridMap.Cells(true,
            "..#..",
            "..#..",
            "..#..");
        // Passed in so that the parents set by the search can be read after it has failed.
        var worth = NewWorth(grid);
        var path = PathFinder.FindPath(grid, grid[0, 1], grid[4, 1], _anyProfile, worth);

        Assert.Empty(path);
        // The region left of the wall has six cells; the five besides the start must have been
        // reached from some other cell.
        for (var x = 0; x < 2; x++)
            for (var y = 0; y < 3; y++)
                if ((x, y) != (0, 1))
                    Assert.NotNull(worth[x, y].Parent);
        // This cell is free but lies behind the wall, so the search must have left it untouched.
        Assert.Null(worth[3, 1].Parent);
    }

    [Fact]
    public void FindPath_NeverEntersABlockedGoal_ButStartsFromABlockedStart()
    {
        var grid = GridMap.Cells(true, "#..#");
        // Both ends of the row are blocked. As a goal such a cell gives an empty path, while as a
        // start it can still be left.
        Assert.Empty(Find(grid, 1, 0, 3, 0));
        Assert.Equal("[1:0] [2:0]", GridMap.Coordinates(Find(grid, 0, 0, 2, 0)));
    }

    [Theory]
    [InlineData(15, "[1:0] [2:0]")]
    [InlineData(25, "[0:1] [1:1] [2:1] [2:0]")]
    [InlineData(1_000_000, "[0:1] [1:1] [2:1] [2:0]")]
    [InlineData(int.MaxValue - 5, "[0:1] [1:1] [2:1] [2:0]")]
    [InlineData(int.MaxValue, "[0:1] [1:1] [2:1] [2:0]")]
    public void FindPath_AddsTheEntryCostOfEachCell_WithoutOverflow(int cost, string path)
    {
        var grid = GridMap.Cells(false, "...", "...");
        // The cell lies in the middle of the direct way, which costs 20 plus this value; the
        // detour over the upper row costs 40. So 15 gives 35 and keeps the direct way, while 25
        // gives 45 and loses. Near int.MaxValue a wrapped sum would turn negative and make the
        // direct way look cheapest.
        grid[1, 0].MultiplierDistance = cost;
        Assert.Equal(path, GridMap.Coordinates(Find(grid, 0, 0, 2, 0)));
    }

    /// <summary>A search into a list kept from the last one: the old path goes, the new one is the fresh search's, and a blocked goal leaves it empty.</summary>
    [Fact]
    public void FindPath_IntoAKeptList_ReplacesWhatItHeld()
    {
        var grid = GridMap.Cells(true, "......", "..#...", "..#...", "......");
        var kept = new List<Graph>();
        // Each call gets fresh bookkeeping but the same list, so anything left over in the result
        // can only come from the list.
        List<Graph> Into(int fx, int fy, int tx, int ty) => PathFinder.FindPath(grid, grid[fx, fy], grid[tx, ty], _anyProfile, NewWorth(grid), kept);

        Assert.Same(kept, Into(0, 0, 5, 0));
        Assert.Equal(GridMap.Coordinates(Find(grid, 0, 0, 5, 0)), GridMap.Coordinates(kept));
        Into(5, 2, 0, 1);
        Assert.Equal(GridMap.Coordinates(Find(grid, 5, 2, 0, 1)), GridMap.Coordinates(kept));
        // The list has to hold a path before the next search, or its being empty afterwards would
        // not show that it was cleared.
        Assert.NotEmpty(kept);
        // The cell (2, 1) is one of the two blocked ones.
        Into(0, 0, 2, 1);
        Assert.Empty(kept);
    }

    [Fact]
    public void RestrictPath_FollowsParentsBackToTheStart()
    {
        var grid = GridMap.Cells(true, "....");
        var worth = NewWorth(grid);
        worth[3, 0].Parent = grid[2, 0];
        worth[2, 0].Parent = grid[1, 0];
        worth[1, 0].Parent = grid[0, 0];
        // The parents lead from (3, 0) back to (0, 0), but the walk stops at the given start (1,
        // 0) and leaves it out. The result runs forward, from the start's side to the goal.
        Assert.Equal("[2:0] [3:0]", GridMap.Coordinates(PathFinder.RestrictPath(grid[1, 0], grid[3, 0], worth)));
        // Equal ends give an empty path even though this cell has a parent set.
        Assert.Empty(PathFinder.RestrictPath(grid[3, 0], grid[3, 0], worth));
    }

    [Theory]
    [InlineData(2, 2, 2, 24)]
    [InlineData(2, 2, 1, 8)]
    [InlineData(0, 0, 1, 3)]
    [InlineData(0, 0, 2, 8)]
    public void GetNeighborhood_BySize_ListsTheFreeCellsOfTheFullSquare(int x, int y, int size, int expected)
    {
        var grid = GridMap.Cells(true, ".....", ".....", ".....", ".....", ".....");
        // The square around the cell has (2 * size + 1) squared cells, less the centre: 24 for
        // size 2 and 8 for size 1. Cells outside the grid drop out, so the corner (0, 0) has 3 at
        // size 1 and 8 at size 2.
        Assert.Equal(expected, PathFinder.GetNeighborhood(x, y, grid, size).Count);
        grid[x + 1, y].IsFree = false;
        // The count falls by one on the next call, so the list follows the current IsFree values.
        Assert.Equal(expected - 1, PathFinder.GetNeighborhood(x, y, grid, size).Count);
    }

    [Fact]
    public void GetNeighborhood_BySize_ScansColumnOffsetsOuter()
    {
        var grid = GridMap.Cells(true, "...", "...", "...");
        // The x offset changes slowest and the centre is left out. The order is worth keeping,
        // since the order in which cells are added settles ties in a search.
        Assert.Equal("[0:0] [0:1] [0:2] [1:0] [1:2] [2:0] [2:1] [2:2]", GridMap.Coordinates(PathFinder.GetNeighborhood(1, 1, grid, 1)));
    }

    [Theory]
    [InlineData(true, 1, 1, "[0:0] [0:1] [0:2] [1:0] [1:2] [2:0] [2:1] [2:2]")]
    [InlineData(false, 1, 1, "[0:1] [1:0] [1:2] [2:1]")]
    [InlineData(true, 0, 0, "[0:1] [1:0] [1:1]")]
    public void GetNeighborhood_Adjacent_IncludesBlockedCells(bool diagonal, int x, int y, string expected)
    {
        var grid = GridMap.Cells(true, "###", "###", "###");
        // A bool as the last argument picks the overload for directly adjacent cells. Unlike the
        // one that takes a size, it lists blocked cells too, so a caller has to check IsFree
        // itself.
        Assert.Equal(expected, GridMap.Coordinates(PathFinder.GetNeighborhood(x, y, grid, diagonal)));
    }

    [Theory]
    [InlineData(1, 1, 1, 2, true)]
    [InlineData(1, 1, 3, 1, true)]
    [InlineData(1, 1, 2, 2, false)]
    public void CheckDiagonal_IsTrueForASharedColumnOrRow(int ax, int ay, int bx, int by, bool expected)
    {
        var grid = GridMap.Cells(true, "....", "....", "....");
        // True means that the two cells are in line, not diagonal to each other; they need not be
        // adjacent, as (1, 1) and (3, 1) show.
        Assert.Equal(expected, PathFinder.CheckDiagonal(grid[ax, ay], grid[bx, by]));
    }

    // Grid of 6 x 5; the cell (4, 3) is blocked.
    [Theory]
    [InlineData("x-", 1, 2, "")]
    [InlineData("x+", 4, 2, "[5:2]")]
    [InlineData("x-", 4, 2, "[3:2] [2:2] [1:2]")]
    [InlineData("x+", 1, 3, "[2:3] [3:3]")]
    [InlineData("y-", 2, 1, "")]
    [InlineData("y-", 2, 4, "[2:3] [2:2] [2:1]")]
    [InlineData("y+", 2, 1, "[2:2] [2:3] [2:4]")]
    [InlineData("5,0", 1, 2, "[2:2] [3:2] [4:2] [5:2]")]
    [InlineData("1,0", 1, 2, "[2:2] [3:2] [4:2] [5:2]")]
    [InlineData("0,-3", 2, 3, "[2:2] [2:1]")]
    [InlineData("2,1", 1, 1, "")]
    [InlineData("0,0", 1, 1, "")]
    [InlineData("-1,-1", 4, 4, "[3:3] [2:2] [1:1]")]
    [InlineData("1,1", 0, 0, "[1:1] [2:2] [3:3] [4:4]")]
    [InlineData("1,-1", 3, 2, "[4:1]")]
    [InlineData("-1,1", 5, 0, "[4:1] [3:2] [2:3] [1:4]")]
    [InlineData("1,1", 1, 0, "[2:1] [3:2]")]
    [InlineData("1,1 all", 1, 0, "[2:1] [3:2] [4:3] [5:4]")]
    public void LineRuns_StopAtBlockedCellsAndNeverReachIndexZeroOnADecreasingSide(string direction, int x, int y, string expected)
    {
        var grid = GridMap.Cells(true,
            "......",
            "....#.",
            "......",
            "......",
            "......");
        var from = grid[x, y];
        // The text selects the method and its arguments. "1,1 all" needs its own arm because it
        // passes false, which lets the run go through the blocked (4, 3) as far as (5, 4); the
        // default arm passes true and stops at (3, 2).
        var run = direction switch
        {
            "x-" => PathFinder.GetLinePathByX(grid, from, false),
            "x+" => PathFinder.GetLinePathByX(grid, from, true),
            "y-" => PathFinder.GetLinePathByY(grid, from, false),
            "y+" => PathFinder.GetLinePathByY(grid, from, true),
            "1,1 all" => PathFinder.GetLinePath(grid, from, 1, 1, false),
            _ => PathFinder.GetLinePath(grid, from, int.Parse(direction.Split(',')[0]), int.Parse(direction.Split(',')[1]), true),
        };
        // A rising run may end on the last index, but a falling one stops at 1: from (4, 4) down
        // the diagonal, (1, 1) is the last cell. Along an axis the size of the step does not
        // matter, so "5,0" equals "1,0". A slanted direction such as "2,1" gives nothing.
        Assert.Equal(expected, GridMap.Coordinates(run));
    }

    /// <summary>
    /// The open list must pick exactly what the insertion-ordered scan picks. Random grids with walls,
    /// entry costs that make many ties, and jump steps in front of the neighbour lists, searched both
    /// ways; paths and every cell's bookkeeping must agree. Huge entry costs (too spread out for the
    /// buckets) and negative ones (a tampered grid file) must agree too.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]
    [InlineData(0, 1_000_000)]
    [InlineData(-20, 20)]
    public void FindPath_GivesTheSamePathsAsTheInsertionOrderedList_OnRandomGrids(int minEntryCost, int maxEntryCost)
    {
        // A fixed seed makes a failure repeatable, and adding the upper cost gives each data row
        // its own grids.
        var random = new Random(20240611 + maxEntryCost);
        for (var round = 0; round < 400; round++)
        {
            var (w, h) = (random.Next(2, 16), random.Next(2, 12));
            var diagonal = random.Next(3) > 0;
            var wallShare = random.NextDouble() * 0.4;
            // Up to 40 percent of the cells are walls, and about a quarter get a drawn entry cost.
            // The rest stay at 0, which keeps equal totals frequent.
            var grid = new Graph[w, h];
            for (var x = 0; x < w; x++)
                for (var y = 0; y < h; y++)
                    grid[x, y] = new Graph(x, y, new Vector3(x, y, 0f), 1f)
                    {
                        IsFree = random.NextDouble() >= wallShare,
                        MultiplierDistance = random.Next(4) == 0 ? random.Next(minEntryCost, maxEntryCost) : 0,
                    };
            // Neighbour lists need a second pass, because they refer to cells that must all exist
            // by then.
            foreach (var cell in grid)
            {
                // About a third of the cells get one or two jumps to random cells, which may be
                // far away or blocked. They come before the real neighbours and so take part in
                // the tie order.
                var jumps = Enumerable.Range(0, random.Next(3) == 0 ? random.Next(1, 3) : 0)
                    .Select(_ => grid[random.Next(w), random.Next(h)]);
                cell.SetNeighborhood(jumps.Concat(PathFinder.GetNeighborhood(cell.X, cell.Y, grid, diagonal)));
            }

            for (var pair = 0; pair < 4; pair++)
            {
                var from = grid[random.Next(w), random.Next(h)];
                var to = grid[random.Next(w), random.Next(h)];
                // Each search writes into its own array, so neither can lean on the other's
                // results.
                var fast = NewWorth(grid);
                var plain = NewWorth(grid);
                var expected = InsertionOrderedPathFinder.FindPath(from, to, plain);
                var actual = PathFinder.FindPath(grid, from, to, _anyProfile, fast);

                var context = $"round {round}, {from} to {to}";
                Assert.True(GridMap.Coordinates(expected) == GridMap.Coordinates(actual), context);
                for (var x = 0; x < w; x++)
                {
                    for (var y = 0; y < h; y++)
                    {
                        // Cells off the path are compared as well: two searches can agree on the
                        // path and still have expanded cells in a different order.
                        Assert.True(plain[x, y].TotalCoast == fast[x, y].TotalCoast, context);
                        Assert.True(plain[x, y].Parent == fast[x, y].Parent, context);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Gives every cell its own GraphWorth up front, so that a test can set or read a Parent even
    /// where no search has been.
    /// </summary>
    private static GraphWorth[,] NewWorth(Graph[,] grid)
    {
        var worth = new GraphWorth[grid.GetLength(0), grid.GetLength(1)];
        for (var x = 0; x < worth.GetLength(0); x++)
            for (var y = 0; y < worth.GetLength(1); y++)
                worth[x, y] = new GraphWorth();
        return worth;
    }
}
