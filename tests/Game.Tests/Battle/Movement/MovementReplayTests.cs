/*
 * Plays the scripted movement sandbox in a fresh runtime with a fixed seed and reduces the final
 * state of its units to one hash. Run does this once and also returns the sandbox's readable
 * summary; the test calls it twice and compares both results.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

/// <summary>A scripted fight on the movement level, run twice with the same seed, ends in the same state.</summary>
public class MovementReplayTests
{
    [Fact]
    public void ScriptedFight_RunTwice_EndsWithTheSameStateHash()
    {
        var first = Run(out var firstSummary);
        var second = Run(out var secondSummary);

        // A differing summary shows readable text, while differing hashes only say that something
        // changed.
        Assert.Equal(firstSummary, secondSummary);
        Assert.Equal(first, second);
        // Two runs that both got nowhere would also match, so the script must have reached its
        // goal.
        Assert.Contains("top floor yes", firstSummary);
    }

    private static string Run(out string summary)
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var context = GameContext.Of(test.Runtime);
        // The seed and the worker offset are set before the sandbox opens, so its units start
        // under them.
        context.FixedBattleSeed = 77;
        context.WorkerFrameOffset = 2;
        var sandbox = (MovementSandbox)Sandboxes.Create("movement");
        Sandboxes.Open(test.Runtime, sandbox);
        test.Step(900);
        summary = sandbox.Summary(test.Host);

        // Every unit's place, facing, health and movement flags, and the walkers' paths, in a fixed order.
        var state = new StringBuilder();
        // Sorted by ordinal name and then by X, so the order in which the runtime finds the units
        // does not normally reach the hash.
        var units = test.Runtime.FindObjectsOfType<BattleSceneUnit>().OrderBy(u => u.Name, StringComparer.Ordinal).ThenBy(u => u.Transform.Position.X);
        foreach (var unit in units)
        {
            var p = unit.Transform.Position;
            // Invariant culture and fixed decimals keep the text the same on machines with other
            // regional settings; differences that vanish in four decimals do not count.
            state.Append(CultureInfo.InvariantCulture, $"{unit.Name} {p.X:F4} {p.Y:F4} {unit.Transform.EulerAngles.Y:F2} {unit.CurHealth} {unit.CurrentGraph}");
            var move = unit.GetModule<BattleSceneUnitModuleMovement>(false, false);
            if (move is not null)
                state.Append(CultureInfo.InvariantCulture, $" {move.GetState(UnitMovementStatesType.IsGrounded)} {move.GetState(UnitMovementStatesType.IsClimbing)}");
            if (move is BattleSceneUnitModuleMovementGraph graph)
                state.Append(' ').AppendJoin(',', graph.Path);
            state.Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(state.ToString())));
    }
}
