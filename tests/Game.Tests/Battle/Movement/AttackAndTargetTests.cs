/*
 * Covers when units may attack and whom they aim at: the attack modules of AI walkers and of the
 * player, the target modules of both, the tracker that follows the player, and the line drawn
 * while a shooter targets. Units are placed by grid cell in a `MovementRig` level that has a solid
 * wall, a thin wall and a ladder. AI attack tests set the target by hand, while target tests let
 * frames run until the module chooses for itself. Targets are hit boxes and not units, so
 * comparisons go through `HitBox`.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class AttackAndTargetTests
{
    /// <summary>
    /// Returns the first trigger of the unit's damage handler, which is the object the target
    /// modules store. A unit without a handler or trigger makes the calling test fail.
    /// </summary>
    private static DamageModuleHandlerTrigger HitBox(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;

    /// <summary>A walker armed with a gun of that range, aiming at <paramref name="target"/>.</summary>
    private static BattleSceneUnitModuleAttackAi Gunner(MovementRig rig, int x, int y, BattleSceneUnit target, float range = 10f)
    {
        var unit = rig.Walker(x, y);
        MovementRig.Arm(unit, CombatRig.Weapon(w => w.Range = range).Id);
        unit.GetModule<BattleSceneUnitModuleTarget>()!.SetTarget(HitBox(target));
        return unit.GetModule<BattleSceneUnitModuleAttackAi>(false, false)!;
    }

    [Fact]
    public void AiAttack_WithAFreezeActionRunning_NeverAttacks()
    {
        using var rig = new MovementRig();
        var target = rig.Walker(1, 1);
        var attack = Gunner(rig, 4, 1, target);
        // Shows that the gunner could attack before the freeze, so the refusal below has no other
        // cause.
        Assert.True(attack.IsCanAttack());

        attack.Owner!.GetModule<BattleSceneUnitModuleAction>()!.StartAction(new UnitModuleAction(new UnitModuleActionSettings { Type = UnitModuleActionActionType.Freeze, Time = 1f }));

        // Range and sight still hold during the freeze, which leaves the running action as the
        // only thing that blocks the attack.
        Assert.True(attack.IsInRange() && attack.IsOnSight());
        Assert.False(attack.IsCanAttack());
        Assert.False(attack.Attack());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void AiAttack_TargetExactlyAtRange_IsInRange_WhateverTheDepth(float beyond, bool inRange)
    {
        using var rig = new MovementRig();
        var target = rig.Walker(8, 1);
        // Moves the target 3 deep. If depth counted, a range worked out from x and y alone would
        // fall short and the first case would fail.
        target.Transform.Position += new Vector3(0f, 0f, 3f);
        var attack = Gunner(rig, 3, 1, target);
        var d = HitBox(target).Position.X - attack.Owner!.Position.X;
        var dy = HitBox(target).Position.Y - attack.Owner.Position.Y;
        attack.Owner.GetModule<BattleSceneUnitModuleMovement>()!.Stop();
        // Replaces the gun with one whose range is the exact distance in x and y, less `beyond`.
        // For a distance of 5 that gives 5, which is in range, or 4.99, which is not.
        MovementRig.Arm((BattleSceneUnit)attack.Owner, CombatRig.Weapon(w => w.Range = MathF.Sqrt(d * d + dy * dy) - beyond).Id);

        Assert.Equal(inRange, attack.IsInRange());
    }

    [Theory]
    [InlineData(10, true, false)]    // behind the solid wall
    [InlineData(10, false, true)]    // the same, with walls not counted
    [InlineData(18, true, true)]     // behind the thin wall: it never blocks an attack
    public void AiAttack_SightIsBlockedOnlyBySolidWalls_UnlessWallsAreOff(int targetX, bool walls, bool inSight)
    {
        using var rig = new MovementRig();
        // The target's column picks the whole setup: 10 puts the shooter at column 3 in row 1 with
        // the solid wall between them, 18 puts it at column 13 in row 3 with the thin wall between
        // them.
        var from = targetX == 10 ? 3 : 13;
        var target = rig.Walker(targetX, targetX == 10 ? 1 : 3);
        var attack = Gunner(rig, from, targetX == 10 ? 1 : 3, target);
        attack.SetWalls(walls);

        Assert.Equal(inSight, attack.IsOnSight());
    }

    [Fact]
    public void AiAttack_StartsTheWeaponAndTurnsToTheTarget()
    {
        using var rig = new MovementRig();
        var target = rig.Walker(1, 1);
        var attack = Gunner(rig, 4, 1, target);
        var move = attack.Owner!.GetModule<BattleSceneUnitModuleMovement>()!;
        // Faces the gunner to the right first, so that the `Left` read after the attack comes from
        // turning to the target at column 1.
        move.RotateInstant(new Vector3(0f, 90f, 0f));

        Assert.True(attack.Attack());
        Assert.True(((BattleSceneUnit)attack.Owner).Weapon!.IsUse);
        Assert.Equal(UnitDirectionType.Left, move.GetDirection());
        // Busy with the shot: a second start is refused.
        Assert.False(attack.Attack());
    }

    /// <summary>
    /// The pistol aims in both places tried, the shotgun in the air but not while sliding or
    /// climbing, and the minigun only on the ground or near the ladder's top.
    /// </summary>
    [Theory]
    [InlineData("item_weapon_pistol", "air", true)]
    [InlineData("item_weapon_pistol", "slide", true)]
    [InlineData("item_weapon_shotgun", "air", true)]
    [InlineData("item_weapon_shotgun", "slide", false)]
    [InlineData("item_weapon_shotgun", "climb", false)]
    [InlineData("item_weapon_minigun", "ground", true)]
    [InlineData("item_weapon_minigun", "air", false)]
    [InlineData("item_weapon_minigun", "slide", false)]
    [InlineData("item_weapon_minigun", "climb", false)]
    [InlineData("item_weapon_minigun", "climb_top", true)]
    public void PlayerFire_FollowsItsWeaponClass(string weapon, string where, bool canAim)
    {
        using var rig = new MovementRig();
        // "climb" and "climb_top" both match the prefix and start at column 20, where pushing the
        // stick up begins a climb; the rest start at column 2.
        var player = rig.Player(where.StartsWith("climb", StringComparison.Ordinal) ? 20 : 2, 1, weapon);
        var move = player.MovementPlayerModule!;
        var attack = player.ModuleAttack!;
        rig.Step(5);
        switch (where)
        {
            case "air":
                // A kinematic body does not fall, so the player is still in the air when aiming is
                // worked out two frames later.
                player.Rigidbody!.IsKinematic = true;
                player.Transform.Position = new Vector3(2f, 3.5f, 0f);
                break;
            case "slide":
                // In the air, with nothing to end the slide.
                player.Rigidbody!.IsKinematic = true;
                player.Transform.Position = new Vector3(2f, 3.5f, 0f);
                move.SetState(UnitMovementStatesType.IsSliding, true);
                break;
            case "climb":
            case "climb_top":
                // One frame with the stick up starts the climb; releasing it keeps the player from
                // climbing on.
                rig.Stick.Set(0f, 1f);
                rig.Step();
                rig.Stick.Release();
                player.Rigidbody!.IsKinematic = true;
                // The two ladder cases differ only in height, 4 against 1.5 below the top. The
                // check after it makes sure that moving the player by hand has not ended the
                // climb.
                player.Transform.Position = new Vector3(MovementLevel.LadderX, where == "climb" ? 4f : MovementLevel.TopY - 1.5f, 0f);
                Assert.True(move.GetState(UnitMovementStatesType.IsClimbing));
                break;
        }
        rig.Step(2);

        Assert.Equal(canAim, attack.IsCanAim);
    }

    [Fact]
    public void PlayerFire_WhileStunned_NeitherFiresNorChangesItsAim()
    {
        using var rig = new MovementRig();
        var player = rig.Player(2, 1, "item_weapon_minigun");
        rig.Step(5);
        Assert.True(player.ModuleAttack!.IsCanAim);
        player.SetState(UnitStateType.IsStunned, true, true);
        // Sliding takes the aim from a minigun, as the cases above show. With the stun set first
        // the flag must keep its old value, which shows that the aim is not worked out again while
        // stunned.
        player.MovementPlayerModule!.SetState(UnitMovementStatesType.IsSliding, true);

        rig.Step(3);

        Assert.True(player.ModuleAttack.IsCanAim);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayerTarget_TiesGoToTheEarlierCandidate(bool rightFirst)
    {
        using var rig = new MovementRig();
        var player = rig.Player(10, 1);
        // Columns 7 and 13 are both three away from the player at 10, which makes the tie.
        // Swapping the sides in the two cases shows that the order of arrival decides and not the
        // direction.
        var first = rig.Walker(rightFirst ? 13 : 7, 1);
        rig.Step(3);
        var second = rig.Walker(rightFirst ? 7 : 13, 1);
        // The second walker comes only after the first has had frames to be noticed, which fixes
        // their order as candidates.
        rig.Step(3);
        var targets = player.GetModule<BattleSceneUnitModuleTargetPlayer>()!;
        Assert.Equal(2, targets.Targets.Count);

        rig.Seconds(0.6f);

        Assert.Same(HitBox(first), targets.Target);
        Assert.Same(first, targets.TargetUnit);
        _ = second;
    }

    [Fact]
    public void PlayerTarget_WithVisionDependence_SkipsTheNearestBehindASolidWall_AndLosesTheTargetWithNoneInSight()
    {
        using var rig = new MovementRig();
        // The solid wall stands between the player and the nearer walker.
        var player = rig.Player(7, 1);
        var targets = player.GetModule<BattleSceneUnitModuleTargetPlayer>()!;
        Assert.True(targets.VisionDependence);
        var losses = 0;
        targets.OnLooseTarget += () => losses++;
        // The hidden walker is two columns away and the seen one four, so picking by distance
        // alone would choose the wrong one.
        var hidden = rig.Walker(5, 1);
        var seen = rig.Walker(11, 1);
        rig.Seconds(0.8f);
        Assert.Same(HitBox(seen), targets.Target);
        Assert.Equal(0, losses);

        // Kills the only visible walker. The hidden one stays a candidate but may not be picked,
        // so the target becomes null and the loss is announced.
        seen.TakeDamage(1000, false);
        rig.Seconds(0.3f);

        Assert.Null(targets.Target);
        Assert.True(losses > 0);
        Assert.Contains(HitBox(hidden), targets.Targets);
    }

    [Fact]
    public void PlayerTarget_ChoosesEveryQuarterSecond_KeepingAHitBoxThatLeftUntilTheNextChoice()
    {
        using var rig = new MovementRig();
        var player = rig.Player(3, 1);
        var targets = player.GetModule<BattleSceneUnitModuleTargetPlayer>()!;
        var walker = rig.Walker(1, 1);
        var gets = 0;
        targets.OnGetTarget += _ => gets++;
        rig.Seconds(0.6f);
        Assert.Same(HitBox(walker), targets.Target);
        // Drops the announcements of the first choices, so that only those of the next 1.02 s
        // count. At one each quarter second that is about four.
        gets = 0;
        rig.Seconds(1.02f);
        // The same target announced again at every choice.
        Assert.InRange(gets, 3, 5);
        // The animator's aim direction with the stick at rest.
        Assert.Equal(-1, player.Animator!.GetInteger("Direction"));

        // Right after a choice: the next is a quarter second away.
        var seen = gets;
        // Waits for the next choice, so that the two frames after the move fall well before the
        // following one. That is the gap in which the hit box has left the candidates but is still
        // the target.
        rig.RunUntil(() => gets > seen, "a choice", 20);
        walker.Transform.Position = rig.Cell(23, 11).PositionGround;
        rig.Step(2);
        Assert.DoesNotContain(HitBox(walker), targets.Targets);
        Assert.Same(HitBox(walker), targets.Target);
        // 0.3 s is longer than the quarter second between choices, so one has taken place and
        // found nobody.
        rig.Seconds(0.3f);
        Assert.Null(targets.Target);
    }

    [Fact]
    public void PlayerTarget_IgnoresItsOwnTeam_AndResizesItsSphereOnAWeaponChange()
    {
        using var rig = new MovementRig();
        var player = rig.Player(3, 1);
        var targets = player.GetModule<BattleSceneUnitModuleTargetPlayer>()!;
        var ally = rig.Walker(5, 1);
        // Team 0 makes the walker an ally, so it must not even become a candidate, although it
        // stands two columns away.
        ally.SetTeam(0);
        rig.Seconds(0.8f);
        Assert.Empty(targets.Targets);
        Assert.Null(targets.Target);
        Assert.Equal(WeaponProvider.Instance.GetItem("item_weapon_pistol")!.Range, targets.Range);

        player.SetStat(StatType.ShotRange, 2f);
        // The range is the weapon's own plus the `ShotRange` stat, so 10 with a stat of 2 means 8
        // for the pistol. No frame runs in between: the stat change must take effect at once, and
        // so must the new weapon below.
        Assert.Equal(10f, targets.Range);
        MovementRig.Arm(player, "item_weapon_railgun");

        Assert.Equal(WeaponProvider.Instance.GetItem("item_weapon_railgun")!.Range + 2f, targets.Range);
    }

    [Fact]
    public void AiTarget_FindsThePlayerInItsFirstFrame()
    {
        using var rig = new MovementRig();
        var player = rig.Player(3, 1);
        // Twelve columns and ten rows away, so being close to the player is not what gives the
        // walker its target.
        var walker = rig.Walker(15, 11);
        rig.Step(2);

        var targets = walker.GetModule<BattleSceneUnitModuleTargetAi>(false, false)!;
        Assert.Same(HitBox(player), targets.Target);
        Assert.Same(player, BattleSceneUnitPlayerTarget.Instance!.Player);
    }

    [Fact]
    public void Tracker_IsMadeOnlyForAPlayersUnit_AndRemovesItselfWhenTheUnitIsGone()
    {
        using var rig = new MovementRig();
        var walker = rig.Walker(15, 11);
        rig.Seconds(0.6f);
        // With just a walker in the level there must be neither a tracker instance nor its object
        // in the scene, and so no target for the walker. The player is therefore added only
        // afterwards.
        Assert.Null(BattleSceneUnitPlayerTarget.Instance);
        Assert.Null(walker.GetModule<BattleSceneUnitModuleTarget>()!.Target);
        Assert.Null(rig.Runtime.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == BattleSceneUnitPlayerTarget.ObjectName));

        var player = rig.Player(3, 1);
        var tracker = BattleSceneUnitPlayerTarget.Instance!;
        Assert.Same(player, tracker.Player);
        // The tracker exists as soon as the player does, but it has no cell until it has had time
        // to update, so callers must expect null at first.
        Assert.Null(tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free));
        rig.Seconds(0.3f);
        Assert.NotNull(tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free));

        player.DestroyItemSelf();
        rig.Runtime.Destroy(player.GameObject);
        // The tracker removes itself in a later frame, so frames must run before its object is
        // checked. The local variable still reaches it then.
        rig.Step(3);
        Assert.True(tracker.GameObject.IsDestroyed);
    }

    [Fact]
    public void Tracker_OverAJump_FollowsThePlayerWithFree_AndKeepsTheFloorCellForTheRest()
    {
        using var rig = new MovementRig();
        // Over the middle floor's open left end: high in the air no floor cell is near.
        var player = rig.Player(3, 6);
        var tracker = BattleSceneUnitPlayerTarget.Instance!;
        rig.Seconds(0.5f);
        var floor = tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.ClosedGround);
        Assert.Equal(rig.Cell(3, 6), floor);

        rig.Stick.Set(0f, 1f);
        rig.RunUntil(() => player.PositionStay.Y > 11.5f, "the jump's height", 100);
        rig.Stick.Release();
        // Gives the tracker time to take in the new height while the player is still in the air.
        rig.Seconds(0.22f);

        // `Free` must name an isolated cell above row 10, the player's own, while the other three
        // kinds stay on a standing cell in row 6.
        Assert.True(tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free) is { IsIsolate: true, Y: > 10 });
        Assert.Equal(player.CurrentGraph, tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free));
        // On the way up the nearest standing cell may be a neighbour of the take-off cell, never an air cell.
        foreach (var kind in new[] { BattleSceneUnitPlayerTarget.PositionType.ClosedGround, BattleSceneUnitPlayerTarget.PositionType.ClosedLinkedGround, BattleSceneUnitPlayerTarget.PositionType.LinkedGround })
            Assert.True(tracker.GetPosition(kind) is { IsHorizontal: true, Y: 6 }, $"{kind}: {tracker.GetPosition(kind)}");
        Assert.Equal(tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.ClosedLinkedGround), tracker.GetPosition(BattleSceneUnitPlayerTarget.PositionType.LinkedGround));
    }

    [Fact]
    public void TargetLine_DrawsOnlyInATargetingPhase_AndStopsAtTheFirstWall()
    {
        using var rig = new MovementRig();
        var target = rig.Walker(10, 1);
        var shooter = rig.Spawn(MovementRig.WalkerRecord(weapon: "weapon_flyer_spit", model: "unit_zombie_flyer_1"), 3, 1);
        shooter.GetModule<BattleSceneUnitModuleTarget>()!.SetTarget(HitBox(target));
        var line = shooter.GetComponentInChildren<BattleSceneUnitTargetLine>()!;
        var actions = shooter.GetModule<BattleSceneUnitModuleAction>()!;
        rig.Step(2);

        actions.StartAction(new ModuleActionAnimation(new UnitModuleActionSettings { Time = 1f }));
        rig.Step(2);
        Assert.False(line.IsActivate);
        actions.EndAction();
        // The same action as before apart from `IsTargeting`, which shows that the flag, and not a
        // running action, switches the line on. The first action is ended before it.
        actions.StartAction(new ModuleActionAnimation(new UnitModuleActionSettings { Time = 1f }) { IsTargeting = true });
        rig.Step(2);

        Assert.True(line.IsActivate);
        Assert.True(line.Line!.Enabled);
        // The solid wall at x = 6 ends the line on its face.
        Assert.Equal(MovementLevel.SolidWallX - 0.5f, line.Line.GetPosition(1).X, 2);
        actions.EndAction();
        // No frame runs after `EndAction`, so the line must be switched off within that call.
        Assert.False(line.Line.Enabled);
    }
}
