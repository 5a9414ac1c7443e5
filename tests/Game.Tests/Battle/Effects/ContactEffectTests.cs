/*
 * Tests two effects that hurt by closeness: the touch damage an enemy carries on its body and the
 * droid's flamethrower. The Touching helper puts an enemy and a player together and starts the
 * touch effect; the tests then run the clock and watch health, the list of touched units and the
 * effect's end. Touch damage depends on three timers that work together: a grace period after the
 * start, the effect's own one-second round and a pause placed on each victim after a hit. The
 * flame instead ties up its owner for its duration and needs a target before it starts.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class ContactEffectTests
{
    // Touch damage 10 every second, a 1 s pause per victim (the shipped pause), on an enemy standing on the victim.
    private static (BattleSceneEffectUnitCollideDamage Touch, CombatDummy Enemy, CombatDummy Victim) Touching(EffectRig rig, float victimX = -1f)
    {
        var data = EffectRig.Tune("effect_unit_touch_1", (AttributeType.Damage, 10f), (AttributeType.Duration, 1f));
        var enemy = rig.Enemy("toucher", -1f);
        var victim = rig.Player(victimX);
        var touch = (BattleSceneEffectUnitCollideDamage)rig.Effects.InstantEffect(enemy, data)!;
        return (touch, enemy, victim);
    }

    [Fact]
    public void Contact_DealsNothingInTheGracePeriod_ThenHitsAtTheFirstTickAfterThePause()
    {
        using var rig = new EffectRig();
        var (touch, _, victim) = Touching(rig);
        var hits = new List<double>();
        // Each health change is stored with its game time, so both the number of hits and their
        // spacing can be checked.
        victim.OnHealthChangeEvent += () => hits.Add(rig.Runtime.Clock.Time);

        // The round at 1 s falls into the grace period and the one at 2 s hits. The round at 3 s
        // still finds the pause, so the next hits come near 4 s and 6 s, three in all by 6.2 s.
        rig.Seconds(1.4f);
        Assert.Single(touch.Units);
        Assert.Empty(hits);
        rig.Seconds(0.8f);
        Assert.Single(hits);
        rig.Seconds(4f);

        // The pause outlasts the next round by a frame: every second round finds the victim free again.
        Assert.Equal(3, hits.Count);
        Assert.All(hits.Zip(hits.Skip(1)), p => Assert.InRange(p.Second - p.First, 1.9, 2.1));
    }

    [Fact]
    public void Contact_EnteringAfterTheGrace_IsHitAtOnce_WithItsReductionAddedBack()
    {
        using var rig = new EffectRig();
        var (_, _, victim) = Touching(rig, victimX: 4.5f);
        victim.SetStat(StatType.DamageDecrease, 3f);
        rig.Seconds(2f);
        Assert.Equal(100, victim.CurHealth);

        // The grace period has passed by now, so stepping into contact hurts within three steps
        // instead of waiting for the next round.
        victim.Transform.Position = new System.Numerics.Vector3(-1f, victim.Transform.Position.Y, 0f);
        rig.Test.Step(3);

        // The contact adds the victim's DamageDecrease of 3 to its damage of 10, so 13 is lost and
        // 87 remains.
        Assert.Equal(87, victim.CurHealth);
        Assert.NotNull(victim.GetEffect("effect_unit_touch_pause"));
    }

    [Fact]
    public void Contact_OnAnAllyAndAVictim_HurtsOnlyTheVictim_AndTheAllyOnceItChangesSides()
    {
        using var rig = new EffectRig();
        var (touch, enemy, victim) = Touching(rig);
        var ally = rig.Enemy("ally", -1f);
        rig.Seconds(2.2f);

        Assert.Equal([victim], touch.Units);
        Assert.True(victim.CurHealth < 100);
        Assert.Equal(100, ally.CurHealth);
        // Same-side pairs are never formed rather than formed and ignored.
        Assert.NotEqual(0, touch.Collider!.Collider!.TriggerGroup);
        Assert.Equal(enemy.HitBox.Collider!.TriggerGroup, touch.Collider.Collider.TriggerGroup);
        Assert.Equal(enemy.HitBox.Collider!.TriggerGroup, ally.HitBox.Collider!.TriggerGroup);

        // The ally has not moved, so changing its team alone must turn the existing overlap into a
        // contact. It was not hit before, so no pause protects it.
        ally.SetTeam(0);
        rig.Test.Step(3);

        Assert.Contains(ally, touch.Units);
        Assert.True(ally.CurHealth < 100);
    }

    [Fact]
    public void Contact_KnockedDownOrReadyToAttack_SkipsItsRounds_AndEndsWithItsOwner()
    {
        using var rig = new EffectRig();
        var (touch, enemy, victim) = Touching(rig);
        // The state is made available first and only then switched on.
        enemy.SetAvailableState(UnitStateType.IsBroken, true);
        enemy.SetState(UnitStateType.IsBroken, true, true);
        rig.Seconds(4f);
        Assert.Equal(100, victim.CurHealth);

        enemy.SetState(UnitStateType.IsBroken, false, true);
        // 1.1 s holds one full round, and the pause after that hit keeps out a second one, hence
        // exactly 90.
        rig.Seconds(1.1f);
        Assert.Equal(90, victim.CurHealth);

        enemy.TakeDamage(1000, false);
        Assert.True(touch.IsDestroyed);
        Assert.Empty(touch.Units);
    }

    [Theory]
    [InlineData(true)]    // sent to the pool alive (a brood sent back, a unit removed without a death)
    [InlineData(false)]   // reset for its next life
    public void Contact_OfAUnitLeavingPlayAlive_IsParked_AndHurtsNoMore(bool pooled)
    {
        using var rig = new EffectRig();
        var (touch, enemy, victim) = Touching(rig);
        rig.Seconds(2.2f);
        var health = victim.CurHealth;
        Assert.True(health < 100);

        // Both ways out skip the death path, so the contact has to be ended by the pool return or
        // the reset itself.
        if (pooled)
            rig.Controller.UnitsFactory!.ToPool(enemy);
        else
            enemy.Clear();
        // Hits come about 2 s apart, so 3 s is long enough for a contact that survived to show
        // itself.
        rig.Seconds(3f);

        Assert.True(touch.IsDestroyed);
        Assert.False(touch.GameObject.ActiveSelf);
        Assert.DoesNotContain(touch, enemy.Effects);
        Assert.Equal(health, victim.CurHealth);
    }

    [Fact]
    public void Contact_SecondOfTheSameId_IsDropped()
    {
        using var rig = new EffectRig();
        var (touch, enemy, _) = Touching(rig);

        // The factory still returns an object for the duplicate, but it is already destroyed and
        // not in the owner's list. Callers cannot take a non-null result as a running effect.
        var second = rig.Effects.InstantEffect(enemy, EffectRig.Row("effect_unit_touch_1"))!;

        Assert.True(second.IsDestroyed);
        Assert.Same(touch, Assert.Single(enemy.Effects));
    }

    [Fact]
    public void Flame_FreezesItsOwnerForItsDuration_AndBurnsEveryCooldown()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_droid_flamethrower", (AttributeType.Duration, 3f), (AttributeType.Damage, 5f), (AttributeType.CoolDown, 0.5f));
        var droid = rig.Enemy("droid", -2f);
        var victim = rig.Player(-0.8f);
        var actions = droid.GetModule<BattleSceneUnitModuleAction>(true, false)!;
        droid.GetModule<BattleSceneUnitModuleMovement>(true, false);
        // The target must be set before the effect starts, because a flame that finds none ends at
        // once.
        droid.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(victim.HitBox);
        var hits = new List<double>();
        victim.OnHealthChangeEvent += () => hits.Add(rig.Runtime.Clock.Time);

        var flame = rig.Effects.InstantEffect(droid, data)!;
        rig.Seconds(2.9f);
        Assert.True(actions.IsBusy);
        Assert.False(flame.IsDestroyed);
        rig.Seconds(0.2f);

        Assert.True(flame.IsDestroyed);
        Assert.False(actions.IsBusy);
        // 3 s at one burn per 0.5 s makes six at most; five is accepted too, since the last burn
        // falls together with the end.
        Assert.InRange(hits.Count, 5, 6);
        Assert.Equal(100 - 5 * hits.Count, victim.CurHealth);
    }

    [Fact]
    public void Flame_WithoutATarget_EndsAtOnce_AndLeavesItsOwnerFree()
    {
        using var rig = new EffectRig();
        var droid = rig.Enemy("droid", -2f);
        var actions = droid.GetModule<BattleSceneUnitModuleAction>(true, false)!;

        var flame = rig.Effects.InstantEffect(droid, EffectRig.Row("effect_unit_droid_flamethrower"))!;

        Assert.True(flame.IsDestroyed);
        // An early end must not leave the owner marked busy, or it could not act again.
        Assert.False(actions.IsBusy);
    }
}
