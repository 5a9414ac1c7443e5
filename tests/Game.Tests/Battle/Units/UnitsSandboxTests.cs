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

    [Fact]
    public void UnitsSandbox_ManyRespawns_LeaveNoEffectOrSegmentBehind_AndTheObjectCountStaysBounded()
    {
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var sandbox = (UnitsSandbox)Sandboxes.Create("units");
        Sandboxes.Open(test.Runtime, sandbox);
        // Past the first lives, when every pool has its first copies.
        test.Step(4000);
        var warm = test.Runtime.AllObjects(true).Count();
        var respawned = sandbox.Respawned;

        test.Step(8000);

        Assert.True(sandbox.Respawned - respawned > 200, sandbox.Summary(test.Host));
        // Every running effect is one its unit still carries: a unit pooled alive (the cocoon's brood)
        // took its contact damage out of play, and a reused one did not leave the last life's running.
        var orphans = test.Runtime.FindObjectsOfType<BattleSceneEffect>()
            .Where(e => !e.IsDestroyed && e.Owner is { } owner && (!owner.GameObject.ActiveInHierarchy || !owner.Effects.Contains(e)))
            .Select(e => $"{e.GameObject.Name} of {e.Owner!.GameObject.Name}").ToList();
        Assert.True(orphans.Count == 0, "effects left behind: " + string.Join(", ", orphans));
        var segments = test.Runtime.FindObjectsOfType<BattleSceneUnitBossWormPart>()
            .Where(p => p.Owner is not BattleSceneUnitBossWorm { GameObject.ActiveInHierarchy: true } worm || !worm.Parts.Contains(p)).ToList();
        Assert.Empty(segments);
        var now = test.Runtime.AllObjects(true).Count();
        Assert.True(now < warm * 1.05, $"{now} objects after 8000 more frames, {warm} before");
    }
}
