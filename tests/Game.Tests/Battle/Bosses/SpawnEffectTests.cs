/*
 * Checks the effects that make units: the one-off spawn, the cocoon's repeating spawner and the
 * worm spawn. Each test puts a stunned owner on the grid, subscribes to spawn events through
 * Spawned, and then creates the effect from a row whose attributes it may have changed. The
 * subscription has to come first, since a one-off spawn makes its units inside the factory call.
 * The spawner tests then step the time and follow the wind-up, the births and the pool.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class SpawnEffectTests
{
    private const string SpiderSpawn = "effect_unit_boss_spider_spawn";
    private const string Spawner = "effect_unit_cocoon_spawner";

    private static MovementRig Rig()
    {
        var rig = new MovementRig();
        BattleTemplates.Register(rig.Runtime);
        return rig;
    }

    /// <summary>A still unit of a record of its own on cell (x, y), with the cocoon's body (it has the wind-up animation).</summary>
    private static BattleSceneUnit Still(MovementRig rig, int x, int y)
    {
        var unit = rig.Spawn(MovementRig.WalkerRecord(moveSpeed: 0f, model: "unit_cocoon_1", weapon: null), x, y);
        // Ten minutes of stun outlast the runs below, so the owner stays put and does not act,
        // while a spawner on it still works.
        unit.SetStun(600f);
        return unit;
    }

    /// <summary>
    /// Returns a list that keeps filling as units with this id spawn. Units are not taken out when
    /// they die, so its count is the number of births, not of the living; spawner.Spawned gives the
    /// latter.
    /// </summary>
    private static List<BattleSceneUnit> Spawned(MovementRig rig, string id)
    {
        var list = new List<BattleSceneUnit>();
        rig.Controller.Subscribe<BattleSceneUnitSpawnEvent>(e =>
        {
            if (e.Unit.Data?.Id == id)
                list.Add(e.Unit);
        });
        return list;
    }

    /// <summary>
    /// An Amount of 2.5 gives 3 units, so the half is neither cut off nor rounded to even.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 3, 1f)]
    [InlineData(1f, 0.6f, 1, 0.6f)]
    [InlineData(2f, 0f, 2, 1f)]   // a row without a size makes them at full size, not invisible
    public void Spawn_MakesAmountUnitsAtTheOwner_ScaledToSize(float amount, float size, int count, float scale)
    {
        using var rig = Rig();
        var data = EffectRig.Tune(SpiderSpawn, (AttributeType.Amount, amount), (AttributeType.Size, size));
        var owner = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_spiderling_1");

        var effect = rig.Controller.EffectsFactory!.InstantEffect(owner, data)!;

        // No frame has been stepped yet: the units and the end of the effect both come within the
        // factory call.
        Assert.Equal(count, made.Count);
        Assert.All(made, u => Assert.Equal(new Vector3(scale), u.Transform.LocalScale));
        Assert.All(made, u => Assert.True(Vector3.Distance(u.Transform.Position, owner.Transform.Position) < 3f));
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Spawn_ByAUnitABossCalledUp_GivesTheNewUnitsToTheBoss()
    {
        using var rig = Rig();
        var boss = Still(rig, 3, 6);
        var minion = Still(rig, 13, 6);
        minion.SetOwner(boss);
        var made = Spawned(rig, "unit_spiderling_1");

        rig.Controller.EffectsFactory!.InstantEffect(minion, EffectRow(SpiderSpawn));

        Assert.NotEmpty(made);
        // The new units belong to the boss at the top and not to the minion that carried the
        // effect, so ownership does not form a chain.
        Assert.All(made, u => Assert.Same(boss, u.Owner));
    }

    [Fact]
    public void Spawner_KeepsUpToAmountAlive_OneUnitASecondAfterEachTickWithTheWindUp_AndAnotherOnlyAfterADeath()
    {
        using var rig = Rig();
        // With a period of 3 s the first tick comes at 3 s and its unit at 4 s, the second tick at
        // 6 s and its unit at 7 s.
        var data = EffectRig.Tune(Spawner, (AttributeType.Amount, 2f), (AttributeType.Period, 3f));
        var owner = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_bug_crawler_1");
        var start = rig.Runtime.Clock.Time;
        var spawner = (BattleSceneEffectUnitSpawner)rig.Controller.EffectsFactory!.InstantEffect(owner, data)!;
        double Since() => rig.Runtime.Clock.Time - start;

        rig.RunUntil(() => spawner.IsWindingUp, "the first wind-up", 400);
        Assert.InRange(Since(), 2.9, 3.2);
        rig.RunUntil(() => made.Count == 1, "the first unit", 100);
        Assert.InRange(Since(), 3.9, 4.2);
        rig.RunUntil(() => made.Count == 2, "the second unit", 400);
        Assert.InRange(Since(), 6.9, 7.2);

        // Runs to about 13.5 s, past the ticks at 9 and 12 s and the birth the latter would bring
        // at 13 s, so a third unit would have shown.
        rig.Seconds(6.5f);
        Assert.Equal(2, made.Count);
        made[0].DestroyItemSelf();
        rig.RunUntil(() => made.Count == 3, "a unit in place of the dead one", 400);
        // Three were born and one died, so the spawner's own list must have dropped the dead one.
        Assert.Equal(2, spawner.Spawned.Count);
    }

    [Fact]
    public void Spawner_TakenAgainFromItsPool_SpawnsLikeANewOne()
    {
        using var rig = Rig();
        var data = EffectRig.Tune(Spawner, (AttributeType.Amount, 1f), (AttributeType.Period, 1f));
        var first = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_bug_crawler_1");
        var spawner = (BattleSceneEffectUnitSpawner)rig.Controller.EffectsFactory!.InstantEffect(first, data)!;
        rig.RunUntil(() => made.Count == 1, "the first owner's unit", 200);
        // Removing the effect sends it back to its pool; the later request must return this same
        // object for the test to mean anything.
        first.RemoveEffect(spawner);
        rig.Seconds(1f);

        var second = Still(rig, 16, 6);
        var again = rig.Controller.EffectsFactory.InstantEffect(second, data)!;
        Assert.Same(spawner, again);
        // The first owner's unit is still alive. With an Amount of 1, a leftover entry for it
        // would fill the limit and keep the second owner from getting a unit.
        Assert.Empty(spawner.Spawned);
        rig.RunUntil(() => made.Count == 2, "the second owner's unit", 200);
        Assert.True(Vector3.Distance(made[1].Transform.Position, second.Transform.Position) < 3f);
    }

    [Fact]
    public void Spawner_WhoseOwnerDiesDuringTheWindUp_MakesNothing()
    {
        using var rig = Rig();
        var data = EffectRig.Tune(Spawner, (AttributeType.Amount, 1f), (AttributeType.Period, 1f));
        var owner = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_bug_crawler_1");
        var spawner = (BattleSceneEffectUnitSpawner)rig.Controller.EffectsFactory!.InstantEffect(owner, data)!;
        rig.RunUntil(() => spawner.IsWindingUp, "the wind-up", 200);

        owner.SetStat(StatType.Health, 0f);
        owner.Death(true);
        // Two seconds cover the second that the wind-up still had to run and another tick of the 1
        // s period.
        rig.Seconds(2f);

        Assert.Empty(made);
    }

    [Theory]
    [InlineData(7.9f, 1f, 7)]
    [InlineData(4f, 2f, 4)]
    public void WormSpawn_BuildsEachWormOfSizeSegmentsCutDown_PlusItsTail(float size, float amount, int segments)
    {
        using var rig = Rig();
        var data = EffectRig.Tune("effect_unit_boss_worm_spawn", (AttributeType.Size, size), (AttributeType.Amount, amount));
        var owner = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_worm_small_1");

        rig.Controller.EffectsFactory!.InstantEffect(owner, data);
        // Past the moment the default build would have run.
        rig.Seconds(1f);

        Assert.Equal((int)amount, made.Count);
        // A size of 7.9 is cut to 7 segments, and the tail makes 8 parts. Size counts segments
        // here and is not a scale.
        Assert.All(made, w => Assert.Equal(segments + 1, Assert.IsType<BattleSceneUnitBossWorm>(w).Parts.Count));
    }

    [Fact]
    public void WormSpawn_OfAUnitThatIsNoWorm_LogsIt_AndLeavesTheUnitAsMade()
    {
        using var rig = Rig();
        var data = EffectRig.Row("effect_unit_boss_worm_spawn");
        // Points the row at a unit that is no worm, so the spawn works but there are no segments
        // to build.
        data.Attributes.Single(a => a.Type == AttributeType.Unit).ValueString = "unit_spiderling_1";
        var owner = Still(rig, 13, 6);
        var made = Spawned(rig, "unit_spiderling_1");
        rig.Test.Log.ExpectError(BattleSceneEffectSpawnWorm.WrongTypeLog);

        rig.Controller.EffectsFactory!.InstantEffect(owner, data);

        Assert.Single(made);
        // The row's size must not be applied as a scale when the unit has no segments to give it
        // to.
        Assert.Equal(Vector3.One, made[0].Transform.LocalScale);
    }

    private static Static.Effect EffectRow(string id) => EffectRig.Row(id);
}
