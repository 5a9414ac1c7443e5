/*
 * Checks path requests made through the scene's graph builder from other threads: that a search
 * never mixes two states of a door, and that a path found on a worker arrives through its
 * callback. Both tests cross the same walled map from (2, 6) to (27, 6). The expected paths are
 * computed on the test's own thread first, and the threaded results are compared with them as
 * text.
 */
using Xunit;
using MoveType = Duskwater.Ironvale.PathFinder.MoveType;

namespace Duskwater.Ironvale.Tests.Battle;

public class PathRequestTests
{
    // A wall at x = 15 with a door at rows 5-7 and a gap over rows 17-19: with the door shut the way
    // goes over the top, so both door states have a path, and they differ.
    private static List<BattleSceneGraphBuilder.GraphArchive> WallWithDoor()
    {
        var rows = new string[20];
        for (var r = 0; r < 20; r++)
        {
            // Rows are written from the top down, so r = 0 is y = 19 and the door row y = 6 is r =
            // 13.
            var y = 19 - r;
            var row = new char[30];
            Array.Fill(row, '.');
            if (y <= 16 && y is not (5 or 6 or 7))
                row[15] = '#';
            rows[r] = new string(row);
        }
        return GridMap.Records(rows);
    }

    [Fact]
    public void GetPath_FromEightThreads_WhileDoorsOpenAndClose_GivesOnlyPathsOfOneDoorState()
    {
        using var scene = GridScene.For(WallWithDoor());
        var builder = scene.Builder;
        var door = new List<Graph> { scene.Cell(15, 5), scene.Cell(15, 6), scene.Cell(15, 7) };
        PathFinder.Settings[] profiles =
        [
            new(MoveType.Free, 0f, true, 0, true),
            new(MoveType.Fly, 0f, true, 2, false),
        ];
        var (from, to) = (scene.Cell(2, 6), scene.Cell(27, 6));

        string Search(PathFinder.Settings s) => GridMap.Coordinates(builder.GetPath(from, to, s, new GraphWorth[30, 20]));
        // ToArray makes the searches run now, while the door is open; left lazy, they would run
        // later against another door state.
        var open = profiles.Select(Search).ToArray();
        builder.ChangeGraphs(door, false);
        var shut = profiles.Select(Search).ToArray();
        builder.ChangeGraphs(door, true);
        for (var p = 0; p < profiles.Length; p++)
        {
            // Both states need a path, and the two must differ, or the threads could not tell one
            // state from the other.
            Assert.NotEqual("", shut[p]);
            Assert.NotEqual(open[p], shut[p]);
        }

        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var done = 0;
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            try
            {
                // One array per thread, reused for all its searches, so the threads share only the
                // builder and its grid.
                var worth = new GraphWorth[30, 20];
                for (var i = 0; i < 150; i++)
                {
                    var p = (t + i) % profiles.Length;
                    var path = GridMap.Coordinates(builder.GetPath(from, to, profiles[p], worth));
                    // Either state is acceptable, because the door may move between searches; a
                    // path equal to neither fails.
                    if (path != open[p] && path != shut[p])
                        failures.Enqueue($"thread {t}, search {i}: {path}");
                }
            }
            catch (Exception ex)
            {
                // An exception that escaped the thread would end the test process, so it is queued
                // and reported by the final check.
                failures.Enqueue(ex.ToString());
            }
            finally
            {
                // Counted in the finally block, so the loop that moves the door ends even when a
                // thread has failed.
                Interlocked.Increment(ref done);
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        var closed = false;
        while (Volatile.Read(ref done) < threads.Count)
        {
            closed = !closed;
            builder.ChangeGraphs(door, !closed);
            Thread.Yield();
        }
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        // The loop may have ended with the door shut, so it is opened again before the comparison
        // with the open paths.
        builder.ChangeGraphs(door, true);
        Assert.Equal(open, profiles.Select(Search));
    }

    [Fact]
    public void GetPath_OnAReusableWorker_HandsThePathToTheMainThread()
    {
        using var scene = GridScene.For(WallWithDoor());
        var builder = scene.Builder;
        var settings = new PathFinder.Settings(MoveType.Free, 0f, true, 0, true);
        var worth = new GraphWorth[builder.SizeX, builder.SizeY];
        List<Graph>? found = null;
        List<Graph>? handed = null;
        var expected = GridMap.Coordinates(builder.GetPath(scene.Cell(2, 6), scene.Cell(27, 6), settings, new GraphWorth[30, 20]));

        var worker = ThreadHelper.StartAsync(() => found = builder.GetPath(scene.Cell(2, 6), scene.Cell(27, 6), settings, worth),
            isError => handed = isError ? null : found, 1, false);
        // The wait is bounded, so a worker that never completes fails the test instead of hanging
        // it.
        Assert.True(SpinWait.SpinUntil(() => worker.IsComplete, TimeSpan.FromSeconds(10)));
        // The result is expected in handed only after this step, not as soon as the worker
        // completes.
        scene.Test.Step();

        Assert.NotNull(handed);
        Assert.Equal(expected, GridMap.Coordinates(handed));
        Assert.False(worker.IsWork);
    }
}
