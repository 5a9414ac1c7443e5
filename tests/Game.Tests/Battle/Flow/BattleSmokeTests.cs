using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

public sealed class BattleSmokeTests
{
    [Fact]
    public void Launch_StartsTheTutorialLevel()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var controller = rig.UntilFighting();
        Assert.NotNull(controller.Player);
        rig.T.Step(600);
        Assert.True(controller.Spawner!.Units.Count > 0);
    }
}
