/*
 * Loads one stage without a window and prints the load time, the grid's size, a character map of
 * its cells and the log, for reading by eye.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var test = new TestRuntime();
        App.RegisterScenes(test.Runtime);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        test.Runtime.Scenes.LoadNow("stage_0_0");
        output.WriteLine($"load {sw.ElapsedMilliseconds} ms");
        var b = BattleSceneGraphBuilder.Instance!;
        output.WriteLine($"{b.SizeX}x{b.SizeY} loaded={b.IsLoaded}");
        var g = b.GraphsOriginal!;
        // Goes from the highest row down, so the printed map stands upright.
        for (var y = b.SizeY - 1; y >= 0; y--)
        {
            var line = new System.Text.StringBuilder();
            for (var x = 0; x < b.SizeX; x++)
            {
                var c = g[x, y];
                // The first match wins: a linked cell prints L even when it is also floor, and a
                // floor cell touching a wall prints _ and not |.
                line.Append(c.IsLinked ? 'L' : !c.IsFree ? '#' : c.Warps.Length > 0 ? 'W' : c.IsHorizontal ? '_' : c.IsVertical ? '|' : c.IsIsolate ? ' ' : '.');
            }
            output.WriteLine(line.ToString());
        }
        foreach (var e in test.Log.Entries)
            output.WriteLine(e.ToString());
        test.Log.ExpectError("");
    }
}
