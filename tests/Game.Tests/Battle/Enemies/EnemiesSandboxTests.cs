/*
 * Runs two sandboxes without a window and checks the counters and the summary line they report.
 * The sandbox is created by name, opened on the runtime and stepped from outside; GameContext gets
 * a worker offset of two frames before that. The summary is asked for last, as for the bench it
 * also steps the remaining frames.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class EnemiesSandboxTests
{
    [Fact]
    public void EnemiesSandbox_Headless_EveryRowStartsItsState_DiesAndIsPooled()
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        GameContext.Of(test.Runtime).WorkerFrameOffset = 2;
        var sandbox = (EnemiesSandbox)Sandboxes.Create("enemies");
        Sandboxes.Open(test.Runtime, sandbox);

        test.Step(1800);

        // The four counts must agree, so a row that started its state but never died, or died
        // without returning to the pool, is seen here.
        Assert.Equal((17, 17, 17, 17), (sandbox.Rows, sandbox.States, sandbox.Deaths, sandbox.Pooled));
        Assert.StartsWith("enemies sandbox: rows 17, states 17, deaths 17, pooled 17, exceptions 0", sandbox.Summary(test.Host));
    }

    [Fact]
    public void BenchSandbox_Headless_KeepsFortyEnemiesFighting_AndReportsItsFrames()
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        test.Log.ExpectError("not exist");
        GameContext.Of(test.Runtime).WorkerFrameOffset = 2;
        var sandbox = (BenchSandbox)Sandboxes.Create("bench");
        // A test process compiles without end in sight; the warm-up's limit stands in for quiet.
        sandbox.MaxWarmFrames = BenchSandbox.WarmFrames + 60;
        Sandboxes.Open(test.Runtime, sandbox);

        test.Step(BenchSandbox.WarmFrames);
        // Warm-up frames must not be counted: after exactly that many steps nothing has been
        // measured yet.
        Assert.Equal(0, sandbox.Measured);

        // The run ends before its measured frames are in: the summary steps on until they are.
        var summary = sandbox.Summary(test.Host);
        Assert.True(sandbox.WarmedFrames >= BenchSandbox.WarmFrames, $"warm after {sandbox.WarmedFrames} frames");
        Assert.Equal(BenchSandbox.MeasuredFrames, sandbox.Measured);
        // The dead and the pooled are left out, so the full number is reached only if fallen
        // enemies were replaced.
        Assert.Equal(BenchSandbox.Enemies, sandbox.Arena!.Enemies.Count(e => e.GameObject.ActiveSelf && !e.GetState(UnitStateType.IsDead)));
        Assert.True(sandbox.Projectiles > BenchSandbox.Enemies, $"{sandbox.Projectiles} shots in flight");
        Assert.True(sandbox.MeanFrameMilliseconds > 0);
        Assert.True(sandbox.WorstFrameMilliseconds >= sandbox.MeanFrameMilliseconds);
        // The pattern fixes the whole line, with two decimals after a point, so a change to its
        // wording or number format fails here.
        Assert.Matches(@"^bench sandbox: enemies 40, projectiles \d+, mean frame \d+\.\d\d ms, worst \d+\.\d\d ms$", summary);
    }
}
