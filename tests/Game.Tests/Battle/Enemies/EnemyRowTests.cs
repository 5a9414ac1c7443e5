/*
 * Takes each enemy row through a whole life on a MovementRig: spawn, five seconds against a player
 * that cannot die, a killing blow, pooling and reuse. EnemyIds picks the row ids from UnitProvider
 * and the theory runs once for each. The death event hands the unit to the factory's pool, and the
 * last step relies on that when it asks the factory for the same row and expects the same object
 * back.
 */
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class EnemyRowTests
{
    /// <summary>Every plain and special enemy row that plays with its own machine.</summary>
    public static TheoryData<string> EnemyIds()
    {
        using var test = new Duskwater.Testing.TestRuntime();
        var data = new TheoryData<string>();
        // The "or" belongs to the pattern, so the worm exclusion applies to normal and special
        // rows alike.
        foreach (var row in UnitProvider.Instance.ItemList)
            if (row.Type is UnitType.Normal or UnitType.Special && row.Class != UnitClassType.Worm)
                data.Add(row.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyIds))]
    public void EveryEnemyRow_StartsInItsFirstState_FightsAnInvinciblePlayer_DiesAndPools_LeavingNothingBehind(string id)
    {
        using var rig = new MovementRig();
        rig.Test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        var factory = rig.Controller.UnitsFactory!;
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => factory.ToPool((BattleSceneUnit)e.Unit));
        var player = rig.Player(4, 1);
        player.SetState(UnitStateType.IsInvincible, true, true);
        var data = UnitProvider.Instance.GetItem(id)!;
        var first = AiProvider.Instance.GetItem(data.Ai)!.States[0];
        var y = data.MoveType == UnitMoveType.Fly ? 3 : 1;

        var unit = rig.Spawn(data, 9, y);
        var machine = unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)!;
        Assert.Equal(first, machine.CurrentState?.StateType);
        var health = unit.GetModule<BattleSceneUnitModuleHealth>(false, false)!;
        Assert.Equal(data.Type == UnitType.Special, health is BattleSceneUnitModuleHealthNumbers);
        var bar = health.HealthBar!;
        Assert.NotNull(unit.GetModule<BattleSceneUnitDamageRecolorer>(false, false));
        // Counted once both units stand, so it is the ceiling for the weapons left after the
        // death.
        var weapons = rig.Runtime.FindObjectsOfType<BattleSceneWeapon>().Count;
        rig.Seconds(5f);
        Assert.False(player.GetState(UnitStateType.IsDead));
        Assert.False(unit.GetState(UnitStateType.IsDead));

        unit.TakeDamage(unit.MaxHealth * 10, true);
        Assert.True(unit.GetState(UnitStateType.IsDead));
        Assert.Null(machine.CurrentState);
        // The extra 0.2 s carries the clock past the removal delay.
        rig.Seconds(BattleSceneEntity.RemoveDelaySeconds + 0.2f);
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.DoesNotContain(unit, rig.Controller.Battle!.Registry<BattleSceneEntity>().Items);
        Assert.True(rig.Runtime.FindObjectsOfType<BattleSceneWeapon>().Count <= weapons);

        // Machine, health and bar come from the first life, so the checks below show that reuse
        // restarts the same objects.
        var again = factory.InstantUnit(data, rig.Cell(9, y).Position, null)!;
        Assert.Same(unit, again);
        Assert.Equal(first, machine.CurrentState?.StateType);
        Assert.Same(bar, health.HealthBar);
    }
}
