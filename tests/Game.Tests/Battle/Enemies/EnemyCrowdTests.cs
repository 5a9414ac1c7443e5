using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Enemies;

public class EnemyCrowdTests
{
    // A crowd of walkers spawning round the gunner and closing on it must not squeeze it off the level.
    [Theory]
    [InlineData(40, 2)]
    [InlineData(100, null)]
    public void ACrowdOnTheGunner_LeavesItOnTheLevel(int enemies, int? workerFrames)
    {
        using var test = ArenaRuntime(workerFrames);
        var arena = EnemyBattleArena.Build(test.Runtime, enemies);

        for (var frame = 20; frame <= 600; frame += 20)
        {
            test.Step(20);
            var at = arena.Player!.Position;
            Assert.True(at.X is > -1f and < MovementLevel.Width && at.Y is > -1f and < MovementLevel.Height, $"the gunner is at {at} after {frame} frames");
        }
    }

    // The spawners' units die under the gunner's fire; left on the field, their bodies piled up and
    // the arena's frame grew the longer it ran.
    [Fact]
    public void TheArena_PoolsTheUnitsItsSpawnersMake_SoTheFieldHoldsItsSize()
    {
        using var test = ArenaRuntime(2);
        var arena = EnemyBattleArena.Build(test.Runtime, 40);
        var deaths = 0;
        arena.Level.Controller.Subscribe<BattleSceneUnitDeathEvent>(_ => deaths++);

        test.Step(2400);

        var units = test.Runtime.FindObjectsOfType<BattleSceneUnit>();
        Assert.True(deaths >= 5, $"{deaths} spawned units died");
        Assert.True(units.Count(u => u.GetState(UnitStateType.IsDead)) <= 3, $"{units.Count(u => u.GetState(UnitStateType.IsDead))} dead units on the field after {deaths} deaths");
    }

    private static TestRuntime ArenaRuntime(int? workerFrames)
    {
        var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        test.Log.ExpectError("not exist");
        // The arena's volleys knock walkers about far harder than any level does; one flung off the
        // level is removed by its own watchdog, which is not what these tests are about.
        test.Log.ExpectError("Self destroy, unit is far away from field");
        var context = GameContext.Of(test.Runtime);
        context.FixedBattleSeed = 2727;
        context.WorkerFrameOffset = workerFrames;
        return test;
    }
}
