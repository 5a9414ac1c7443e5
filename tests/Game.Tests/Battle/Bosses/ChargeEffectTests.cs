/*
 * Runs the flyer's dash and the tank's run in a live battle rig and checks where each one ends,
 * whom it hurts and when its owner is free to act again. Each test builds a rig of its own, places
 * a player and an enemy that does nothing by itself, and starts the charge through Charge, which
 * sets the owner's target before it asks the effects factory for the effect. After that the test
 * steps the rig's time and reads the outcome from the effect's EndPosition, Action and
 * IsDestroyed, and from the owner's action module.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class ChargeEffectTests
{
    private const string FlyCharge = "effect_unit_flyer_charge";
    private const string TankCharge = "effect_unit_tank_charge";
    private const string Tank = "unit_zombie_tank_1";

    private static MovementRig Rig()
    {
        var rig = new MovementRig();
        BattleTemplates.Register(rig.Runtime);
        return rig;
    }

    /// <summary>An idle enemy of a record of its own (no AI, no weapon) on cell (x, y).</summary>
    private static BattleSceneUnit Enemy(MovementRig rig, int x, int y, UnitMoveType move = UnitMoveType.Walk, string model = "unit_zombie_walker_1")
    {
        // Zero move speed and no weapon mean that any movement or damage seen in a test comes from
        // the charge.
        var data = MovementRig.WalkerRecord(moveSpeed: 0f, moveType: move, model: model, weapon: null);
        return rig.Spawn(data, x, y);
    }

    private static DamageModuleHandlerTrigger HitBox(BattleSceneEntity unit) => unit.GetComponentInChildren<DamageModuleHandlerTrigger>()!;

    /// <summary>
    /// Gives the owner its target first, then passes the same hit box to the factory. A refused
    /// charge also comes back as an object, already destroyed, so callers must look at IsDestroyed
    /// and not expect null. The cast fails the test at once if the row builds another effect class.
    /// </summary>
    private static T Charge<T>(MovementRig rig, BattleSceneUnit owner, Static.Effect data, BattleSceneEntity target) where T : BattleSceneEffect
    {
        owner.GetModule<BattleSceneUnitModuleTarget>(false, false)!.SetTarget(HitBox(target));
        return (T)rig.Controller.EffectsFactory!.InstantEffect(owner, data, owner.Position, Vector3.Zero, HitBox(target))!;
    }

    private static BattleSceneUnitModuleAction Actions(BattleSceneUnit unit) => unit.GetModule<BattleSceneUnitModuleAction>(false, false)!;

    [Fact]
    public void FlyCharge_At8UnitsWithSpeed16_BacksOffFor03s_ThenDashesFor05sToWhereTheTargetStood()
    {
        using var rig = Rig();
        // At speed 16 the 8 units take 0.5 s, which together with the 0.3 s of backing off makes
        // 0.8 s for the whole charge.
        var data = EffectRig.Tune(FlyCharge, (AttributeType.Speed, 16f));
        var player = rig.Player(13, 6);
        var flier = Enemy(rig, 5, 8, UnitMoveType.Fly, "unit_zombie_flyer_1");
        // Exactly 8 units short of the player's hit box, at its height.
        flier.Transform.Position += HitBox(player).Position - new Vector3(8f, 0f, 0f) - flier.Position;
        var start = flier.Transform.Position;

        var charge = Charge<BattleSceneEffectFlyCharge>(rig, flier, data, player);
        Assert.True(Actions(flier).IsBusy);
        // The end point is taken from the hit box when the charge starts, so the dash has a fixed
        // goal.
        Assert.Equal(HitBox(player).Position, charge.EndPosition);

        rig.Seconds(0.3f);
        // The player stands to the right, so backing off lowers X, by one unit, compared to one
        // decimal.
        Assert.Equal(start.X - 1f, flier.Transform.Position.X, 1);
        rig.Seconds(0.25f);
        Assert.False(charge.IsDestroyed);
        var frames = rig.RunUntil(() => charge.IsDestroyed, "the dash arrives", 30);

        // After 0.55 s of the 0.8 s, 0.25 s are left: 15 frames at sixty a second. If the dash
        // were timed over the 9 units from the backed-off place, it would need about 19 and miss
        // the range.
        Assert.InRange(frames, 10, 16);
        Assert.Equal(charge.EndPosition, flier.Transform.Position);
        Assert.False(Actions(flier).IsBusy);
        // The landing must also renew the flier's grid cell, or the graph would still hold it
        // where it took off.
        Assert.Equal(rig.Builder.GetGraphByPositionVerticalHorizontal(flier.PositionStay, true), flier.CurrentGraph);
    }

    [Fact]
    public void FlyCharge_AtATargetBehindAFloor_IsRefused_AndTheFlierStaysFree()
    {
        using var rig = Rig();
        var player = rig.Player(3, 1);
        var flier = Enemy(rig, 3, 8, UnitMoveType.Fly, "unit_zombie_flyer_1");
        var at = flier.Transform.Position;

        var charge = Charge<BattleSceneEffectFlyCharge>(rig, flier, EffectRig.Row(FlyCharge), player);
        // A full second is longer than the backing off, so a charge that was merely slow to start
        // would show as movement.
        rig.Seconds(1f);

        Assert.True(charge.IsDestroyed);
        Assert.Null(charge.Action);
        Assert.Equal(at, flier.Transform.Position);
    }

    [Fact]
    public void FlyCharge_WhileOneRuns_IsTurnedAway_WithoutASecondDash()
    {
        using var rig = Rig();
        var player = rig.Player(13, 6);
        var flier = Enemy(rig, 6, 8, UnitMoveType.Fly, "unit_zombie_flyer_1");
        var first = Charge<BattleSceneEffectFlyCharge>(rig, flier, EffectRig.Row(FlyCharge), player);
        // Kept before the second request, so the check below can tell that the running action was
        // not replaced by an equal one.
        var action = Actions(flier).CurrentAction;

        var second = Charge<BattleSceneEffectFlyCharge>(rig, flier, EffectRig.Row(FlyCharge), player);

        Assert.NotSame(first, second);
        Assert.True(second.IsDestroyed);
        Assert.Null(second.Action);
        Assert.Same(action, Actions(flier).CurrentAction);
        // The lookup by id must still find the running charge, so the refused one has not taken
        // its place on the owner.
        Assert.Same(first, flier.GetEffect(FlyCharge));
    }

    [Theory]
    [InlineData(8, 12, 24)] // toward the target, to the grid's edge
    [InlineData(8, 3, 7)]   // toward the target, to the cell before the solid wall
    [InlineData(8, 8, 7)]   // the target in its column: toward lower columns
    public void TankCharge_RunsAlongItsFloorTowardTheTargetsSide_ToTheLastFreeCell(int from, int targetColumn, int end)
    {
        using var rig = Rig();
        // With the target in the tank's own column the player goes up to row 6, so the two don't
        // share a cell; otherwise both stand on row 1.
        var player = rig.Player(targetColumn, targetColumn == from ? 6 : 1);
        // The run from 8 to 24 passes the player at column 12. Making it invincible keeps these
        // cases to the question of where the run ends.
        player.SetState(UnitStateType.IsInvincible, true, true);
        var tank = Enemy(rig, from, 1, model: Tank);
        var data = EffectRig.Row(TankCharge);

        var charge = Charge<BattleSceneEffectTankCharge>(rig, tank, data, player);
        Assert.Equal(rig.Cell(end, 1).Position, charge.EndPosition);
        Assert.True(Actions(tank).IsBusy);
        rig.RunUntil(() => charge.IsDestroyed, "the run ends", 120);

        Assert.Equal(end, tank.CurrentGraph!.X);
        // Only X is compared, to two decimals, and against the cell's ground point, while
        // EndPosition above is the cell's Position.
        Assert.Equal(rig.Cell(end, 1).PositionGround.X, tank.Transform.Position.X, 2);
        Assert.False(Actions(tank).IsBusy);
    }

    [Fact]
    public void TankCharge_ThrowsAndHurtsThePlayer_KnocksDownAHumanoidZombie_AndLeavesBossesAlone_AlwaysTowardPositiveX()
    {
        using var rig = Rig();
        var player = rig.Player(3, 1);
        var tank = Enemy(rig, 9, 1, model: Tank);
        // Set before the charge is made, because CurrentDamage is read straight after creation and
        // must already include it.
        tank.SetStat(StatType.DamageMultiplier, 1.5f);
        var zombie = Enemy(rig, 4, 1);
        var boss = Enemy(rig, 5, 1);
        boss.Data!.Type = UnitType.Boss;
        var charge = Charge<BattleSceneEffectTankCharge>(rig, tank, EffectRig.Row(TankCharge), player);
        Assert.Equal(38, charge.CurrentDamage);  // 25 x 1.5 rounds to even
        var health = player.CurHealth;
        // Read from the row so that the bounds below follow the data; Single throws if the
        // attribute is missing or there twice.
        var power = EffectRig.Row(TankCharge).Attributes.Single(a => a.Type == AttributeType.Power).ValueFloat;

        var pushes = new Dictionary<BattleSceneUnit, int>();
        foreach (var unit in new BattleSceneUnit[] { player, zombie, boss })
        {
            pushes[unit] = 0;
            unit.OnGetPushEvent += _ => pushes[unit]++;
            // Starts each unit from rest, so the speed measured afterwards is the throw's own. The
            // contact is then reported by hand, once for each unit, with no frames between.
            unit.Rigidbody!.Velocity = Vector3.Zero;
            charge.OnFaceUnit(unit);
        }

        Assert.Equal(health - 38, player.CurHealth);
        // The tank is at column 9 and the player at 3, so the run goes toward lower X, yet the
        // throw must point to positive X.
        Assert.InRange(player.Rigidbody!.Velocity.X, 0.5f * power - 1f, 2f * power);
        Assert.InRange(player.Rigidbody.Velocity.Y, 0.5f * power, 2f * power + 0.01f);
        Assert.True(zombie.GetState(UnitStateType.IsBroken));
        Assert.Equal(1, pushes[zombie]);
        // The zombie is pushed and knocked down but keeps its full health; the damage is for the
        // player.
        Assert.Equal(zombie.MaxHealth, zombie.CurHealth);
        Assert.Equal(0, pushes[boss]);
        Assert.False(boss.GetState(UnitStateType.IsBroken));
    }

    [Fact]
    public void TankCharge_RunningIntoThePlayer_HurtsItOncePerRun_AlsoWhenTheChargeIsReused()
    {
        using var rig = Rig();
        var player = rig.Player(14, 1);
        var data = EffectRig.Row(TankCharge);
        var hurt = new List<int>();
        var last = player.CurHealth;
        player.OnHealthChangeEvent += () =>
        {
            // Records losses only. The last value is renewed on every change, so health regained
            // between hits does not distort the next loss.
            if (player.CurHealth < last)
                hurt.Add(last - player.CurHealth);
            last = player.CurHealth;
        };
        BattleSceneEffectTankCharge? used = null;

        for (var run = 0; run < 2; run++)
        {
            var tank = Enemy(rig, 8, 1, model: Tank);
            tank.SetStat(StatType.DamageMultiplier, 1f);
            // The first run throws the player, so both its body and its grid cell are put back on
            // column 14 before the next one.
            player.Transform.Position = rig.Cell(14, 1).PositionGround;
            player.SetPosition(rig.Cell(14, 1), false);
            var charge = Charge<BattleSceneEffectTankCharge>(rig, tank, data, player);
            // The second run must get the first run's object from the pool; with a fresh one, the
            // test would not show that the record of units already hit is cleared.
            if (used is not null)
                Assert.Same(used, charge);
            used = charge;
            rig.RunUntil(() => charge.IsDestroyed, "the run ends", 120);
            rig.Seconds(1f);
            tank.DestroyItemSelf();
        }

        // One loss of 25 for each run: a second hit within a run would add an entry, and a stale
        // hit record would drop the last one.
        Assert.Equal([25, 25], hurt);
    }

    [Fact]
    public void TankCharge_EndingInTheAir_LeapsDownToTheLastFreeCellBelow()
    {
        using var rig = Rig();
        var player = rig.Player(20, 6);
        player.SetState(UnitStateType.IsInvincible, true, true);
        // A runner that stays where the rush leaves it, so the run ends in the air.
        var runner = Enemy(rig, 14, 8, UnitMoveType.Fly, Tank);
        // Body and grid cell are set together, so the run starts from (14, 8) in both.
        runner.Transform.Position = rig.Cell(14, 8).PositionGround;
        runner.SetPosition(rig.Cell(14, 8), false);

        var charge = Charge<BattleSceneEffectTankCharge>(rig, runner, EffectRig.Row(TankCharge), player);
        // The run itself stays on row 8 and ends at the grid's edge, in the air; the way down is a
        // separate jump.
        Assert.Equal(rig.Cell(24, 8).Position, charge.EndPosition);
        rig.RunUntil(() => charge.IsDestroyed, "the run ends", 120);

        Assert.Contains(BattleSceneEffectTankCharge.JumpLog + rig.Cell(24, 6), rig.Test.Log.Infos);
        // The charge is already destroyed while the leap is still going on, so the movement module
        // finishes the jump without it.
        Assert.True(runner.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!.IsJumping);
    }
}
