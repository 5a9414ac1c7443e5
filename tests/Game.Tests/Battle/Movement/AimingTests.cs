/*
 * Checks how a player's custom animation module aims at a target object, holds the weapon, kicks
 * back on recoil and changes mode. A plain marker object serves as the target, and `SetTarget`
 * must come before the update that is to use it. Some tests call `UpdateState` and then `UpdateIK`
 * by hand to get exactly one update, others let the rig run frames. Results are read from the
 * module's goal positions and weights, the weapon's parent and the animation clip being played.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class AimingTests
{
    private static (BattleSceneUnitPlayer Player, BattleSceneUnitModuleCustomAnimation Aim) Aiming(MovementRig rig, string weapon = "item_weapon_pistol")
    {
        var player = rig.Player(3, 1, weapon);
        rig.Step(3);
        return (player, player.ModuleAnimation!);
    }

    private static GameObject Mark(MovementRig rig, Vector3 at)
    {
        var go = new GameObject(rig.Runtime, "mark");
        go.Transform.Position = at;
        return go;
    }

    [Fact]
    public void LookAt_ANearLookPoint_KeepsTheLastFartherGoal()
    {
        using var rig = new MovementRig();
        var (player, aim) = Aiming(rig);
        var far = player.Position + new Vector3(6f, 1f, 0f);
        aim.SetTarget(Mark(rig, far));
        aim.UpdateState();
        aim.UpdateIK(0);
        Assert.Equal(far.X, aim.targetPos.X, 3);

        // This marker lies about 1.12 from the player's origin (1 across, 0.5 up), inside
        // `NearLook`. The look position may follow it, but the aim goal must keep the x of the far
        // marker.
        aim.SetTarget(Mark(rig, player.Transform.Position + new Vector3(1f, 0.5f, 0f)));
        aim.UpdateState();
        aim.UpdateIK(0);

        Assert.Equal(far.X, aim.targetPos.X, 3);
        Assert.True(Vector3.Distance(aim.lookPos, player.Transform.Position) <= BattleSceneUnitModuleCustomAnimation.NearLook);
    }

    [Fact]
    public void LosingTheTarget_PutsTheWeaponBackInTheHand_AtZeroOffset()
    {
        using var rig = new MovementRig();
        var (player, aim) = Aiming(rig);
        aim.SetTarget(Mark(rig, player.Position + new Vector3(5f, 0f, 0f)));
        // With a target the weapon hangs in the aiming container; this pins the starting point, so
        // that the return to the hand below is a real change.
        Assert.Same(player.WeaponContainer, player.Weapon!.Transform.Parent);

        aim.SetTarget(null);

        Assert.Same(player.HandWeaponContainer, player.Weapon.Transform.Parent);
        Assert.Equal(Vector3.Zero, player.Weapon.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, player.Weapon.Transform.LocalRotation);
    }

    [Theory]
    [InlineData("item_weapon_pistol", true)]
    [InlineData("item_weapon_submachine_gun", false)]
    public void Recoil_KicksBackInDepth_AndTiltsOnlyAPistol(string weapon, bool tilts)
    {
        using var rig = new MovementRig();
        var (_, aim) = Aiming(rig, weapon);
        Assert.NotNull(aim.WeaponHandler);
        var holder = aim.weaponTrans!;
        var rest = holder.LocalPosition.Z;

        aim.Push();
        rig.Step(2);

        Assert.NotEqual(rest, holder.LocalPosition.Z);
        // `and` binds tighter than `or`, so the pattern accepts an angle between -179 and -1, or
        // one above 181. A tilt of -10 degrees therefore counts whether it is read as -10 or as
        // 350.
        Assert.Equal(tilts, Mathf.ToEuler(holder.LocalRotation).X is < -1f and > -179f or > 181f);
        rig.Seconds(1f);
        Assert.Equal(rest, holder.LocalPosition.Z, 3);
    }

    [Fact]
    public void Stunned_FreezesTheAim_WhileTheIkPassGoesOnWithTheLastValues()
    {
        using var rig = new MovementRig();
        var (player, aim) = Aiming(rig);
        var mark = Mark(rig, player.Position + new Vector3(5f, 2f, 0f));
        aim.SetTarget(mark);
        rig.Step(2);
        var frozen = aim.LookPosition;

        player.SetState(UnitStateType.IsStunned, true, true);
        mark.Transform.Position += new Vector3(0f, -4f, 0f);
        // Read after the stun and before the frames, so any later difference comes from the IK
        // pass running while stunned.
        var before = aim.IK_lookPos;
        rig.Step(5);

        Assert.Equal(frozen, aim.LookPosition);
        // The IK pass still eases the look-at toward the last goal.
        Assert.NotEqual(before, aim.IK_lookPos);
    }

    [Fact]
    public void Modes_EndingASlideOrAClimbPlaysIdle_ComingFromDisableDoesNot()
    {
        using var rig = new MovementRig();
        var (player, aim) = Aiming(rig);
        aim.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Disable);
        player.PlayAnimation("move", true);
        aim.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Idle);
        // Leaving `Disable` must keep the clip that is playing; "move" is started first so that a
        // switch to "idle" would show.
        Assert.True(player.GetCurrentAnimClip("move", 0));

        aim.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Sliding);
        // Sliding also sets `IsClimbing`, takes the left hand off the weapon (weight 0) and leaves
        // the body a weight of 0.1. Going back to `Idle` must restore 1 and 0.8.
        Assert.Equal((0f, 0.1f, true), (aim.LeftHandWeight, aim.BodyWeight, aim.IsClimbing));
        aim.ChangeMode(BattleSceneUnitModuleCustomAnimation.Mode.Idle);

        Assert.True(player.GetCurrentAnimClip("idle", 0));
        Assert.Equal((1f, 0.8f, false), (aim.LeftHandWeight, aim.BodyWeight, aim.IsClimbing));
    }
}
