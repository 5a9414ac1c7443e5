/*
 * Checks which path-finding cells a door closes and a moving platform turns into ground, and when.
 * The tests build a door or a platform on a small drawn grid; its cells are taken at the battle's
 * start, which Start publishes. They then activate the door or step the clock, and compare the
 * object's own cells with the walking grid from the scene's builder. That grid is fetched once and
 * read again later, so the tests rely on the builder changing it in place.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using MoveType = Duskwater.Ironvale.PathFinder.MoveType;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>Doors and platforms on a drawn grid of step 1: cell (x, y) sits at world (x, y + 0.5).</summary>
public sealed class DoorsAndPlatformsTests
{
    // 9 wide, 16 high, a floor at row 0, a block at (6, 8) and a stair cell at (6, 6). Doors and
    // platforms keep more than 4 cells from every standing cell, so their start cells are their own.
    private static readonly string[] _rows =
    [
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "......#..",
        ".........",
        "......L..",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "#########",
    ];

    private static GridScene Scene() => GridScene.For(GridMap.Records(_rows));

    private static PathFinder.Settings Walk => new(MoveType.Walk, 0f, false, 0, true);

    /// <summary>
    /// The collider's centre lies centreY above the position: height 3 at y 10 with centreY 2 puts
    /// its top at 10 + 2 + 1.5 = 13.5, in row 13. The object stays inactive until the private
    /// fields are filled, so the door first becomes active with them in place.
    /// </summary>
    private static BattleSceneDoor Door(GridScene scene, Vector3 position, float height, float centreY, float activateTime = 2f)
    {
        var go = new GameObject(scene.Runtime, "door");
        go.SetActive(false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, height, 1f);
        box.Center = new Vector3(0f, centreY, 0f);
        // Despite the field's name, this child is hidden while the door is open and shown while it
        // is closed.
        var open = new GameObject(scene.Runtime, "closed_look", go.Transform);
        var door = go.AddComponent<BattleSceneDoor>();
        MechanicsRig.Set(door, "_collider", box);
        MechanicsRig.Set(door, "_openContainer", open);
        MechanicsRig.Set(door, "_activateTime", activateTime);
        go.SetActive(true);
        return door;
    }

    private static void Start(GridScene scene)
    {
        // The new objects get one frame before the event. The event carries a null controller, so
        // a start handler that read from it would fail here.
        scene.Test.Step();
        EventManager.Instance!.Publish(new BattleSceneStartEvent(null!));
    }

    [Theory]
    // Centred 3 high at y 10: from the top cell (row 11) down to the lower limit y 8.5, rows 10 to 8.
    [InlineData(0f, new[] { 10, 9, 8 })]
    // Raised by 2, the limits reach row 6, but only 2h / step = 6 cells below the top are considered.
    [InlineData(2f, new[] { 12, 11, 10, 9, 8, 7 })]
    public void Door_TakesTheFreeCellsBelowItsTopCell_WithinItsLowerLimit_AndAtMostTwiceItsHeightInSteps(float centreY, int[] rows)
    {
        using var scene = Scene();
        var door = Door(scene, new Vector3(1f, 10f, 0f), 3f, centreY);
        Start(scene);

        // Order counts too: the cells must run from the top down, without the top cell itself.
        Assert.Equal(rows, door.Graphs.Select(c => c.Y));
        Assert.All(door.Graphs, c => Assert.Equal(1, c.X));
    }

    [Fact]
    public void Door_SkipsBlockedAndStairCells_ButCountsThem()
    {
        using var scene = Scene();
        // 4 high, raised by 2.2: top cell row 14, eight cells considered, rows 13 to 6, of which the
        // block at row 8 and the stair at row 6 are left out.
        var door = Door(scene, new Vector3(6f, 10f, 0f), 4f, 2.2f);
        Start(scene);

        // Rows 8 and 6 use up two of the eight places, and the door does not reach further down to
        // make up for them.
        Assert.Equal(new[] { 13, 12, 11, 10, 9, 7 }, door.Graphs.Select(c => c.Y));
    }

    /// <summary>
    /// At 0.02 s a frame, the second activation comes 1 s after the first. After 75 more frames 2.5
    /// s have passed since the first but 1.5 s since the second, so the door must still be closed;
    /// 30 further frames make it 2.1 s, past the activation time of 2 s.
    /// </summary>
    [Fact]
    public void Door_IsOpenAfterTheStart_ClosesItsCellsOnActivation_AndARepeatedActivationRestartsItsTime()
    {
        using var scene = Scene();
        var door = Door(scene, new Vector3(1f, 10f, 0f), 3f, 0f, activateTime: 2f);
        var box = door.GetComponent<BoxCollider>()!;
        var look = door.Transform.Find("closed_look")!.GameObject;
        Start(scene);
        var walk = scene.Builder.GetGraphBySettings(Walk);
        Assert.False(box.Enabled);
        Assert.False(look.ActiveSelf);

        door.Activate();
        Assert.True(box.Enabled);
        Assert.True(look.ActiveSelf);
        Assert.All(door.Graphs, c => Assert.False(walk[c.X, c.Y].IsFree));

        scene.Test.Host.FrameSeconds = 0.02f;
        scene.Test.Step(50);
        door.Activate();
        scene.Test.Step(75);
        Assert.True(door.IsActivate);
        Assert.All(door.Graphs, c => Assert.False(walk[c.X, c.Y].IsFree));

        scene.Test.Step(30);
        Assert.False(door.IsActivate);
        Assert.False(box.Enabled);
        Assert.All(door.Graphs, c => Assert.True(walk[c.X, c.Y].IsFree));
    }

    /// <summary>
    /// With a frame stepped but no start event, the door has not taken its cells. Activating it
    /// still switches the collider on, but the builder must announce no update.
    /// </summary>
    [Fact]
    public void Door_ActivatedBeforeTheStart_HasNoCellsAndChangesNone()
    {
        using var scene = Scene();
        var door = Door(scene, new Vector3(1f, 10f, 0f), 3f, 0f);
        scene.Test.Step();
        var changes = 0;
        scene.Builder.OnUpdateGraphs += _ => changes++;

        door.Activate();

        Assert.Empty(door.Graphs);
        Assert.Equal(0, changes);
        Assert.True(door.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// ToList copies the flags at once; a lazy query would read the live grid only when compared
    /// and find it equal to itself.
    /// </summary>
    private static List<bool> Flags(Graph[,] grid) => grid.Cast<Graph>().Select(c => c.IsFree).ToList();

    /// <summary>
    /// The grid covers columns 0 to 8 and rows 0 to 15, so the cases lie left of it, right of it
    /// and above it. Comparing the whole grid also catches a position forced to an edge or a
    /// corner, which would close cells that are not the door's.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(12f, 10f)]
    [InlineData(3f, 30f)]
    public void Door_OutsideTheGrid_LogsAndChangesNoCells_NotEvenTheCornerColumn(float x, float y)
    {
        using var scene = Scene();
        scene.Log.ExpectError("door is out of field!");
        var door = Door(scene, new Vector3(x, y, 0f), 3f, 0f);
        Start(scene);
        var walk = scene.Builder.GetGraphBySettings(Walk);
        var before = Flags(walk);
        var changes = 0;
        scene.Builder.OnUpdateGraphs += _ => changes++;

        door.Activate();

        Assert.Contains("door is out of field!", scene.Log.Errors);
        Assert.Empty(door.Graphs);
        Assert.Equal(0, changes);
        Assert.Equal(before, Flags(walk));
    }

    /// <summary>
    /// The far end is given as an offset: (0, 3) from (2, 11.5) leads to (2, 14.5). The collider
    /// begins disabled, so that a test can see whether the start enabled it.
    /// </summary>
    private static BattleSceneMovingPlatform Platform(GridScene scene, Vector3 position, Vector2 far, float width = 2f)
    {
        var go = new GameObject(scene.Runtime, "platform");
        go.SetActive(false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 0.5f, 1f);
        box.Enabled = false;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var platform = go.AddComponent<BattleSceneMovingPlatform>();
        MechanicsRig.Set(platform, "_collider", box);
        MechanicsRig.Set(platform, "_secondPos", far);
        go.SetActive(true);
        return platform;
    }

    /// <summary>
    /// The checks fall at 4.9 s, 5.1 s, 9.9 s, 10.1 s and 15.1 s, close on either side of the
    /// changes at 5 s and 10 s and just after the return at 15 s.
    /// </summary>
    [Fact]
    public void Platform_ReachesItsFarEndAtFiveSeconds_LeavesAtTen_AndItsCellsAreGroundOnlyWhileItRestsThere()
    {
        using var scene = Scene();
        scene.Test.Host.FrameSeconds = 0.02f;
        // Spans x 1 to 3 at row 11 (y 11.5), far end 3 units up: x 1 to 3 at row 14 (y 14.5).
        var platform = Platform(scene, new Vector3(2f, 11.5f, 0f), new Vector2(0f, 3f));
        Start(scene);
        var walk = scene.Builder.GetGraphBySettings(Walk);

        // The start cell is the left edge's own cell and is not taken.
        Assert.Equal(new[] { 2, 3 }, platform.FirstCells.Select(c => c.X));
        Assert.All(platform.FirstCells, c => Assert.Equal(11, c.Y));
        Assert.Equal(new[] { 2, 3 }, platform.SecondCells.Select(c => c.X));
        Assert.All(platform.SecondCells, c => Assert.Equal(14, c.Y));
        Assert.Equal(new Vector2(2f, 14.5f), platform.SecondPosition);
        Assert.True(platform.GetComponent<BoxCollider>()!.Enabled);
        // The platform rests at its start end now, yet these cells are not ground before its first
        // return.
        Assert.All(platform.FirstCells, c => Assert.False(walk[c.X, c.Y].IsHorizontal));

        scene.Test.Step(245);
        Assert.All(platform.SecondCells, c => Assert.False(walk[c.X, c.Y].IsHorizontal));
        scene.Test.Step(10);
        Assert.Equal(14.5f, platform.Transform.Position.Y, 3);
        Assert.All(platform.SecondCells, c => Assert.True(walk[c.X, c.Y].IsHorizontal && walk[c.X, c.Y].IsFree));

        scene.Test.Step(240);
        Assert.All(platform.SecondCells, c => Assert.True(walk[c.X, c.Y].IsHorizontal));
        scene.Test.Step(10);
        Assert.True(platform.Transform.Position.Y < 14.5f);
        Assert.All(platform.SecondCells, c => Assert.False(walk[c.X, c.Y].IsHorizontal));

        // Back at the start end at 15 s: its cells become ground from the first return on.
        scene.Test.Step(250);
        Assert.Equal(11.5f, platform.Transform.Position.Y, 3);
        Assert.All(platform.FirstCells, c => Assert.True(walk[c.X, c.Y].IsHorizontal));
    }

    /// <summary>
    /// The start end is valid, but the far end at y 51.5 lies above the 16 rows, which is enough to
    /// refuse the whole platform. Updates are counted from before the start, so one made by the
    /// start itself would show.
    /// </summary>
    [Fact]
    public void Platform_WithAnEndOutsideTheGrid_LogsAndNeitherMovesNorChangesCells()
    {
        using var scene = Scene();
        scene.Log.ExpectError("door is out of field!");
        var platform = Platform(scene, new Vector3(2f, 11.5f, 0f), new Vector2(0f, 40f));
        var changes = 0;
        scene.Builder.OnUpdateGraphs += _ => changes++;
        Start(scene);
        scene.Test.Step(60);

        Assert.Contains("door is out of field!", scene.Log.Errors);
        Assert.Equal(new Vector3(2f, 11.5f, 0f), platform.Transform.Position);
        Assert.Equal(0, changes);
        Assert.False(platform.GetComponent<BoxCollider>()!.Enabled);
    }
}
