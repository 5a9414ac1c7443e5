/*
 * Checks that both super soldier bosses turn the pivot holding their weapon toward the player, and
 * let it rest once the target is lost. The boss's AI is idled first, then the player is placed at
 * an offset from the pivot and the target module is asked to look for it, which passes the target
 * on to the aim module.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class SuperSoldierAimTests
{
    [Theory]
    [InlineData("unit_boss_super_soldier", 5f, 3f)]
    [InlineData("unit_boss_super_soldier_2", -5f, 3f)]
    [InlineData("unit_boss_super_soldier", -6f, -2f)]
    public void Soldier_TurnsItsAimPivotTowardItsTarget_AndLeavesItAloneWithout(string id, float dx, float dy)
    {
        using var rig = new MovementRig();
        var player = BossRig.Player(rig, 3, 11);
        var soldier = BossRig.Boss(rig, id, 12, 6);
        rig.Step(2);
        BossRig.Idle(soldier);
        var aim = soldier.GetModule<BattleSceneUnitModuleCustomAnimationSuperSoldier>(false, false);
        Assert.NotNull(aim);
        var pivot = aim.helperTransform!;
        Assert.NotNull(aim.rightShoulderTrans);
        Assert.Same(aim.weaponTrans, pivot.Find("weapon_holder"));
        Assert.True(soldier.WeaponContainer.IsChildOf(pivot));

        var targets = soldier.GetModule<BattleSceneUnitModuleTargetAi>(false, false)!;
        player.Transform.Position = pivot.Position + new Vector3(dx, dy, 0f);
        // Makes the module take up the player again after the move, since the idled AI does not
        // ask for it.
        targets.GetPlayerPosition();
        rig.Step(3);
        Assert.Same(player.Transform, aim.Target);
        var look = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, pivot.Rotation));
        var want = Vector3.Normalize(new Vector3(player.Position.X - pivot.Position.X, player.Position.Y - pivot.Position.Y, 0f));
        // A dot product above 0.95 allows about 18 degrees between the two directions.
        Assert.True(Vector3.Dot(look, want) > 0.95f, $"pivot looks {look}, target lies {want}");
        Assert.Equal(dx > 0, soldier.Transform.Forward.X > 0);

        // Target lost: the pivot stops following, wherever the player goes.
        targets.GameObject.SetActive(false);
        // The module is switched off before the loss is announced, so it cannot find the player
        // again during the steps that follow.
        targets.OnLooseTarget?.Invoke();
        var rest = pivot.LocalRotation;
        player.Transform.Position = pivot.Position + new Vector3(-dx, -dy - 3f, 0f);
        rig.Step(5);
        Assert.Null(aim.Target);
        Assert.Equal(rest, pivot.LocalRotation);
    }
}
