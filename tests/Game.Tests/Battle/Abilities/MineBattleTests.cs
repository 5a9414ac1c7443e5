using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

/// <summary>The tutorial's second level, its six walkers a wave, fought by a player laying mines: the blasts knock walkers over again and again.</summary>
public sealed class MineBattleTests
{
    [Fact]
    public void TheTutorialsSecondLevel_WithMines_RunsToItsEnd_WithoutAPhysicsFault()
    {
        // Path searches answer on a fixed frame, so a loaded machine's slow threads cannot hold the walkers back.
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1), runtime => GameContext.Of(runtime).WorkerFrameOffset = 2);
        var controller = rig.UntilFighting();
        var abilities = controller.Player!.GetModule<BattleSceneUnitModuleAbility>(false, false)!;
        abilities.Add(AbilityProvider.Instance.GetItem("ability_unit_player_mine")!, false, false);
        var mines = 0;
        rig.Runtime.AddSystem(Duskwater.Engine.FramePhase.AfterInput, () =>
        {
            if (controller.Player?.GetEffect("effect_unit_player_mine") is BattleSceneEffectPlayerMine layer)
                mines = Math.Max(mines, layer.Traps.Count);
        });

        // Bodies flying apart end the fight in a physics error, which the test log reports as unexpected.
        // Walkers knocked over again and again must each time get up where they lie and come on.
        rig.T.RunUntil(() => controller.State != BattleSceneStateType.InProgress, "the level over", 7200);

        Assert.True(mines > 0, "mines were laid");
        Assert.DoesNotContain(rig.T.Log.Errors, e => e.Contains("PhysicsStep", StringComparison.Ordinal) || e.Contains("finite", StringComparison.Ordinal));
    }
}
