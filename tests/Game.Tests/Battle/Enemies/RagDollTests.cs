/*
 * Checks the walker's rag doll through its whole cycle: bones at rest while the unit stands,
 * handed to physics on a knock-down, and taken back when it gets up. Walker spawns the unit with
 * its AI switched off, so the tests drive the cycle themselves by setting and clearing IsBroken.
 * Steps have to run in between, since the bones enter and leave physics over several frames. Most
 * checks read doll.Parts, whose first entry is used as the hips, and compare positions with the
 * heights and walls of MovementLevel.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class RagDollTests
{
    /// <summary>
    /// Runs no step itself, so a test that needs a settled unit has to step before it knocks it
    /// down.
    /// </summary>
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleRagDoll Doll) Walker(MovementRig rig, int x, int y)
    {
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem("unit_zombie_walker_1")!, x, y);
        // Its own AI would stand it up on its own schedule; the doll is driven by hand here.
        unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!.GameObject.SetActive(false);
        return (unit, unit.GetModule<BattleSceneUnitModuleRagDoll>(false, false)!);
    }

    [Fact]
    public void Walker_HasAJointedBoxBonePerBodyPiece_AndAHeadPart()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        Assert.InRange(doll.Parts.Count, 6, 12);
        // At rest the bones neither simulate nor collide, so they cannot disturb the standing
        // unit.
        Assert.All(doll.Parts, p => Assert.True(p.Rigidbody!.IsKinematic && !p.Collider!.Enabled));
        // The bones form one connected doll: all but the root hang on a joint, so 10 parts would
        // have 9 joints.
        Assert.Equal(doll.Parts.Count - 1, doll.Parts.Count(p => p.Joint is not null));
        Assert.Single(unit.PartsList, p => p.Part == Duskwater.Engine.HumanBodyBones.Head);
    }

    [Fact]
    public void KnockDown_HandsTheBodyToPhysics_AndASecondKnockDownDoesNotRestartIt()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        Assert.Equal(BattleSceneUnitModuleRagDoll.State.Broking, doll.CurrentState);
        rig.Step(1);
        unit.SetState(UnitStateType.IsBroken, true, true);
        rig.Step(3);
        // None means that the handover to physics is over, not that the unit is up, which is why
        // the animator must still be off. The second knock-down came one step into the first and
        // must not have set the state back to Broking.
        Assert.Equal(BattleSceneUnitModuleRagDoll.State.None, doll.CurrentState);
        Assert.False(unit.Animator!.Enabled);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 6)]
    [InlineData(14, 6)]
    [InlineData(16, 11)]
    public void KnockedDown_TheBodySettles_WhereverTheWalkerWasPlaced(int x, int y)
    {
        // The walker is placed after its bones' bodies exist, as a pooled unit is at its spawn.
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, x, y);
        rig.Step(60);
        unit.SetState(UnitStateType.IsBroken, true, false);

        // The peak over all 300 steps is kept, because a short burst of spin would be missed by a
        // look at the last frame alone.
        var fastest = 0f;
        for (var i = 0; i < 300; i++)
        {
            rig.Step(1);
            fastest = MathF.Max(fastest, doll.Parts.Max(p => p.Rigidbody!.AngularVelocity.Length()));
        }

        Assert.True(fastest < 60f, $"a bone spun at {fastest} rad/s");
        Assert.All(doll.Parts, p => Assert.True(p.Rigidbody!.Velocity.Length() < 1f, $"{p.Name} still moving at {p.Rigidbody.Velocity}"));
    }

    [Fact]
    public void Pushes_ReachTheBones_OnlyWhileTheUnitIsBroken()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        var part = doll.Parts[0];
        // Raised on a standing unit first: the bone must ignore it and stay at zero.
        unit.OnGetPushEvent?.Invoke(new Vector3(3f, 0f, 0f));
        Assert.Equal(Vector3.Zero, part.Rigidbody!.Velocity);
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Step(3);
        // The bone is already moving by now, so the push is measured as a gain of 3 on top of its
        // current speed.
        var before = part.Rigidbody.Velocity;
        unit.OnGetPushEvent?.Invoke(new Vector3(3f, 0f, 0f));
        Assert.Equal(before.X + 3f, part.Rigidbody.Velocity.X, 3);
    }

    [Fact]
    public void StandUp_PutsTheUnitOnTheGroundCellUnderIt_AndGivesTheAnimatorBack()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        // Remembered before the fall, to be compared once the unit is up again.
        var centre = unit.CenterMass.LocalPosition;
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Seconds(1.5f);
        unit.SetState(UnitStateType.IsBroken, false, false);
        // Clearing the flag starts the stand-up at once; within the following second it must run
        // to its end and return to None.
        Assert.Equal(BattleSceneUnitModuleRagDoll.State.UnBroking, doll.CurrentState);
        rig.Seconds(1f);
        Assert.Equal(BattleSceneUnitModuleRagDoll.State.None, doll.CurrentState);
        Assert.True(unit.Animator!.Enabled);
        Assert.True(unit.CurrentGraph is { IsHorizontal: true, Y: 1 });
        Assert.All(doll.Parts, p => Assert.True(p.Rigidbody!.IsKinematic));
        // The centre (and the hit box under it) is back at the standing body's height, not at its feet.
        Assert.Equal(centre, unit.CenterMass.LocalPosition);
    }

    [Fact]
    public void TheBonesOfAFallingBody_KeepTheirVelocity_AgainAfterStandingUp()
    {
        // Walls bounce a limb by the velocity it had before the contact: each knock-down must bring it back.
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 14, 6);
        rig.Step(2);
        // The second round is the one that shows a stand-up does not stop the velocities from
        // being tracked in the next fall.
        for (var round = 0; round < 2; round++)
        {
            unit.SetState(UnitStateType.IsBroken, true, false);
            rig.Step(10);
            // This is the part's own record of its velocity, not the one on its rigid body.
            Assert.All(doll.Parts, p => Assert.NotEqual(Vector3.Zero, p.Velocity));
            rig.Seconds(1.5f);
            unit.SetState(UnitStateType.IsBroken, false, false);
            rig.Seconds(1f);
            Assert.Equal(BattleSceneUnitModuleRagDoll.State.None, doll.CurrentState);
            Assert.All(doll.Parts, p => Assert.Equal(Vector3.Zero, p.Velocity));
        }
    }

    [Fact]
    public void AWalkerHeldStillOnThePlayer_DoesNotShoveThem()
    {
        // A walker climbs out of the ground at its spawn, which can be where the player stands; while it is
        // held still its body must not throw the player across the field.
        using var rig = new MovementRig();
        var player = rig.Player(4, 1);
        // Lets the player come to rest first, so that its own settling is not counted as a shove.
        rig.Step(30);
        var start = player.Position;
        Walker(rig, 4, 1);
        var farthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            rig.Step(1);
            farthest = MathF.Max(farthest, Vector3.Distance(player.Position, start));
        }

        Assert.True(farthest < 1f, $"the player was moved {farthest} away, to {player.Position}");
    }

    [Fact]
    public void AfterStandingUp_TheWalkerStaysOnItsFloor_UnderGravity()
    {
        // Standing up hands the body to gravity; a body that touches nothing falls through the floor.
        using var rig = new MovementRig();
        var (unit, _) = Walker(rig, 16, 6);
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Seconds(1.5f);
        unit.SetState(UnitStateType.IsBroken, false, false);
        rig.Seconds(2f);

        // Without this the height check would prove nothing, as a kinematic body would hang in
        // place even with no floor contact.
        Assert.False(unit.Rigidbody!.IsKinematic);
        Assert.InRange(unit.PositionStay.Y, MovementLevel.MiddleY - 0.1f, MovementLevel.MiddleY + 0.6f);
        Assert.True(unit.CurrentGraph is { X: 16, Y: 6 });
    }

    [Fact]
    public void AWalkerThrownOffALedge_StandsUpWhereItsBodyLanded_NotBackOnTheLedge()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 12, 6);
        rig.Step(2);
        // Thrown toward the middle floor's gap; the body drops through it to the ground floor.
        unit.Push(new Vector3(-2.5f, 0.5f, 0f), false);
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Seconds(2.5f);
        Assert.True(doll.Parts[0].Transform.Position.Y < MovementLevel.MiddleY - 2f, $"the hips lie at {doll.Parts[0].Transform.Position}");
        // The unit's own position must follow the body down while it lies there, since the
        // stand-up has to pick a cell near the body.
        Assert.True(unit.Position.Y < MovementLevel.MiddleY - 2f, $"the unit is still counted at {unit.Position}");

        unit.SetState(UnitStateType.IsBroken, false, false);
        rig.Seconds(2f);

        Assert.True(unit.CurrentGraph is { Y: 1 }, $"stood up on cell {unit.CurrentGraph?.X},{unit.CurrentGraph?.Y}");
        Assert.InRange(unit.PositionStay.Y, MovementLevel.GroundY - 0.1f, MovementLevel.GroundY + 0.6f);
    }

    [Fact]
    public void StandUp_OfADeadUnit_DoesNothing()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        unit.TakeDamage(unit.MaxHealth * 10, true);
        // Called directly, without going through IsBroken; for a dead unit the doll must not enter
        // UnBroking.
        doll.UnBrokeAnim(null, 1f);
        Assert.Equal(BattleSceneUnitModuleRagDoll.State.None, doll.CurrentState);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AZombieKilledByALightHit_IsThrownAlongTheHit_ThoughItsOwnBodyIsKinematic(float side)
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(2);
        // The hit is filled in by hand before the damage, because the death throw takes its
        // direction from it. The direction has length 1, as 0.8 squared plus 0.6 squared is 1.
        var hit = unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.LastHit!;
        hit.WeaponType = WeaponArmorClassType.Light;
        hit.Direction = new Vector3(side * 0.8f, 0.6f, 0f);
        var hips = doll.Parts[0].Transform.Position;

        unit.TakeDamage(unit.MaxHealth * 10, true);
        rig.Seconds(0.3f);

        Assert.True(unit.GetState(UnitStateType.IsBroken));
        // Multiplying by side makes a move along the hit positive for both rows: -0.7 with side -1
        // counts as 0.7.
        Assert.True((doll.Parts[0].Transform.Position.X - hips.X) * side > 0.5f, $"the hips moved {doll.Parts[0].Transform.Position.X - hips.X:0.00} along x");
    }

    [Fact]
    public void ADollLyingStill_GoesToSleep_OnItsFloor_AndAPushWakesIt()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        // Both conditions are needed, so that a bone which has not been handed to physics yet is
        // not taken for a sleeping one.
        rig.RunUntil(() => doll.Parts.All(p => p.Rigidbody is { IsKinematic: false, IsSleeping: true }), "the doll asleep", 600);

        Assert.All(doll.Parts, p => Assert.True(p.Transform.Position.Y > MovementLevel.GroundY - 0.1f, $"{p.Name} lies at {p.Transform.Position}"));
        var hips = doll.Parts[0].Transform.Position;
        unit.OnGetPushEvent?.Invoke(new Vector3(4f, 2f, 0f));
        rig.Step(10);
        Assert.True(Vector3.Distance(doll.Parts[0].Transform.Position, hips) > 0.2f, "the push did not move the sleeping doll");
    }

    [Theory]
    [InlineData(16, 6, 0f, -40f)]
    [InlineData(4, 1, 40f, 0f)]
    [InlineData(22, 1, 40f, 5f)]
    public void ADollThrownHard_StaysOnItsSideOfTheFloorsAndWalls(int x, int y, float vx, float vy)
    {
        // Slow bones go unswept; a fast one must still be caught by the middle floor, the solid wall and the bound.
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, x, y);
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        // Gives the bones time to enter physics, as a push only reaches them there.
        rig.Step(3);
        doll.Push(new Vector3(vx, vy, 0f));
        // A bone at 40 along x would cover up to 60 in this time if nothing stopped it, far beyond
        // the bounds checked below.
        rig.Seconds(1.5f);

        var floor = y == 6 ? MovementLevel.MiddleY : MovementLevel.GroundY;
        foreach (var part in doll.Parts)
        {
            var at = part.Transform.Position;
            Assert.True(at.Y > floor - 0.2f, $"{part.Name} went through the floor to {at}");
            // Applies only to a walker that started left of the solid wall; the others are held by
            // the floor and the outer bounds.
            if (x < MovementLevel.SolidWallX)
                Assert.True(at.X < MovementLevel.SolidWallX - 0.4f, $"{part.Name} went through the solid wall to {at}");
            Assert.InRange(at.X, -0.6f, 24.6f);
        }
    }

    [Fact]
    public void ADollFallenFarUnderTheLevel_LeavesThePhysics_AndTheUnitStandsUpOnTheLevel()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(2);
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Step(5);
        // As if it had dropped off the level's edge and kept falling.
        doll.Parts[0].Transform.Position += new Vector3(0f, -(UnitModuleRagDollPart.LostDepth + 10f), 0f);
        rig.Step(3);
        Assert.All(doll.Parts, p => Assert.True(p.Rigidbody!.IsKinematic, $"{p.Name} is still simulated"));

        unit.SetState(UnitStateType.IsBroken, false, false);
        rig.Seconds(2f);
        Assert.True(unit.CurrentGraph is { Y: 1 }, $"stood up on cell {unit.CurrentGraph?.X},{unit.CurrentGraph?.Y}");
        // The hips must come back with the unit, to within 2 above the ground, and not stay down
        // where they were lost.
        Assert.InRange(doll.Parts[0].Transform.Position.Y, MovementLevel.GroundY, MovementLevel.GroundY + 2f);
    }

    [Fact]
    public void ALivingUnitsBones_StayOutOfPhysics_AndAKnockDownStartsThemWhereTheAnimatorLeftThem()
    {
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(30);
        Assert.All(doll.Parts, p => Assert.False(p.Rigidbody!.Enabled, $"{p.Name} has a body while the unit stands"));
        // ToArray copies the positions now; a lazy query would read them after the fall and
        // compare the bones with themselves.
        var posed = doll.Parts.Select(p => p.Transform.Position).ToArray();

        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.RunUntil(() => doll.Parts.All(p => p.Rigidbody!.Enabled && !p.Rigidbody.IsKinematic), "the doll in physics", 10);
        rig.Step(1);

        // The hand-over must start from the animated pose, so one step later no bone may be 0.3 or
        // more from where it was.
        for (var i = 0; i < posed.Length; i++)
            Assert.True(Vector3.Distance(doll.Parts[i].Transform.Position, posed[i]) < 0.3f, $"{doll.Parts[i].Name} jumped from {posed[i]} to {doll.Parts[i].Transform.Position}");
    }

    [Fact]
    public void ASecondKnockDown_AfterStandingUp_HoldsTheDollTogetherAgain()
    {
        // Standing up takes the bones and their joints out of physics; the next fall must rebuild both.
        using var rig = new MovementRig();
        var (unit, doll) = Walker(rig, 13, 1);
        rig.Step(2);
        // Each bone's distance from the hips while standing, in the order of Parts, serves as the
        // measure for the second fall.
        var reach = doll.Parts.Select(p => Vector3.Distance(p.Transform.Position, doll.Parts[0].Transform.Position)).ToArray();
        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Seconds(1.5f);
        unit.SetState(UnitStateType.IsBroken, false, false);
        rig.Seconds(1f);
        // Makes sure that the first fall is fully undone, so the second one really has to bring
        // the bodies back.
        Assert.All(doll.Parts, p => Assert.False(p.Rigidbody!.Enabled));

        unit.SetState(UnitStateType.IsBroken, true, false);
        rig.Seconds(2f);

        Assert.All(doll.Parts, p => Assert.True(p.Rigidbody is { Enabled: true, IsKinematic: false }, $"{p.Name} is not simulated"));
        for (var i = 0; i < reach.Length; i++)
        {
            var now = Vector3.Distance(doll.Parts[i].Transform.Position, doll.Parts[0].Transform.Position);
            // A limb may fold closer but hardly stretch: a bone 0.50 from the hips when standing
            // must lie less than 0.70 away. Without working joints the parts could drift further
            // apart.
            Assert.True(now < reach[i] + 0.2f, $"{doll.Parts[i].Name} came {now:0.00} from the hips, {reach[i]:0.00} standing");
        }
        Assert.True(doll.Parts[0].Transform.Position.Y > MovementLevel.GroundY - 0.1f, $"the hips lie at {doll.Parts[0].Transform.Position}");
    }
}
