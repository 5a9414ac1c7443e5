using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class UnitsSandboxTests
{
    [Fact]
    public void UnitsSandbox_Headless_LinesUpEveryRow_AndKillsAndRespawnsUnderFire()
    {
        using var test = new TestRuntime();
        // The enemies' initialisation effects have no templates of their own yet.
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var sandbox = (UnitsSandbox)Sandboxes.Create("units");
        Sandboxes.Open(test.Runtime, sandbox);

        test.Step(600);
        var summary = sandbox.Summary(test.Host);

        var rows = UnitProvider.Instance.ItemList.Count;
        Assert.StartsWith($"units sandbox: spawned {rows}, visible {rows}, hits ", summary);
        Assert.True(sandbox.Hits > 0 && sandbox.Deaths > 0 && sandbox.Respawned > 0, summary);
    }

    [Fact]
    public void UnitsSandbox_RunLong_LogsNoError_AndKeepsNoUnitOutsideItsLineup()
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var sandbox = (UnitsSandbox)Sandboxes.Create("units");
        Sandboxes.Open(test.Runtime, sandbox);

        // Long enough for the cocoon to hatch its brood several times, from a pool its own crawlers went back to.
        test.Step(3600);

        Assert.DoesNotContain(test.Log.Errors, e => e.StartsWith("Routine not started", StringComparison.Ordinal));
        var lineup = sandbox.Slots.Select(s => s.Unit).OfType<BattleSceneUnit>().ToHashSet();
        var strays = test.Runtime.FindObjectsOfType<BattleSceneUnit>()
            .Where(u => u.Data is not null && !u.Name.StartsWith("gunner_", StringComparison.Ordinal) && !lineup.Contains(u))
            .Select(u => u.Data!.Id).ToList();
        Assert.True(strays.Count == 0, "units outside the lineup: " + string.Join(", ", strays));
        Assert.True(sandbox.Respawned > 50, sandbox.Summary(test.Host));
    }
}
