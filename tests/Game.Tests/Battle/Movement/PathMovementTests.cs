/*
 * Covers units that move along the cell grid: asking for a path, walking it, and what interrupts
 * it. SetDestination starts a search, its result arrives through OnGetPathEvent in a later frame,
 * and Play walks the path; SetPath skips the search where a test needs a known route. Answers
 * records the results, so it must subscribe before the first request. The later tests turn to
 * pushes, the physics-driven walker, reuse from the pool and the crawler's facing.
 */
using System.Numerics;
using System.Reflection;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class PathMovementTests
{
    private sealed class Answers
    {
        public List<(string Path, bool IsError)> Items { get; } = [];

        public static Answers Of(BattleSceneUnitModuleMovementGraph move)
        {
            var answers = new Answers();
            // The path is turned into text when the event fires, so later changes to the list
            // cannot alter the record. The unit's own cell is not in it: from [2:1] to [4:1] reads
            // "[3:1] [4:1]".
            move.OnGetPathEvent += (path, error) => answers.Items.Add((string.Join(" ", path), error));
            return answers;
        }
    }

    private static BattleSceneUnitModuleMovementGraph Mover(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;

    [Fact]
    public void SetDestination_DuringTheCooldown_IsIgnored_AndAcceptedAgainAfterHalfASecond()
    {
        using var rig = new MovementRig();
        var move = Mover(rig.Walker(2, 1));
        var answers = Answers.Of(move);

        move.SetDestination(rig.Cell(4, 1));
        // The second request comes at 0.3 s, inside the half-second cooldown, and the third at 0.6
        // s, after it. The single answer at 0.4 s shows that the second was dropped and not
        // queued.
        rig.Seconds(0.3f);
        move.SetDestination(rig.Cell(3, 1));
        rig.Seconds(0.1f);
        Assert.Equal([("[3:1] [4:1]", false)], answers.Items);
        Assert.True(move.IsBusy);

        rig.Seconds(0.2f);
        move.SetDestination(rig.Cell(1, 1));
        rig.Step(3);
        Assert.Equal(("[1:1]", false), answers.Items[^1]);
        Assert.Equal(2, answers.Items.Count);
    }

    [Fact]
    public void SetDestination_ToTheOwnCell_CancelsTheRunningSearch_AndAnswersNothing()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(2, 1);
        var move = Mover(unit);
        var answers = Answers.Of(move);
        // Without a cooldown the second call gets through to the own-cell case. Otherwise it could
        // be ignored and the first search would still answer.
        move.PathFinderCooldownTime = 0f;

        move.SetDestination(rig.Cell(4, 1));
        move.SetDestination(unit.CurrentGraph);
        rig.Seconds(0.5f);

        Assert.Empty(answers.Items);
    }

    [Fact]
    public void SetDestination_ToABlockedCell_IsAnsweredAtOnce_EmptyAndNoError()
    {
        using var rig = new MovementRig();
        var move = Mover(rig.Walker(2, 1));
        var answers = Answers.Of(move);

        move.SetDestination(rig.Cell(6, 1));   // inside the solid wall
        move.SetDestination(null);

        // No step runs between the requests and this check, so both answers must come from inside
        // SetDestination. No path is an ordinary result here, hence no error flag.
        Assert.Equal([("", false), ("", false)], answers.Items);
        // Neither started the cooldown.
        Assert.False(move.IsBusy);
    }

    [Fact]
    public void SearchThatWasStopped_NeverDeliversIntoALaterRequest()
    {
        using var rig = new MovementRig();
        var move = Mover(rig.Walker(2, 1));
        var answers = Answers.Of(move);

        move.SetDestination(rig.Cell(4, 1));
        move.Stop();
        // Long enough for a stopped search to betray itself and for the cooldown to end, so the
        // next request is accepted.
        rig.Seconds(0.6f);
        Assert.Empty(answers.Items);

        move.SetDestination(rig.Cell(1, 1));
        rig.Step(3);
        Assert.Equal([("[1:1]", false)], answers.Items);
    }

    [Fact]
    public void SearchPastTheRealTimeLimit_LapsesWithoutAnAnswer_AndTheNextRequestGetsItsOwnPath()
    {
        using var rig = new MovementRig(realThreads: true);
        var move = Mover(rig.Walker(2, 1));
        var answers = Answers.Of(move);
        // Holding the grid's lock keeps the worker's search waiting, as a slow search would.
        var gridLock = (Lock)typeof(BattleSceneGraphBuilder).GetField("_lock", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(rig.Builder)!;

        // Entered and left on the test's own thread, as Lock demands. The finally block frees the
        // worker even if a step throws.
        gridLock.Enter();
        try
        {
            move.SetDestination(rig.Cell(4, 1));
            rig.Seconds(1.2f);
        }
        finally
        {
            gridLock.Exit();
        }
        // Real time for the released worker to finish its outdated search; the steps after it
        // would then deliver the result if it were still wanted.
        Thread.Sleep(100);
        rig.Step(5);
        Assert.Empty(answers.Items);
        Assert.False(move.IsBusy);

        move.SetDestination(rig.Cell(1, 1));
        // The test's clock runs far ahead of the wall clock: let the search finish before frames go by.
        var worker = rig.Runtime.FindObjectOfType<ThreadWorker>()!;
        Assert.True(SpinWait.SpinUntil(() => worker.IsComplete, 10_000), "the second search ends");
        rig.RunUntil(() => answers.Items.Count > 0, "the second answer", 200);
        // A few more steps would bring out a second answer, such as the old search's path.
        rig.Step(5);
        Assert.Equal([("[1:1]", false)], answers.Items);
        Assert.Equal("[1:1]", string.Join(" ", move.NewPath));
    }

    [Fact]
    public void SearchThatThrows_IsAnsweredEmptyWithAnError_AfterItsLogLine()
    {
        using var rig = new MovementRig();
        var move = Mover(rig.Walker(2, 1));
        var answers = Answers.Of(move);
        // A profile no grid can be derived for makes the search throw on the worker.
        move.SetPathfinderSettings(new PathFinder.Settings((PathFinder.MoveType)9, 0f, true, 0, true));

        move.SetDestination(rig.Cell(4, 1));
        rig.Step(4);

        // The error flag separates a failed search from a blocked target, which also gives an
        // empty path.
        Assert.Equal([("", true)], answers.Items);
        Assert.Contains(BattleSceneUnitModuleMovementGraph.PathErrorLog, rig.Test.Log.Infos);
    }

    [Fact]
    public void Walk_FollowsThePath_ReportingEachStepAndTheEnd()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(2, 1, moveSpeed: 4f);
        var move = Mover(unit);
        var steps = new List<(int, int)>();
        var ends = 0;
        move.OnStepEvent += (x, y) => steps.Add((x, y));
        move.OnPathEndEvent += () => ends++;
        // The walk starts from inside the answer's handler, so the path is already in place when
        // the event fires.
        move.OnGetPathEvent += (_, _) => move.Play();

        move.SetDestination(rig.Cell(5, 1));
        rig.RunUntil(() => ends > 0, "the path's end", 200);

        // The starting cell is not reported, only the cells arrived at.
        Assert.Equal([(3, 1), (4, 1), (5, 1)], steps);
        Assert.Equal(rig.Cell(5, 1), unit.CurrentGraph);
        Assert.True(Vector3.Distance(rig.Cell(5, 1).PositionGround, unit.Transform.Position) < 1e-3f);
        Assert.False(move.IsMoving);
    }

    [Fact]
    public void HalvingMoveSpeed_WhileWalking_HalvesTheStepAtOnce()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(2, 1, moveSpeed: 2f);
        var move = Mover(unit);
        // After three steps at speed 2 the unit has gone about 0.12, and the ten measured steps
        // add 0.2. All of this lies within the first one-unit step, so the change of speed acts in
        // the middle of a step.
        move.SetPath([rig.Cell(3, 1), rig.Cell(4, 1)]);
        move.Play();
        rig.Step(3);
        Assert.True(move.IsMoving);

        unit.SetStat(StatType.MoveSpeed, 1f);
        var before = unit.Transform.Position.X;
        rig.Step(10);

        // The new speed over the one the step began with: 1 / 2. Ten steps of 0.02 s at speed 1
        // then cover 0.2, where the old speed would cover 0.4.
        Assert.Equal(0.5f, move.StepTimeScale);
        Assert.Equal(10 * 0.02f * 1f, unit.Transform.Position.X - before, 3);
    }

    [Fact]
    public void StepOntoALowerUnlinkedCell_WithAJumpDistance_IsAJump()
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(8, 6, moveSpeed: 3f);
        var move = Mover(unit);
        // The cells lie 2 across and 5 down, about 5.4 apart, which is below the 6 given here.
        move.SetPathfinderSettings(new PathFinder.Settings(PathFinder.MoveType.Walk, 6f, true, 0, false));
        var starts = 0;
        move.OnJumpStart += _ => starts++;

        move.SetPath([rig.Cell(10, 1)]);
        move.Play();
        rig.Step(3);
        Assert.True(move.IsJumping);
        // The jump is part of the walk's step, so both flags are true in flight, and IsMoving
        // drops only after the landing.
        Assert.True(move.IsMoving);
        rig.RunUntil(() => !move.IsMoving, "the landing and the rest of the step", 300);

        Assert.Equal(1, starts);
        Assert.True(Vector3.Distance(rig.Cell(10, 1).PositionGround, unit.Transform.Position) < 1e-3f);
    }

    public static TheoryData<string> Stoppers() => ["stun", "unstun", "freeze"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Walk_StopsOnStunItsEndAndAFreezeAction(string what)
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(2, 1);
        var move = Mover(unit);
        // The unit is stunned before it gets its path and still walks, as the check below shows.
        // So it is the change of the stun state that stops a walk, not the state itself.
        if (what == "unstun")
            unit.SetState(UnitStateType.IsStunned, true, true);
        move.SetPath([rig.Cell(3, 1), rig.Cell(4, 1), rig.Cell(5, 1)]);
        move.Play();
        rig.Step(3);
        Assert.True(move.IsMoving);

        switch (what)
        {
            case "stun": unit.SetState(UnitStateType.IsStunned, true, true); break;
            case "unstun": unit.SetState(UnitStateType.IsStunned, false, true); break;
            default:
                unit.GetModule<BattleSceneUnitModuleAction>()!.StartAction(new UnitModuleAction(new UnitModuleActionSettings { Type = UnitModuleActionActionType.Freeze, Time = 1f }));
                break;
        }
        // Taken right after the interruption, so even one more frame of travel would show.
        var at = unit.Transform.Position;
        rig.Step(5);

        Assert.False(move.IsMoving);
        Assert.Empty(move.Path);
        Assert.Equal(at, unit.Transform.Position);
    }

    [Fact]
    public void GridChange_UnderThePath_DropsTheWalk_OtherCellsDoNot()
    {
        using var rig = new MovementRig();
        var move = Mover(rig.Walker(2, 1));
        move.SetPath([rig.Cell(3, 1), rig.Cell(4, 1), rig.Cell(5, 1)]);
        move.Play();
        rig.Step(3);

        // A cell off the path leaves the walk alone. The second change hits the path's last cell,
        // not yet reached, and takes effect inside ChangeGraphs, as no step follows.
        rig.Builder.ChangeGraphs([rig.Cell(20, 8)], false);
        Assert.True(move.IsMoving);
        rig.Builder.ChangeGraphs([rig.Cell(5, 1)], false);

        Assert.False(move.IsMoving);
        Assert.Empty(move.Path);
    }

    /// <summary>
    /// A landingX of -1 means no landing cell: the unit is expected to stay at its start.
    /// </summary>
    [Theory]
    [InlineData(2, 2.5f, 4)]      // two cells of floor within 2.5, then the solid wall
    [InlineData(5, 2.5f, -1)]     // against the wall: only the stun
    [InlineData(2, -1.2f, 1)]
    public void Push_OnASmallWalkingZombie_ThrowsItAlongItsFloor(int fromX, float power, int landingX)
    {
        using var rig = new MovementRig();
        var unit = rig.Walker(fromX, 1);
        var move = Mover(unit);
        var start = unit.Transform.Position;

        // The push event carries the body's new velocity; a walker's body is kinematic, so it is raised directly.
        unit.OnGetPushEvent?.Invoke(new Vector3(power, 1f, 0f));
        // The stun begins with the push itself, before a frame has passed.
        Assert.True(unit.GetState(UnitStateType.IsStunned));
        rig.Seconds(0.4f);

        Assert.False(unit.GetState(UnitStateType.IsStunned));
        Assert.Null(move.PushCoroutine);
        // The stun ends with the slide's last frame, and its end stops the movement: within a frame's travel.
        var expected = landingX < 0 ? start : rig.Cell(landingX, 1).PositionGround;
        Assert.True(Vector3.Distance(MovementRig.Flat(expected), MovementRig.Flat(unit.Transform.Position)) < 0.25f, $"at {unit.Transform.Position}");
    }

    [Fact]
    public void PhysicsMover_CountsACellOfItsColumnReached_WithinOneUnitAcross_AndARowCellByItsHeight()
    {
        using var rig = new MovementRig();
        var data = MovementRig.WalkerRecord(moveSpeed: 3f, model: "unit_zombie_physic_1");
        data.Ai = "ai_walker_physic";
        var unit = rig.Spawn(data, 3, 1);
        var move = unit.GetModule<BattleSceneUnitModuleMovementGraphPhysicMove>(false, false)!;
        var steps = new List<(int, int)>();
        move.OnStepEvent += (x, y) => steps.Add((x, y));
        rig.Step(10);

        // Same column, four rows up: reached at once, the height is gravity's business. The next cell is
        // then in another column, so only its height counts, and the unit is already at that height.
        move.SetPath([rig.Cell(3, 5), rig.Cell(5, 1)]);
        move.StartMove();
        var x = unit.Transform.Position.X;
        rig.Step(2);
        // Both cells are reported within two frames although the unit has not moved sideways.
        // CurrentGraph then names column 5 while the body still stands in column 3, so for this
        // mover it is not a measure of the real X.
        Assert.Equal([(3, 5), (5, 1)], steps);
        Assert.False(move.Move);
        Assert.Equal(rig.Cell(5, 1), unit.CurrentGraph);
        Assert.Equal(x, unit.Transform.Position.X, 2);
    }

    [Fact]
    public void PhysicsMover_IsALiveBodyStandingOnItsFloor_AlsoAfterItsPool()
    {
        using var rig = new MovementRig();
        var data = MovementRig.WalkerRecord(model: "unit_zombie_physic_1");
        data.Ai = "ai_walker_physic";
        var unit = rig.Spawn(data, 3, 1);
        rig.Seconds(1f);
        Assert.Equal(MovementLevel.GroundY, unit.Transform.Position.Y, 1);

        unit.TakeDamage(1000, false);
        unit.DestroyItemSelf();
        // The unit is killed and pooled first, so the next spawn of the same record gives back the
        // same instance, this time on the middle floor.
        rig.Controller.UnitsFactory!.ToPool(unit);
        var again = rig.Spawn(data, 3, 6);
        rig.Seconds(1f);

        Assert.Same(unit, again);
        // Death and pooling must not leave the body kinematic, or it would hang where it was
        // placed.
        Assert.False(again.Rigidbody!.IsKinematic);
        Assert.Equal(MovementLevel.MiddleY, again.Transform.Position.Y, 1);
    }

    // A pooled walker's next life searches with the worth array of its last one: the respawn builds no
    // entry per cell again (a few KB on this level), and the searches still find their way.
    [Fact]
    public void APooledWalker_SearchesItsNextLifeWithTheWorthOfItsLast()
    {
        using var rig = new MovementRig();
        var data = MovementRig.WalkerRecord(weapon: null);
        var unit = rig.Spawn(data, 2, 1);
        var move = Mover(unit);
        var answers = Answers.Of(move);
        move.SetDestination(rig.Cell(4, 1));
        // Waiting for the answer makes sure a search has run in the first life before the unit is
        // pooled.
        rig.RunUntil(() => answers.Items.Count == 1, "the first life's answer");

        unit.TakeDamage(1000, false);
        unit.DestroyItemSelf();
        rig.Controller.UnitsFactory!.ToPool(unit);
        rig.Step();
        // Counts this thread's allocations only and brackets nothing but the spawn, so work on
        // other threads stays out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = rig.Spawn(data, 3, 1);
        var spawnBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(unit, again);
        // Past the half-second cooldown, in case the new life starts with one.
        rig.Seconds(0.6f);
        move.SetDestination(rig.Cell(1, 1));
        rig.RunUntil(() => answers.Items.Count == 2, "the second life's answer");

        // The recorder was subscribed once, in the first life, and still receives the second
        // life's answer from the same module.
        Assert.Equal([("[3:1] [4:1]", false), ("[2:1] [1:1]", false)], answers.Items);
        var cells = rig.Builder.SizeX * rig.Builder.SizeY;
        // The limit grows with the grid: fewer than 32 bytes for each cell, all of the spawn's
        // other allocations included.
        Assert.True(spawnBytes < cells * 32, $"the respawn took {spawnBytes} B for a grid of {cells} cells");
    }

    /// <summary>
    /// On a wall Z is 90, X is 180 going up and 0 going down, and Y is 180 when the cell to the
    /// left is blocked. On a floor X and Z are 0 and Y gives the direction: 180 to the right, 0 to
    /// the left.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5, 2, 180f, 0f, 90f)]     // up a wall whose left neighbour is free
    [InlineData(7, 1, 7, 2, 180f, 180f, 90f)]   // up a wall with a blocked left neighbour
    [InlineData(5, 3, 5, 2, 0f, 0f, 90f)]       // down the same walls
    [InlineData(7, 3, 7, 2, 0f, 180f, 90f)]
    [InlineData(2, 1, 3, 1, 0f, 180f, 0f)]      // along a floor to the right
    [InlineData(3, 1, 2, 1, 0f, 0f, 0f)]
    public void Crawler_LiesOnTheSurfaceOfTheCellItMovesTo(int fromX, int fromY, int toX, int toY, float x, float y, float z)
    {
        using var rig = new MovementRig();
        var unit = rig.Spawn(MovementRig.WalkerRecord(moveType: UnitMoveType.Crawl, model: "unit_bug_crawler_1", weapon: null), 2, 1);
        var move = unit.GetModule<BattleSceneUnitModuleMovementWalls>(false, false)!;
        // Placed straight into the case's starting cell after a spawn on the floor, since the
        // facing depends on where the unit is as well as where it goes.
        unit.SetPosition(rig.Cell(fromX, fromY), false);

        move.RotateToTarget(rig.Cell(toX, toY), false);

        Assert.Equal(new Vector3(x, y, z), move.Rotation);
        // A crawler is not pushed back.
        unit.OnGetPushEvent?.Invoke(new Vector3(3f, 0f, 0f));
        // No push routine was started, unlike a small walker, which is thrown along its floor.
        Assert.Null(move.PushCoroutine);
    }
}
