using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class WalkerChaseTests
{
    private static (BattleSceneUnit Unit, BattleSceneUnitModuleAiStateMachine Machine, BattleSceneUnitModuleMovementGraph Move) Walker(MovementRig rig, int x, int y)
    {
        // Slow, so a walk from far away stays far for the whole wait.
        var data = MovementRig.WalkerRecord(moveSpeed: 1f);
        data.Ai = "ai_walker";
        var unit = rig.Spawn(data, x, y);
        return (unit, unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!, unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!);
    }

    [Theory]
    [InlineData(23, 4.9f, 5.2f)]   // 15 away, and still over 10 when the 5 s are up: it keeps its path till then
    [InlineData(16, 0f, 0.7f)]     // 8 away: it asks again as soon as the tracker and the request cooldown let it
    public void Walker_KeepsItsPathFiveSecondsWhileFarFromThePlayer_NotWhenNear(int fromX, float earliest, float latest)
    {
        using var rig = new MovementRig();
        var player = rig.Player(8, 1);
        player.SetState(UnitStateType.IsInvincible, true, true);
        var (unit, machine, move) = Walker(rig, fromX, 1);
        rig.RunUntil(() => machine.CurrentState is AiStateMoveWalk { UnseenPathFinderCooldown: > 4.9f } && move.IsMoving, "a first path, walked");
        var requests = move.RequestNumber;
        var foundAt = rig.Runtime.Clock.Time;

        player.Transform.Position = rig.Cell(7, 1).PositionGround;
        rig.RunUntil(() => move.RequestNumber > requests, "a new path request", 400);
        var after = rig.Runtime.Clock.Time - foundAt;
        Assert.InRange(after, earliest, latest);
        Assert.True(MathF.Abs(unit.Position.X - player.Position.X) > 10f == (fromX == 23));
        rig.RunUntil(() => move.Path.Count > 0 && move.Path[^1] == rig.Cell(7, 1), "the new path leads to the player's new cell", 100);
    }

    [Theory]
    [InlineData(10, 10, 1)]   // its cell is over the gap: straight down to the ground floor
    [InlineData(8, 8, 6)]     // its cell is still the ledge's last one, solid below: back onto it
    public void Walker_OffTheGroundBesideALedge_DropsToTheLowestFreeCellUnderItsCell(int cellX, int landX, int landY)
    {
        using var rig = new MovementRig();
        rig.Player(2, 1).SetState(UnitStateType.IsInvincible, true, true);
        var (unit, machine, move) = Walker(rig, 8, 6);
        rig.Step(3);
        // Thrown out over the gap, its cell as given.
        unit.Transform.Position = new Vector3(10f, 6.99f, 0f);
        unit.SetPosition(rig.Cell(cellX, 6), false);

        rig.RunUntil(() => move.IsJumping, "the drop starts", 50);
        var xs = new List<float>();
        rig.RunUntil(() =>
        {
            xs.Add(unit.Position.X);
            return !move.IsJumping;
        }, "the drop lands", 200);

        Assert.IsType<AiStateMoveWalk>(machine.CurrentState);
        Assert.Equal(rig.Cell(landX, landY), unit.CurrentGraph);
        Assert.True(move.IsGrounded);
        if (landX == 10)
            Assert.All(xs, x => Assert.Equal(10f, x, 0.01f));
    }

    [Fact]
    public void Walker_InReachFromTheLadder_ClimbsOn_AndStrikesOnlyFromTheFloorAbove()
    {
        using var rig = new MovementRig();
        // Reach enough to touch the player from the ladder's upper rungs.
        WeaponProvider.Instance.GetItem("weapon_zombie_hand")!.Range = 3f;
        var player = rig.Player(22, 11);
        player.SetState(UnitStateType.IsInvincible, true, true);
        var (unit, _, _) = Walker(rig, 18, 1);
        var attack = unit.GetModule<BattleSceneUnitModuleAttackAi>(false, false)!;
        var reachedFromLadder = false;
        rig.RunUntil(() =>
        {
            var onLadder = unit.CurrentGraph is { IsHorizontal: false };
            reachedFromLadder |= onLadder && attack.IsCanAttack();
            Assert.False(onLadder && unit.Weapon is { IsUse: true }, $"struck from cell {unit.CurrentGraph?.X},{unit.CurrentGraph?.Y}");
            return unit.Weapon is { IsUse: true };
        }, "the walker strikes", 2000);
        Assert.True(reachedFromLadder);
        Assert.Equal(11, unit.CurrentGraph!.Y);
    }

    [Fact]
    public void Tank_KeepsWalkingItsPathToItsEnd_ThoughThePlayerMovedAndIsNear()
    {
        using var rig = new MovementRig();
        var data = UnitProvider.Instance.GetItem("unit_zombie_tank_1")!;
        data.Abilities = [];
        var player = rig.Player(7, 1);
        player.SetState(UnitStateType.IsInvincible, true, true);
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var tank = rig.Spawn(data, 23, 1);
        var move = tank.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
        rig.RunUntil(() => move.IsMoving, "a first path, walked");
        var requests = move.RequestNumber;
        var end = move.Path[^1];
        Assert.Equal(rig.Cell(7, 1), end);

        player.Transform.Position = rig.Cell(2, 1).PositionGround;
        var nearFor = 0f;
        rig.RunUntil(() =>
        {
            if (MathF.Abs(tank.Position.X - player.Position.X) <= 10f)
                nearFor += rig.Host.FrameSeconds;
            return move.RequestNumber > requests;
        }, "a new path request", 1500);
        // Only a path that has ended makes it ask again: unlike the walker, nearness does not.
        Assert.Equal(end, tank.CurrentGraph);
        Assert.True(nearFor > 2f, $"near the player for {nearFor} s");
    }
}
