/*
 * Checks how the scene graph builder turns a scene's base cells into a grid for one
 * PathFinder.Settings profile. A test fills GridMap records, wraps them in a GridScene that is
 * disposed at the end, then asks the builder for a grid with GetGraphBySettings or for a route
 * with GetPath. The settings carry, in order, the move type, the jump length, whether links may be
 * used, the height and whether diagonal steps are allowed. The expectations cover passability,
 * copied flags, the height penalty, grid caching, jump reach and, last, complete paths that depend
 * on several of these together.
 */
using Xunit;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;
using MoveType = Duskwater.Ironvale.PathFinder.MoveType;

namespace Duskwater.Ironvale.Tests.Battle;

public class DerivedGridTests
{
    // One row of six cells, each a different mix of base flags:
    // 0 free ground; 1 free stair in the air (clearance 2); 2 free air; 3 blocked stair;
    // 4 free ground stair (clearance 3); 5 free air (clearance 3).
    private static GridScene MixedRow()
    {
        var records = GridMap.Open(6, 1);
        void Set(int x, bool free, bool ground, bool linked, float clearance)
        {
            // IsIsolate is the inverse of the ground flag and IsVertical is set on cell 5 alone,
            // so cells 2 and 5, both free air, differ only in clearance and IsVertical.
            var r = records.Record(x, 0);
            (r.IsFree, r.IsHorizontal, r.IsLinked, r.NormalizeMin, r.IsIsolate, r.IsVertical) = (free, ground, linked, clearance, !ground, x == 5);
        }
        Set(0, true, true, false, 0f);
        Set(1, true, false, true, 2f);
        Set(2, true, false, false, 0f);
        Set(3, false, false, true, 0f);
        Set(4, true, true, true, 3f);
        Set(5, true, false, false, 3f);
        return GridScene.For(records);
    }

    /// <summary>
    /// Each digit is one cell of the mixed row. Without links, Free and Fly lose the stairs at 1
    /// and 4, so 111011 becomes 101001. Walk with links accepts even the blocked stair at 3, yet
    /// without links it still keeps cell 4, because that stair is also ground. Crawl accepts the
    /// free air at 2 but refuses the one at 5.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Free, true, "111011")]
    [InlineData(MoveType.Free, false, "101001")]
    [InlineData(MoveType.Walk, true, "110110")]
    [InlineData(MoveType.Walk, false, "100010")]
    [InlineData(MoveType.Fly, true, "111011")]
    [InlineData(MoveType.Fly, false, "101001")]
    [InlineData(MoveType.Crawl, true, "111010")]
    [InlineData(MoveType.Crawl, false, "101000")]
    public void DerivedGrid_PassabilityFollowsTheMoveType(MoveType type, bool useLinks, string expected)
    {
        using var scene = MixedRow();
        var grid = scene.Builder.GetGraphBySettings(new PathFinder.Settings(type, 0f, useLinks, 0, true));
        var free = string.Concat(Enumerable.Range(0, 6).Select(x => grid[x, 0].IsFree ? '1' : '0'));

        Assert.Equal(expected, free);
        for (var x = 0; x < 6; x++)
        {
            // A derived cell points back to its base cell through Original and compares equal to
            // it, so an equality check cannot tell the two apart. Links stay empty even for the
            // profiles that use links.
            Assert.Same(scene.Cell(x, 0), grid[x, 0].Original);
            Assert.Equal(scene.Cell(x, 0).Position, grid[x, 0].Position);
            Assert.Equal(scene.Cell(x, 0), grid[x, 0]);
            Assert.Empty(grid[x, 0].Links);
        }
    }

