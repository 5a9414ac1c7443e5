using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

/// <summary>Each shipped boss level, played as --battle does with an unhurt player: its boss appears, moves and fights.</summary>
public sealed class BossLevelTests
{
    [Theory]
    [InlineData(0, 4, "unit_boss_spider")]
    [InlineData(0, 9, "unit_boss_super_soldier")]
    [InlineData(1, 4, "unit_boss_toad_1")]
    [InlineData(1, 9, "unit_boss_worm")]
    [InlineData(2, 4, "unit_boss_toad_2")]
    [InlineData(2, 7, "unit_boss_super_soldier_2")]
    [InlineData(2, 9, "unit_boss_hornet")]
    public void BossLevel_BossAppears_Moves_AndFights(int stage, int level, string boss)
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, stage, level));
        // A crawler's path to the player's floor may not exist; the worm says so and steps at random instead.
        rig.T.Log.ExpectError("No path found");
        rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        var controller = rig.UntilFighting(1200);
        var player = controller.Player!;
        var spawner = controller.Spawner!;
        BattleSceneUnit? Boss() => spawner.Units.OfType<BattleSceneUnit>().FirstOrDefault(u => u.Data?.Id == boss && !u.GetState(UnitStateType.IsDead));
        // The player stands fast, and its earlier waves are cleared for it.
        player.SetState(UnitStateType.IsInvincible, true, true);
        rig.T.RunUntil(() =>
        {
            if (Boss() is null)
                rig.KillEnemies();
            player.SetStat(StatType.Health, player.MaxHealth);
            return Boss() is not null;
        }, "the boss appears", 60 * 120);
        var unit = Boss()!;
        var start = unit.Transform.Position;
        var abilities = unit.GetModule<BattleSceneUnitModuleAbility>(false, false)!;
        var (moved, fought) = (false, false);
        rig.T.RunUntil(() =>
        {
            player.SetStat(StatType.Health, player.MaxHealth);
            moved |= (unit.Transform.Position - start).Length() > 1f;
            fought |= unit.Weapon is { IsUse: true } || abilities.Abilities.Any(a => a.StaticAbility.ApplyType == AbilityApplyType.OnUse && a.IsCooldown);
            return moved && fought;
        }, $"{boss} moves ({moved}) and fights ({fought})", 60 * 40);
        Assert.False(unit.GetState(UnitStateType.IsDead));
    }
}
