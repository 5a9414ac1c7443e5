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
        using var test = new TestRuntime();
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        test.Log.ExpectError("not exist");
        // The arena's volleys knock walkers about far harder than any level does; one flung off the
        // level is removed by its own watchdog, which is not what this test is about.
        test.Log.ExpectError("Self destroy, unit is far away from field");
        var context = GameContext.Of(test.Runtime);
        context.FixedBattleSeed = 2727;
        context.WorkerFrameOffset = workerFrames;
        var arena = EnemyBattleArena.Build(test.Runtime, enemies);

        for (var frame = 20; frame <= 600; frame += 20)
        {
            test.Step(20);
            var at = arena.Player!.Position;
            Assert.True(at.X is > -1f and < MovementLevel.Width && at.Y is > -1f and < MovementLevel.Height, $"the gunner is at {at} after {frame} frames");
        }
    }
}
