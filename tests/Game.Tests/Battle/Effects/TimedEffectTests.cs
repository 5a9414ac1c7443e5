/*
 * Checks effects that act on a victim over time or on command: a percentage burn, a slow, a push
 * and a damage effect. The tests make an effect from an attacker, a record and a victim, advance
 * the rig's clock, and read the victim's health, stats and effect list. Making a record again on
 * the same victim is the renewal path: the burn is replaced by a new object, while the slow keeps
 * its first one and only has its count put back. The last test measures allocated bytes, so it
 * warms the pools up before it counts.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class TimedEffectTests
{
    [Fact]
    public void PercentHot_HitsDurationPlusOneTimes_AndAgainRestartsWithAFreshCount()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_acid_burn", (AttributeType.Damage, 0.05f), (AttributeType.Duration, 3f));
        var victim = rig.Enemy("victim", -1f, 200f);
        var hits = new List<(double Time, int Health)>();
        victim.OnHealthChangeEvent += () => hits.Add((rig.Runtime.Clock.Time, victim.CurHealth));
        var first = rig.Make<BattleSceneEffect>(rig.Player(), data, victim);

        rig.Seconds(3.2f);

        // Each hit takes 10, which is 0.05 of the full 200. A share of the remaining health would
        // shrink from hit to hit. Three seconds give four hits.
        Assert.Equal([190, 180, 170, 160], hits.Select(h => h.Health));
        // The extra hit lands at the same moment as the third, while the first two are a second
        // apart.
        Assert.Equal(hits[2].Time, hits[3].Time, 3);
        Assert.Equal(1.0, hits[1].Time - hits[0].Time, 1);
        Assert.True(first.IsDestroyed);

        var again = rig.Make<BattleSceneEffect>(rig.Player(), data, victim);
        rig.Seconds(1.1f);
        var twice = rig.Make<BattleSceneEffect>(rig.Player(), data, victim);
        Assert.True(again.IsDestroyed);
        Assert.Same(twice, Assert.Single(victim.Effects));
        // 1.1 s of the earlier mark had run, so a timer back at the full 3 shows the count was not
        // carried over.
        Assert.Equal(3f, twice.GetComponent<BattleSceneEffectModuleTimer>()!.Time);
    }

    /// <summary>
    /// In the first row half of 3 is 1.5, yet 1 is taken. In the second, half of the record's 6
    /// would exceed the 2 the victim moves at, and only 1 goes. A victim at speed 0 loses nothing
    /// and must not gain speed at the end.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 3f, 0.5f, 1f)]
    [InlineData(2f, 4f, 6f, 0.5f, 1f)]
    [InlineData(6f, 6f, 6f, 0.5f, 3f)]
    [InlineData(0f, 0f, 3f, 0.5f, 0f)]
    public void SlowHot_TakesItsShareOfTheRecordSpeed_KeepsItWhenRenewed_AndGivesExactlyThatBack(float speed, float max, float record, float share, float taken)
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_granate_cryo_slow", (AttributeType.Multiplier, share), (AttributeType.Duration, 2f));
        var victim = rig.Enemy("victim", -1f);
        victim.Data!.MoveSpeed = record;
        victim.SetStat(StatType.MoveSpeedMax, max);
        victim.SetStat(StatType.MoveSpeed, speed);

        var slow = rig.Make<BattleSceneEffectTargetSlowHot>(rig.Player(), data, victim);
        Assert.Equal(speed - taken, victim.GetStat(StatType.MoveSpeed));
        rig.Seconds(1.5f);
        rig.Make<BattleSceneEffect>(rig.Player(), data, victim);
        // The same speed as before the renewal shows that the slow was not applied a second time.
        Assert.Equal(speed - taken, victim.GetStat(StatType.MoveSpeed));
        Assert.Same(slow, Assert.Single(victim.Effects));
        // Unrenewed it would end at 2 s; the renewal puts the count back, the wait goes on.
        rig.Seconds(1.2f);
        Assert.False(slow.IsDestroyed);
        // This brings the clock to 3.2 s. A full restart at 1.5 s would last until 3.5 s, but the
        // wait already running is kept, so the slow ends sooner.
        rig.Seconds(0.5f);

        Assert.True(slow.IsDestroyed);
        Assert.Equal(speed, victim.GetStat(StatType.MoveSpeed));
        // A material left behind by the slow would make this more than one.
        Assert.Single(victim.PartsList[0].Renderers[0].Materials);
    }

    [Fact]
    public void Push_WithoutATargetWaits_AndWithOneThrowsItAndEnds()
    {
        using var rig = new EffectRig();
        var data = rig.Combat.Effect<BattleSceneEffectPush>("probe_push");
        var victim = rig.Enemy("victim", -1f);
        var pushes = new List<Vector3>();
        victim.OnGetPushEvent += pushes.Add;

        // Made through the factory with no target, so that Execute has nothing to throw. The
        // effect must then stay alive and not use itself up.
        var idle = rig.Effects.InstantEffect(rig.Player(), data)!;
        idle.Execute();
        Assert.False(idle.IsDestroyed);

        var push = rig.Make<BattleSceneEffect>(rig.Player(), data, victim);
        push.Execute();

        var v = Assert.Single(pushes);
        Assert.Equal((5f, 5f), (v.X, v.Z));
        // X and Z are exact, but Y only has to lie between -5 and 4, so the test does not depend
        // on which height the push picks.
        Assert.InRange(v.Y, -5f, 4f);
        Assert.True(push.IsDestroyed);
    }

    [Fact]
    public void DamageHot_HurtsOnlyWhenExecuted_AndEndsWithItsUnit()
    {
        using var rig = new EffectRig();
        // The callback adds the timer module and hands it to the effect. Its 5 s outlast the 2 s
        // waited below, so the effect is still live when Execute is called.
        var data = rig.Combat.Effect<BattleSceneEffectTargetDamageHot>("probe_damage_hot", (go, e) => e.Timer = go.AddComponent<BattleSceneEffectModuleTimer>(),
            CombatRig.Attribute(AttributeType.Damage, 7.9f), CombatRig.Attribute(AttributeType.Duration, 5f));
        var victim = rig.Enemy("victim", -1f);

        var effect = rig.Make<BattleSceneEffect>(rig.Player(), data, victim);
        rig.Seconds(2f);
        Assert.Equal(100, victim.CurHealth);
        effect.Execute();
        // Damage of 7.9 is cut to 7, giving 93 and not 92.
        Assert.Equal(93, victim.CurHealth);

        victim.TakeDamage(1000, false);
        // The effect's end is checked after two steps, not straight after the lethal hit.
        rig.Test.Step(2);
        Assert.True(effect.IsDestroyed);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A spit's burn comes with every hit: the first mark on a unit and each renewal that follows reuse
    /// the pooled effect's routines, waits and handlers (they were built anew, about 550 bytes a hit).
    /// What is left is the effect joining and leaving its owner's death list, two delegate lists a hit.
    /// </summary>
    [Fact]
    public void AMarkAppliedHitAfterHit_AllocatesOnlyItsOwnerDeathListOnceWarm()
    {
        using var rig = new EffectRig();
        // Zero damage and a million health keep both victims alive through all the bursts, so no
        // death adds to the count. The 1 s duration lets marks run out in the long steps.
        var data = EffectRig.Tune("effect_unit_acid_burn", (AttributeType.Damage, 0f), (AttributeType.Duration, 1f));
        var owner = rig.Player();
        var victims = new[] { rig.Enemy("first", -1f, 1_000_000f), rig.Enemy("second", 1f, 1_000_000f) };
        void Hits(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // A renewal on one unit, and now and then a mark that has run out made again.
                rig.Make<BattleSceneEffect>(owner, data, victims[i % 2]);
                // Hits alternate between two victims. After a single step the mark is still there
                // to be renewed, while the 90 steps of each seventh pass let it expire.
                rig.Test.Step(i % 7 == 0 ? 90 : 1);
            }
        }
        // Sixty unmeasured hits go first, so pools and lists have grown before counting starts.
        Hits(60);

        // The least of a few bursts: a one-off allocation by the runtime itself cannot fail it.
        const int hits = 30;
        var allocated = long.MaxValue;
        for (var burst = 0; burst < 3; burst++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Hits(hits);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Integer division gives whole bytes per hit. The limit of 256 lies well below the 550 a
        // full rebuild would cost.
        Assert.True(allocated / hits < 256, $"{allocated / hits} B a hit");
    }
}