    [Theory]
    [InlineData(MoveType.Free, "------")]
    [InlineData(MoveType.Walk, "LIHV--")]
    [InlineData(MoveType.Fly, "-----N")]
    [InlineData(MoveType.Crawl, "--HV-N")]
    public void DerivedGrid_CopiesOnlyTheFlagsOfItsMoveType(MoveType type, string copied)
    {
        using var scene = MixedRow();
        var grid = scene.Builder.GetGraphBySettings(new PathFinder.Settings(type, 0f, true, 0, true));
        // One cell with the flag is enough, so the letters tell which kinds of flag reach the
        // grid, not which cells hold them.
        bool Any(Func<Graph, bool> flag) => Enumerable.Range(0, 6).Any(x => flag(grid[x, 0]));

        // The fifth slot is a constant dash, which is why each expected string has one there.
        var actual = string.Concat(
            Any(c => c.IsLinked) ? 'L' : '-',
            Any(c => c.IsIsolate) ? 'I' : '-',
            Any(c => c.IsHorizontal) ? 'H' : '-',
            Any(c => c.IsVertical) ? 'V' : '-',
            '-',
            Any(c => c.NormalizeMin != 0f) ? 'N' : '-');
        Assert.Equal(copied, actual);
    }

    /// <summary>
    /// The flier rows fit 14 times the height divided by the clearance, fraction dropped: 42 / 4 =
    /// 10.5 gives 10 and 28 / 5 = 5.6 gives 5. At clearance 0 nothing is divided, leaving 42 and
    /// 28. Height 0 or a walker gives 0.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Fly, 0, 4f, 0)]
    [InlineData(MoveType.Fly, 3, 4f, 10)]
    [InlineData(MoveType.Fly, 3, 0f, 42)]
    [InlineData(MoveType.Fly, 2, 0f, 28)]
    [InlineData(MoveType.Fly, 2, 5f, 5)]
    [InlineData(MoveType.Walk, 3, 4f, 0)]
    public void MultiplierDistance_IsTheFlierHeightPenaltyOverClearance(MoveType type, int height, float clearance, int expected)
    {
        var records = GridMap.Open(2, 1);
        records.Record(0, 0).NormalizeMin = clearance;
        using var scene = GridScene.For(records);
        var grid = scene.Builder.GetGraphBySettings(new PathFinder.Settings(type, 0f, true, height, true));

        Assert.Equal(expected, grid[0, 0].MultiplierDistance);
        // The penalty belongs to the profile's own cell; the base cell, which other profiles also
        // derive from, must stay at 0.
        Assert.Equal(0, scene.Cell(0, 0).MultiplierDistance);
    }

