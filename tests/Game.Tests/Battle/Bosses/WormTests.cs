/*
 * Checks the worm boss: how its chain is built, how segments follow and hurt, how hits on them
 * reach the head, and how it dies and returns from its pool. The tests use a real worm from
 * BossRig, and two of them also make a loose segment from the worm's prefab to watch it without
 * the chain. Parts holds the segments with the tail last, and the chain is built either by
 * SetParts or by a default build shortly after the spawn, so a test must choose one or wait for
 * the other.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Movement;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Bosses;

public class WormTests
{
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 21)]   // none asked: the default twenty and the tail, half a second in
    public void Worm_GetsTheSegmentsAskedFor_PlusItsTail_AndNeverTheDefaultAsWell(int asked, int parts)
    {
        using var rig = new MovementRig();
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        if (asked > 0)
            worm.SetParts(asked);
        // A full second passes the moment of the default build, so a worm that was asked for 3
        // would show if 20 more were added.
        rig.Seconds(1f);
        Assert.Equal(parts, worm.Parts.Count);
        Assert.Same(worm.Tail, worm.Parts[^1]);
        // The tail hangs under no parent, so the head's transform does not carry it along.
        Assert.Null(worm.Tail!.Transform.Parent);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(2.4f, 1.2f)]
    public void Segment_CatchesUpByAShareThatGrowsWithTheGap(float gap, float left)
    {
        using var rig = new MovementRig();
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        BossRig.Idle(worm);
        var leader = new GameObject(rig.Runtime, "leader");
        leader.Transform.Position = new Vector3(5f + gap, 8f, 0f);
        var part = rig.Runtime.Instantiate(worm.PartPrefab!).GetComponent<BattleSceneUnitBossWormPart>()!;
        part.Initialize(worm, null, leader, 0f);
        // Placed after Initialize and switched on last, so the single step starts from exactly the
        // given gap: 2.4 is halved to 1.2, while 10 is closed completely.
        part.Transform.Position = new Vector3(5f, 8f, 0f);
        part.GameObject.SetActive(true);
        rig.Step();
        Assert.Equal(left, Vector3.Distance(part.Transform.Position, leader.Transform.Position), 0.01f);
    }

    [Fact]
    public void Segment_HurtsAHostileHitBoxOnEachEntry_NotWhileItStays()
    {
        using var rig = new MovementRig();
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        BossRig.Idle(worm);
        worm.SetStat(StatType.DamageMultiplier, 1f);
        // The multiplier is set and the weapon refreshed before the part is initialized, so
        // part.Damage is settled when the loss is worked out.
        worm.RefreshWeapon();
        var part = rig.Runtime.Instantiate(worm.PartPrefab!).GetComponent<BattleSceneUnitBossWormPart>()!;
        part.Initialize(worm, null, null, 0f);
        part.Transform.Position = new Vector3(5f, 8f, 0f);
        part.GameObject.SetActive(true);
        var victim = CombatDummy.Create(rig.Runtime, rig.Controller, "victim", new Vector3(5f, 12f, 0f), 1000f, 0, Color.White);
        Assert.True(part.Damage > 0);

        // In reach, away, in reach again, five frames each: two entries. Damage on every frame of
        // contact would take off far more than twice part.Damage.
        foreach (var y in new[] { 7.4f, 12f, 7.4f })
        {
            victim.Transform.Position = new Vector3(5f, y, 0f);
            rig.Step(5);
        }
        Assert.Equal(1000 - 2 * part.Damage, victim.CurHealth);
    }

    [Fact]
    public void Worm_AShotAtTheTailOrASegment_HurtsTheHeadAsMuch()
    {
        using var rig = new MovementRig();
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        worm.SetParts(5);
        rig.Step(2);
        var full = worm.CurHealth;
        worm.Tail!.Trigger!.TakeDamage(100, false);
        worm.Parts[2].Trigger!.TakeDamage(50, false);
        // Both hits come off the head's health in full, 100 + 50 = 150, whichever part they
        // struck.
        Assert.Equal(full - 150, worm.CurHealth);
    }

    [Fact]
    public void Worm_BurstsEveryPieceOnDeath_AndComesBackWholeFromItsPool()
    {
        using var rig = new MovementRig();
        var factory = rig.Controller.UnitsFactory!;
        // The worm goes to the pool as soon as its death is announced, while its pieces are still
        // bursting.
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => factory.ToPool((BattleSceneUnit)e.Unit));
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        rig.Seconds(0.7f);
        Assert.Equal(21, worm.Parts.Count);
        // Copied, because Parts empties as the pieces burst; the tail, at index 20, is left out
        // since it has a different fate.
        var segments = worm.Parts.Take(20).ToList();

        worm.TakeDamage(worm.MaxHealth * 2, false);
        rig.Seconds(0.5f);
        // Half a second in, some pieces are gone and some remain, so they burst over time and not
        // all at once.
        Assert.InRange(worm.Parts.Count, 1, 20);
        rig.Seconds(BattleSceneEntity.RemoveDelaySeconds);
        Assert.Empty(worm.Parts);
        Assert.All(segments, s => Assert.False(EngineObject.IsAlive(s)));
        // The segments are destroyed for good, but the tail is kept for the worm's next life.
        Assert.True(EngineObject.IsAlive(worm.Tail));

        var again = (BattleSceneUnitBossWorm)factory.InstantUnit("unit_boss_worm", rig.Cell(13, 1).Position, null)!;
        rig.Seconds(0.7f);
        Assert.Same(worm, again);
        Assert.Equal(21, again.Parts.Count);
        Assert.True(again.Tail!.GameObject.ActiveSelf);
        var boxes = again.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.Triggers;
        // Twenty segments, the tail and the head make 22 hit boxes. The equal count without
        // Distinct shows that none is registered twice after the reuse.
        Assert.Equal(22, boxes.Distinct().Count());
        Assert.Equal(22, boxes.Count);
    }

    [Fact]
    public void Worm_BoxedInWithNoOneToHeadFor_SaysItCannotMove_AndStands()
    {
        using var rig = new MovementRig();
        var worm = (BattleSceneUnitBossWorm)BossRig.Boss(rig, "unit_boss_worm", 13, 1);
        rig.Step(3);
        BossRig.Idle(worm);
        var state = new AiStateBossWorm(BossRig.Machine(worm), worm, AiStateType.None);
        // Every neighbour cell is closed, so the state has no step to choose and must leave
        // MovePlace null.
        foreach (var cell in worm.CurrentGraph!.Neighborhood)
            cell.IsFree = false;

        state.MoveTarget(false);
        Assert.Null(state.MovePlace);
        Assert.True(rig.Test.Log.Contains(AiStateBossWorm.CantMoveLog));
    }
}
