/*
 * Runs enemy AI states on a real level and checks what the unit then does, from the walker's chase
 * and knock-down to the droid's weapon choice, the flier's goals and the plant's first cooldowns.
 * Each test builds its own MovementRig, spawns its unit through Enemy, and then either steps
 * frames until a condition holds or calls the state machine or the state directly. Where a state
 * is called by hand, the unit is stunned first so that the machine's own passes cannot choose
 * ahead of the test. Where a player takes part, it is placed before the enemy is spawned.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class AiStateTests
{
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleAiStateMachine Machine) Enemy(MovementRig rig, string id, int x, int y)
    {
        // The log has to be told of the missing effect templates before the spawn, since building
        // the unit may already ask for one.
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var unit = rig.Spawn(UnitProvider.Instance.GetItem(id)!, x, y);
        return (unit, unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!);
    }

    [Fact]
    public void Walker_ChasesThePlayerAlongTheFloor_AndAttacksOnceInReach()
    {
        using var rig = new MovementRig();
        var player = rig.Player(9, 1);
        // An invincible player outlives the blows, so the target stays there for as long as the
        // test needs it.
        player.SetState(UnitStateType.IsInvincible, true, true);
        var (unit, _) = Enemy(rig, "unit_zombie_walker_1", 18, 1);
        // Taken before any frame runs, so the later check measures the whole approach: the gap
        // must have shrunk by more than 4 units when the first strike begins.
        var start = MathF.Abs(unit.Position.X - player.Position.X);
        rig.RunUntil(() => unit.Weapon is { IsUse: true }, "the walker strikes", 1500);
        Assert.True(MathF.Abs(unit.Position.X - player.Position.X) < start - 4f);
        Assert.True(unit.CurrentGraph!.IsHorizontal);
    }

    [Fact]
    public void Walker_InReachWhileItsWeaponCools_StandsStill()
    {
        using var rig = new MovementRig();
        var player = rig.Player(3, 1);
        player.SetState(UnitStateType.IsInvincible, true, true);
        var (unit, _) = Enemy(rig, "unit_zombie_walker_1", 4, 1);
        // Both halves matter: the weapon must have finished its strike and be cooling, so that the
        // position read next belongs to the waiting phase.
        rig.RunUntil(() => unit.Weapon is { IsUse: false, IsUseCooldown: true }, "the first blow has landed and cools");
        var at = unit.Transform.Position;
        // Either condition ends the wait, because the next strike may begin in the very frame the
        // cooldown runs out, and a wait for an idle, ready weapon alone could miss that moment.
        rig.RunUntil(() => unit.Weapon is { IsUseCooldown: false } || unit.Weapon is { IsUse: true }, "the cooldown runs out");
        // Exact equality, with no tolerance: a walker that ended even slightly off its spot fails.
        Assert.Equal(at, unit.Transform.Position);
    }

    [Fact]
    public void Broken_OnTheGround_StandsUpAfterItsRestTime_AndReturnsToTheWalk()
    {
        using var rig = new MovementRig();
        var (unit, machine) = Enemy(rig, "unit_zombie_walker_1", 13, 1);
        rig.Step(2);
        machine.ChangeState(AiStateType.Broken);
        Assert.True(unit.GetState(UnitStateType.IsBroken));
        // The limit of 400 frames is 8 s at 0.02 s a frame, past the 5 s fallback, so a unit that
        // only the fallback stands up fails the range below with a measured time instead of a
        // timeout.
        var frames = rig.RunUntil(() => machine.CurrentState is AiStateMoveWalk, "back on its feet", 400);
        Assert.False(unit.GetState(UnitStateType.IsBroken));
        // A second of rest at the 0.1 s beat, then the rag doll's stand-up holds the AI for a second; well before the 5 s fallback.
        Assert.InRange(frames * 0.02f, 1.8f, 2.6f);
        Assert.True(unit.Animator!.Enabled);
    }

    [Fact]
    public void Broken_ForAUnitThatCannotBeKnockedOver_HandsBackAtOnce()
    {
        using var rig = new MovementRig();
        var (unit, machine) = Enemy(rig, "unit_zombie_tank_1", 13, 1);
        machine.ChangeState(AiStateType.Broken);
        // No frame is stepped after ChangeState, so the hand-back to the walk has to happen inside
        // that call.
        Assert.IsType<AiStateMoveWalk>(machine.CurrentState);
        Assert.False(unit.GetState(UnitStateType.IsBroken));
    }

    [Fact]
    public void JumpNormal_EndsAtOnceAboutTwoTimesInThree_ElseTumblesIntoBroken()
    {
        using var rig = new MovementRig();
        var (unit, machine) = Enemy(rig, "unit_zombie_walker_1", 13, 1);
        var (ended, broken) = (0, 0);
        for (var i = 0; i < 300; i++)
        {
            // A tumble in the previous round leaves the unit broken, so the flag is cleared to
            // give each draw the same start.
            unit.SetState(UnitStateType.IsBroken, false, true);
            // The outcome is read straight after the call: the jump either has already returned to
            // the walk or has already passed on to the broken state.
            machine.ChangeState(AiStateType.JumpNormal);
            if (machine.CurrentState is AiStateMoveWalk)
                ended++;
            else if (machine.CurrentState is AiStateBroke { ReturnState: AiStateType.None })
                broken++;
        }
        // Guards against a third outcome, which neither branch would count and which would quietly
        // skew the share below.
        Assert.Equal(300, ended + broken);
        // Two in three of 300 draws is 200, with a standard deviation of about 8. The range admits
        // roughly 174 to 225, about three deviations either way, so chance alone seldom fails it.
        Assert.InRange(ended / 300f, 0.58f, 0.75f);
    }

    [Theory]
    [InlineData(3f, "weapon_droid_saw")]
    [InlineData(6f, "weapon_droid_blaster")]
    [InlineData(15f, "weapon_droid_blaster")]  // beyond both it keeps what it holds
    public void Droid_HoldsTheShortestWeaponThatReaches(float distance, string expected)
    {
        using var rig = new MovementRig();
        // Fixed ranges make the cases independent of the game data: 3 lies within both weapons, 6
        // only within the blaster's 12, and 15 within neither.
        WeaponProvider.Instance.GetItem("weapon_droid_saw")!.Range = 4f;
        WeaponProvider.Instance.GetItem("weapon_droid_blaster")!.Range = 12f;
        var player = rig.Player(3, 1);
        var droid = Enemy(rig, "unit_droid_1", 8, 1).Unit;
        // The passes stay off, so only the calls below choose.
        droid.SetStun(5f);
        rig.Seconds(0.6f);
        droid.GetModule<BattleSceneUnitModuleTargetAi>(false, false)!.GetPlayerPosition();
        var state = (AiStateDroid)droid.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!.CurrentState!;
        Assert.Equal(["weapon_droid_saw", "weapon_droid_blaster"], state.Weapons.Select(w => w.Id));
        // Out to the middle range first, so the far case shows the weapon is kept, not reset.
        player.Transform.Position = droid.Transform.Position + new Vector3(6f, 0f, 0f);
        // At 6 only the blaster reaches, so it is in hand before the real case. The droid must
        // then change to the saw at 3 and hold on to the blaster at 15.
        state.UseWeapon();
        player.Transform.Position = droid.Transform.Position + new Vector3(distance, 0f, 0f);
        state.UseWeapon();
        Assert.Equal(expected, droid.Weapon?.Data?.Id);
    }

    [Fact]
    public void Flier_HeadsFirstForTheRoomiestCellAboveThePlayerInRange_ThenForThePlayersCell()
    {
        using var rig = new MovementRig();
        var player = rig.Player(3, 1);
        var (unit, machine) = Enemy(rig, "unit_zombie_flyer_1", 13, 3);
        var state = (AiStateMoveFly)machine.CurrentState!;
        // Passes off: the state sees the player's new cell first in the calls below.
        unit.SetStun(5f);
        player.Transform.Position = rig.Cell(5, 1).PositionGround;
        rig.Seconds(0.3f);
        var p = BattleSceneUnitPlayerTarget.Instance!.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free)!;
        var range = unit.Weapon!.Data!.Range;
        // Rebuilds the expected candidates independently of the state: the cells straight up from
        // the player's, cut down to those within weapon range of it.
        var above = PathFinder.GetLinePath(rig.Builder.GraphsOriginal!, p, 0, 1, true)
            .Where(c => Vector3.Distance(c.Position, p.Position) <= range).ToList();
        Assert.NotEmpty(above);

        // The two calls to GetPlayerPosition are order-dependent: the first after the player's
        // move answers with the hover cell, the next with the player's own cell. An extra call
        // between them would break the test.
        var hover = state.GetPlayerPosition()!;
        Assert.Equal(p.X, hover.X);
        Assert.True(hover.Y > p.Y);
        // Compares the roominess and not the cell itself, since several cells in the column may
        // share the highest value.
        Assert.Equal(above.Max(c => c.NormalizeMin), hover.NormalizeMin);
        Assert.Equal(p, state.GetPlayerPosition());
    }

    [Fact]
    public void Plant_StartsWithItsWeaponAndAbilitiesCoolingDown()
    {
        using var rig = new MovementRig();
        rig.Player(3, 1);
        var (unit, _) = Enemy(rig, "unit_plant_spitter_1", 8, 1);
        Assert.True(unit.Weapon!.IsUseCooldown);
        var abilities = unit.GetModule<BattleSceneUnitModuleAbility>(false, false)!.GetAllAbilityByApplyType(AbilityApplyType.OnUse);
        // Assert.All passes on an empty list, so the plant must first be shown to have abilities
        // at all.
        Assert.NotEmpty(abilities);
        Assert.All(abilities, a => Assert.True(a.IsCooldown));
    }
}