    [Fact]
    public void Cache_SharesOneGridBetweenProfilesThatDifferOnlyInDiagonal_TheFirstDecides()
    {
        using var scene = GridScene.For(GridMap.Open(3, 3));
        // The order of these requests matters: the first one builds the grid without diagonals,
        // and the second gets that same grid back although it asks for them. The centre of a 3 by
        // 3 map therefore keeps 4 neighbours, while a different height gets its own grid with all
        // 8.
        var straight = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Free, 0f, true, 0, false));
        var diagonal = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Free, 0f, true, 0, true));
        var otherHeight = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Free, 0f, true, 1, true));

        Assert.Same(straight, diagonal);
        Assert.Equal(4, diagonal[1, 1].Neighborhood.Length);
        Assert.NotSame(straight, otherHeight);
        Assert.Equal(8, otherHeight[1, 1].Neighborhood.Length);
    }

    [Theory]
    [InlineData(3f, true, true)]
    [InlineData(2.9f, false, true)]
    [InlineData(2.5f, false, false)]
    [InlineData(0f, false, false)]
    public void Jumps_ReachSameHeightWarpsByHorizontalDistance_AndHigherOnesByStraightDistance(float jump, bool sameHeightInReach, bool higherInReach)
    {
        var records = GridMap.Records(
            ".....",
            ".....",
            ".....",
            ".....");
        // From [1:1] the warp to [4:1] is 3 away on the same height. The one to [3:3] is 2 across
        // and 2 up, about 2.83 in a straight line, so a jump of 2.9 reaches only that one. A jump
        // of 2.5 reaches neither, which shows that the 2 across alone does not count. The limit
        // itself is within reach.
        records.Record(1, 1).Warps!.Add(new GraphCords(4, 1));
        records.Record(1, 1).Warps!.Add(new GraphCords(3, 3));
        using var scene = GridScene.For(records);
        var grid = scene.Builder.GetGraphBySettings(new PathFinder.Settings(MoveType.Free, jump, true, 0, true));

        var expected = new List<string>();
        if (sameHeightInReach)
            expected.Add("[4:1]");
        if (higherInReach)
            expected.Add("[3:3]");
        var cell = grid[1, 1];
        Assert.Equal(string.Join(" ", expected), GridMap.Coordinates(cell.Warps));
        var adjacency = PathFinder.GetNeighborhood(1, 1, grid, true);
        // Warps in reach come before the adjacent cells, and this order is part of the check.
        // Without a jump the neighbourhood is just the adjacent cells.
        Assert.Equal(jump > 0f ? cell.Warps.Concat(adjacency) : adjacency, cell.Neighborhood);
        Assert.All(cell.Neighborhood, n => Assert.Same(grid[n.X, n.Y], n));
    }

    [Fact]
    public void UnknownMoveType_FailsOutOfRange()
    {
        using var scene = GridScene.For(GridMap.Open(2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            scene.Builder.GetGraphBySettings(new PathFinder.Settings((MoveType)7, 0f, true, 0, true)));
    }

    [Fact]
    public void FlyPath_TakesTheOpenDetour_WhenTheClearancePenaltyOutweighsTheExtraSteps()
    {
        // Row 0 runs along the floor (clearance 0); the rows above are open (clearance 4).
        var records = GridMap.Open(7, 4);
        foreach (var r in records)
            r.NormalizeMin = r.Y == 0 ? 0f : 4f;
        using var scene = GridScene.For(records);
        // Both searches below get the same array, so the second must find its route whatever the
        // first left in it.
        var worth = new GraphWorth[7, 4];

        var low = scene.Builder.GetPath(scene.Cell(0, 0), scene.Cell(6, 0), new PathFinder.Settings(MoveType.Fly, 0f, true, 0, true), worth);
        // At height 3 a floor cell carries a penalty of 42 and an open one 10. The five cells
        // between start and goal add up to 210 along the floor but 50 one row up, and both routes
        // take six steps, two of them diagonal in the detour. The listed paths leave out the start
        // cell.
        var high = scene.Builder.GetPath(scene.Cell(0, 0), scene.Cell(6, 0), new PathFinder.Settings(MoveType.Fly, 0f, true, 3, true), worth);

        Assert.Equal("[1:0] [2:0] [3:0] [4:0] [5:0] [6:0]", GridMap.Coordinates(low));
        Assert.Equal("[1:1] [2:1] [3:1] [4:1] [5:1] [6:0]", GridMap.Coordinates(high));
    }

    [Theory]
    [InlineData(4f, "[1:1] [5:1] [6:1]")]
    [InlineData(3.5f, "")]
    public void WalkPath_JumpsAcrossAGapAlongWarps_WhenTheJumpReaches(float jump, string expected)
    {
        // Ground on both sides of a pit; only a jump along the edge warps crosses it.
        var records = GridMap.Records(
            ".......",
            ".......",
            "##...##");
        // The warp spans 4 cells, from 1 to 5, so a jump of 4 just reaches and 3.5 does not. The
        // failed search yields an empty path, not null.
        records.Record(1, 1).Warps!.Add(new GraphCords(5, 1));
        records.Record(5, 1).Warps!.Add(new GraphCords(1, 1));
        using var scene = GridScene.For(records);
        var settings = new PathFinder.Settings(MoveType.Walk, jump, false, 0, true);

        var path = scene.Builder.GetPath(scene.Cell(0, 1), scene.Cell(6, 1), settings, new GraphWorth[7, 3]);

        Assert.Equal(expected, GridMap.Coordinates(path));
        Assert.All(path, c => Assert.Same(scene.Builder.GetGraphBySettings(settings)[c.X, c.Y], c));
    }
}
