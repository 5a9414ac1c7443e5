/*
 * Launches a tutorial level through the rig and, 600 frames into its fight, checks that enemies
 * have appeared.
 */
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
        // The player's fire may already have cleared the first walkers.
        var spawner = controller.Spawner!;
        // Kills count too: 0 units with 3 killed still passes.
        Assert.True(spawner.Units.Count + spawner.CurrentWaveEnemyKilled > 0, $"{spawner.Units.Count} units, {spawner.CurrentWaveEnemyKilled} killed");
    }
}
