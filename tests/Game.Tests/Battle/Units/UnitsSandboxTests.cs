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
}
