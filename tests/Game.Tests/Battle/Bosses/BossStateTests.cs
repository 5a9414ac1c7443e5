/*
 * Checks the decisions of the boss AI states: when and where they leap, which weapon they hold,
 * where they walk and when they use abilities. Some tests let the boss run in a MovementRig and
 * listen to its jump event. Others idle the boss through BossRig, build a second state by hand on
 * the same machine and unit, and call a single decision method, so that only that call acts.
 * Outcomes are read from cooldowns, paths, grid cells and the state's own counters.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class BossStateTests
{
    [Theory]
    [InlineData("unit_boss_toad_1", 3, 1, false)]  // the player on the ground row: too low for the first toad
    [InlineData("unit_boss_toad_1", 5, 6, true)]
    [InlineData("unit_boss_toad_2", 3, 1, true)]
    public void Toad_LeapsOntoThePlayersGroundCell_OnlyWhenItsRuleAllows(string id, int x, int y, bool leaps)
    {
        using var rig = new MovementRig();
        BossRig.Player(rig, x, y);
        var toad = BossRig.Boss(rig, id, 16, 1);
        var move = toad.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
        // Only the first landing is kept, since a later leap within the 3 seconds could aim
        // elsewhere. It must be the very cell the player was put on.
        Graph? landing = null;
        move.OnJumpStart += cell => landing ??= cell;
        rig.Seconds(3f);
        Assert.Equal(leaps, landing is not null);
        if (landing is not null)
            Assert.Equal((x, y), (landing.X, landing.Y));
        else
            Assert.InRange(BossRig.State<AiStateBossToad>(toad).JumpCoolDownTimer, 1.5f, 5f);
    }

    /// <summary>
    /// No frame runs between the push and the checks, so the push itself must leave the velocity at
    /// zero.
    /// </summary>
    [Fact]
    public void Toad_IsNeverPushed()
    {
        using var rig = new MovementRig();
        var toad = BossRig.Boss(rig, "unit_boss_toad_2", 16, 1);
        rig.Step(2);
        var at = toad.Transform.Position;
        toad.Push(new Vector3(8f, 6f, 0f), true);
        Assert.Equal(Vector3.Zero, toad.Rigidbody!.Velocity);
        Assert.Equal(at, toad.Transform.Position);
    }

    [Fact]
    public void Toad_OffLevelGround_NeverUsesItsAbilities()
    {
        using var rig = new MovementRig();
        BossRig.Player(rig, 3, 1);
        var toad = BossRig.Boss(rig, "unit_boss_toad_1", 16, 1);
        rig.Step(2);
        BossRig.Idle(toad);
        var state = new AiStateBossToad1(BossRig.Machine(toad), toad, AiStateType.None);
        state.Enter(null);
        var abilities = toad.GetModule<BattleSceneUnitModuleAbility>(false, false)!.Abilities;

        // The same state is asked twice with only the cell's level flag changed. The second,
        // successful call proves that the ground was the reason for the refusal, and not a missing
        // target or a cooldown.
        toad.CurrentGraph!.IsHorizontal = false;
        Assert.False(state.UseAbility());
        Assert.DoesNotContain(abilities, a => a.IsCooldown);
        toad.CurrentGraph.IsHorizontal = true;
        Assert.True(state.UseAbility());
    }

    [Fact]
    public void SuperSoldier_WithNoTarget_DoesNotLeap()
    {
        using var rig = new MovementRig();
        var soldier = BossRig.Boss(rig, "unit_boss_super_soldier", 18, 1);
        rig.Step(2);
        BossRig.Idle(soldier);
        var state = new AiStateBossSuperSoldier(BossRig.Machine(soldier), soldier, AiStateType.None);
        Assert.False(state.JumpTarget());
        Assert.False(state.IsJumping);
        // A leap that finds no target must not start the cooldown, or the soldier would have to
        // wait before its first real chance.
        Assert.Equal(0f, state.JumpCoolDownTimer);
    }

    [Theory]
    [InlineData(3f, "weapon_boss_super_soldier_shotgun")]
    [InlineData(6f, "weapon_boss_super_soldier_rifle")]
    [InlineData(15f, "weapon_boss_super_soldier_rifle")]  // beyond both it keeps what it holds
    public void SuperSoldier_HoldsTheShortestWeaponThatReaches(float distance, string expected)
    {
        using var rig = new MovementRig();
        // The ranges are set on the provider's records before the boss spawns. A distance of 3
        // then lies within both weapons, 6 only within the rifle's 12, and 15 within neither.
        WeaponProvider.Instance.GetItem("weapon_boss_super_soldier_shotgun")!.Range = 4f;
        WeaponProvider.Instance.GetItem("weapon_boss_super_soldier_rifle")!.Range = 12f;
        var player = BossRig.Player(rig, 3, 1);
        var soldier = BossRig.Boss(rig, "unit_boss_super_soldier", 12, 1);
        rig.Step(2);
        BossRig.Idle(soldier);
        soldier.GetModule<BattleSceneUnitModuleTargetAi>(false, false)!.GetPlayerPosition();
        var state = new AiStateBossSuperSoldier(BossRig.Machine(soldier), soldier, AiStateType.None);
        Assert.Equal(["weapon_boss_super_soldier_shotgun", "weapon_boss_super_soldier_rifle"], state.weapons.Select(w => w.Id));
        // The player first stands at 6 to put the rifle in the soldier's hands. That gives the 15
        // case a known weapon to keep, and makes the 3 case a real switch to the shotgun.
        player.Transform.Position = soldier.Position + new Vector3(6f, 0f, 0f);
        state.ChangeWeapon();
        // It fires once it holds a weapon that reaches; no switch while a shot is under way.
        rig.RunUntil(() => soldier.Weapon is { IsUse: false }, "the shot done", 300);
        player.Transform.Position = soldier.Position + new Vector3(distance, 0f, 0f);
        state.ChangeWeapon();
        Assert.Equal(expected, soldier.Weapon?.Data?.Id);
    }

    [Fact]
    public void SuperSoldier_LeapsOntoGroundNearThePlayer_NeverOntoThePlayersCell()
    {
        using var rig = new MovementRig();
        var player = BossRig.Player(rig, 5, 6);
        var soldier = BossRig.Boss(rig, "unit_boss_super_soldier", 18, 1);
        rig.Seconds(0.5f);
        var move = soldier.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
        var landings = new List<Graph>();
        move.OnJumpStart += landings.Add;
        rig.Seconds(12f);
        Assert.NotEmpty(landings);
        // The player's cell is read after the 12 seconds, so the checks count on the player still
        // standing where it was placed.
        var target = player.CurrentGraph!;
        Assert.All(landings, cell =>
        {
            Assert.True(cell.IsHorizontal && cell.IsFree, $"{cell} is standing ground");
            Assert.NotEqual(target, cell);
        });
        // Not all leaps have to end close by, but at least one must land within five cells of the
        // player on both axes.
        Assert.Contains(landings, cell => Math.Abs(cell.X - target.X) <= 5 && Math.Abs(cell.Y - target.Y) <= 5);
    }

    [Fact]
    public void SuperSoldier_WalksToTheGroundCellFarthestFromThePlayerThatItsWeaponCovers()
    {
        using var rig = new MovementRig();
        var player = BossRig.Player(rig, 5, 1);
        var soldier = BossRig.Boss(rig, "unit_boss_super_soldier", 18, 1);
        rig.Step(2);
        BossRig.Idle(soldier);
        soldier.GetModule<BattleSceneUnitModuleTargetAi>(false, false)!.GetPlayerPosition();
        var state = new AiStateBossSuperSoldier(BossRig.Machine(soldier), soldier, AiStateType.None);
        var range = soldier.Weapon!.Data!.Range;

        state.MoveToPlaceNearPlayer();
        var place = state.MovePlace!;
        // The test works out the candidates itself: free, level cells other than the player's,
        // closer than the weapon's range. Distances are compared and not cells, because two cells
        // can be equally far from the player.
        var reach = rig.Builder.GraphsOriginalList.Where(c => c.IsFree && c.IsHorizontal && c != player.CurrentGraph
            && Vector3.Distance(c.Position, player.Position) < range).ToList();
        Assert.Equal(reach.Max(c => Vector3.Distance(c.Position, player.Position)), Vector3.Distance(place.Position, player.Position), 0.001f);
    }

    [Fact]
    public void SuperSoldier_DiesInFiveExplosions()
    {
        using var rig = new MovementRig();
        var soldier = (BattleSceneUnitBossSuperSoldier)BossRig.Boss(rig, "unit_boss_super_soldier", 18, 1);
        rig.Step(2);
        var blasts = 0;
        // The death coroutine is stepped by hand, so its pauses take no time. Only WaitForSeconds
        // yields are counted, one per explosion, and the particles in the scene must agree with
        // that count.
        var routine = soldier.DeathEffect();
        while (routine.MoveNext())
            if (routine.Current is Duskwater.Engine.WaitForSeconds)
                blasts++;
        Assert.Equal(BattleSceneUnitBossSuperSoldier.DeathExplosions, blasts);
        Assert.Equal(5, rig.Runtime.FindObjectsOfType<BattleSceneParticle>(true).Count(p => p.Id == UnitTemplates.BossExplosionParticle));
    }

    /// <summary>
    /// Three living minions block the needles as well as the spawn. With two, both abilities go on
    /// cooldown and the count rises to three within the same call, which closes the door on a
    /// further spawn.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void Hornet_UsesNoAbilityWhileThreeOfItsMinionsLive(int minions, bool casts)
    {
        using var rig = new MovementRig();
        BossRig.Player(rig, 3, 1);
        var hornet = BossRig.Boss(rig, "unit_boss_hornet", 12, 9);
        rig.Step(2);
        BossRig.Idle(hornet);
        var state = new AiStateBossHornet(BossRig.Machine(hornet), hornet, AiStateType.None) { MinionsCount = minions };
        var abilities = hornet.GetModule<BattleSceneUnitModuleAbility>(false, false)!.Abilities;

        state.UseAbility();
        Assert.Equal(casts, abilities.Any(a => a.StaticAbility.Id == "ability_unit_boss_hornet_spawn" && a.IsCooldown));
        Assert.Equal(casts, abilities.Any(a => a.StaticAbility.Id == "ability_unit_boss_hornet_needles" && a.IsCooldown));
        // The spawn counts its minion before it hatches.
        Assert.Equal(casts ? minions + 1 : minions, state.MinionsCount);
    }

    [Fact]
    public void Hornet_CountsOnlyItsOwnMinionsDeaths_AndShootsThroughWalls()
    {
        using var rig = new MovementRig();
        BossRig.Player(rig, 3, 1);
        var hornet = BossRig.Boss(rig, "unit_boss_hornet", 12, 9);
        var stranger = BossRig.Boss(rig, "unit_hornet_minion_1", 8, 9);
        var minion = BossRig.Boss(rig, "unit_hornet_minion_1", 9, 9);
        minion.SetOwner(hornet);
        rig.Step(2);
        var state = BossRig.State<AiStateBossHornet>(hornet);
        // The count is set by hand, so the two deaths below are the only things that can change
        // it. The stranger has no owner and leaves it at 3, while the owned minion takes it to 2.
        state.MinionsCount = 3;
        Assert.False(hornet.GetModule<BattleSceneUnitModuleAttackAi>(false, false)!.Walls);

        stranger.DestroyItemSelf();
        minion.DestroyItemSelf();
        Assert.Equal(2, state.MinionsCount);
    }

    /// <summary>
    /// Runs are compared with the first one because its direction is not fixed by the test. If it
    /// goes (1, 1), the next must be (-1, 1) and the third (1, 1) again. The path is stopped after
    /// each run so that the next call starts from a standing spider.
    /// </summary>
    [Fact]
    public void Spider_RunsAlternateLeftAndRight_KeepingUpOrDown()
    {
        using var rig = new MovementRig();
        var spider = BossRig.Boss(rig, "unit_boss_spider", 12, 8);
        rig.Step(2);
        BossRig.Idle(spider);
        var state = new AiStateBossSpider(BossRig.Machine(spider), spider, AiStateType.None);
        var move = spider.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
        var runs = new List<(int, int)>();
        for (var i = 0; i < 3; i++)
        {
            state.MoveTarget();
            runs.Add((state.MoveX, state.MoveY));
            Assert.NotEmpty(move.Path);
            move.Stop();
        }
        Assert.Equal([runs[0], (-runs[0].Item1, runs[0].Item2), runs[0]], runs);
    }

    [Fact]
    public void Spider_LinesStopTwoCellsShortOfTheEdge()
    {
        using var rig = new MovementRig();
        var grid = rig.Builder.GraphsOriginal!;
        // From (1, 1) the first step down and left would already enter the margin, so the line is
        // empty, which also shows that the starting cell is not part of it. From (2, 2) the
        // diagonal ends at (12, 12).
        Assert.Empty(AiStateBossSpider.Line(grid, rig.Cell(1, 1), -1, -1));
        var line = AiStateBossSpider.Line(grid, rig.Cell(2, 2), 1, 1);
        Assert.Equal((12, 12), (line[^1].X, line[^1].Y));
    }

    /// <summary>
    /// The hornet only lends its body and abilities to this state. The state has to be constructed
    /// directly because ChangeState throws for its type. One UseAbility call must start the
    /// cooldown of every OnUse ability and leave the other kinds alone.
    /// </summary>
    [Fact]
    public void PlantStatic_UsesEveryReadyAbilityInOnePass_ShootsThroughWalls_AndNoRecordCanSelectIt()
    {
        using var rig = new MovementRig();
        BossRig.Player(rig, 3, 1);
        var hornet = BossRig.Boss(rig, "unit_boss_hornet", 12, 9);
        rig.Step(2);
        BossRig.Idle(hornet);
        var machine = BossRig.Machine(hornet);
        var state = new AiStateBossPlantStatic(machine, hornet, AiStateType.None);
        var abilities = hornet.GetModule<BattleSceneUnitModuleAbility>(false, false)!.Abilities;
        // All abilities have to be ready beforehand, or a cooldown found after the call could be
        // left over from the frames before it.
        Assert.All(abilities, a => Assert.False(a.IsCooldown));

        state.UseAbility();
        Assert.All(abilities.Where(a => a.StaticAbility.ApplyType == AbilityApplyType.OnUse), a => Assert.True(a.IsCooldown, a.StaticAbility.Id));
        Assert.All(abilities.Where(a => a.StaticAbility.ApplyType != AbilityApplyType.OnUse), a => Assert.False(a.IsCooldown, a.StaticAbility.Id));
        Assert.False(hornet.GetModule<BattleSceneUnitModuleAttackAi>(false, false)!.Walls);
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.ChangeState(AiStateType.BossPlantStatic));
    }
}
