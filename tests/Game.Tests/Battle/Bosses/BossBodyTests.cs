/*
 * Spawns boss records through UnitProvider into a MovementRig and checks what each one is
 * assembled from: the unit class, the AI state it settles in and the health bar. The bar is then
 * followed through a drop to a quarter of full health.
 */
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class BossBodyTests
{
    /// <summary>
    /// IsType wants the exact class, so a base class or a subclass fails. The two toads share a
    /// body and so do the two soldiers, and only their states tell them apart.
    /// </summary>
    [Theory]
    [InlineData("unit_boss_spider", typeof(BattleSceneUnitBossSpider), typeof(AiStateBossSpider))]
    [InlineData("unit_boss_hornet", typeof(BattleSceneUnitBossHornet), typeof(AiStateBossHornet))]
    [InlineData("unit_boss_worm", typeof(BattleSceneUnitBossWorm), typeof(AiStateBossWorm))]
    [InlineData("unit_boss_toad_1", typeof(BattleSceneUnitBossToad), typeof(AiStateBossToad1))]
    [InlineData("unit_boss_toad_2", typeof(BattleSceneUnitBossToad), typeof(AiStateBossToad2))]
    [InlineData("unit_boss_super_soldier", typeof(BattleSceneUnitBossSuperSoldier), typeof(AiStateBossSuperSoldier))]
    [InlineData("unit_boss_super_soldier_2", typeof(BattleSceneUnitBossSuperSoldier), typeof(AiStateBossSuperSoldier1))]
    public void BossRow_GetsItsBody_ItsState_AndABarThatFollowsItsHealth(string id, Type body, Type state)
    {
        using var rig = new MovementRig();
        rig.Player(3, 1).SetState(UnitStateType.IsInvincible, true, true);
        var boss = rig.Spawn(UnitProvider.Instance.GetItem(id)!, 14, 6);
        rig.Step(3);

        Assert.IsType(body, boss);
        Assert.IsType(state, boss.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!.CurrentState);
        var bar = (BattleSceneUnitHealthNumbers)boss.GetModule<BattleSceneUnitBossHealth>(false, false)!.HealthBar!;
        Assert.Equal($"{boss.MaxHealth}/{boss.MaxHealth}", bar.Value!.Text);
        boss.SetStat(StatType.Health, boss.MaxHealth / 4);
        rig.Step();
        // The fill is compared at two decimals because a quarter may not be a whole number: 250 of
        // 1001 is 0.2498, which still rounds to 0.25.
        Assert.Equal(($"{boss.CurHealth}/{boss.MaxHealth}", 0.25f), (bar.Value.Text, MathF.Round(bar.Fill!.SizeDelta.X / bar.FillWidth, 2)));
    }
}
