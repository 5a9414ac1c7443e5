/*
 * Checks when an ability fires, what it makes and how its cool down runs. Each test builds a row
 * with Row, wraps it in an ability owned by an ally, and calls the triggers directly; the result
 * tells whether the ability fired, and Live or the unit's effect list tells what it made. Cool
 * downs run on the rig's game time, so the tests step it to let them pass. The probe effects keep
 * their Renews switches in static fields, so a test that depends on one sets it before the first
 * trigger.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

// Shares the probe effects' static switches with the effect tests, so the two never run at once.
[Collection(ProbeEffectSwitches.Name)]
public class AbilityTests
{
    /// <summary>
    /// A chance of 0 adds no attribute at all, so the zero case stands for a row that does not
    /// mention chance.
    /// </summary>
    private static Static.Ability Row(string useEffect, AbilityApplyType type, int coolDown = 0, float chance = 0f, string learn = "")
    {
        var row = new Static.Ability { Id = "test_ability", UseEffect = useEffect, LearnEffect = learn, ApplyType = type, CoolDown = coolDown };
        if (chance != 0f)
            row.Attributes.Add(CombatRig.Attribute(AttributeType.Chance, chance));
        return row;
    }

    private static BattleSceneWeaponHitInfo HitOn(CombatDummy unit) => new(unit.HitBox, unit.HitBox.Position, Vector3.UnitX, 5, null);

    /// <summary>
    /// Counts running effects across the whole scene. Destroyed or inactive ones, such as those
    /// waiting in a pool, are left out.
    /// </summary>
    private static int Live<T>(CombatRig rig) where T : BattleSceneEffect =>
        rig.Runtime.FindObjectsOfType<T>().Count(e => e.GameObject.ActiveInHierarchy && !e.IsDestroyed);

    [Fact]
    public void CoolDownZero_FiresEveryTime_AndNeverCools()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_ability");
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnHitPlace), rig.Ally(), false);

        Assert.True(ability.OnHitPlace(HitOn(rig.Exposed)));
        // Fires again with no time stepped between, which even the shortest cool down would
        // refuse.
        Assert.True(ability.OnHitPlace(HitOn(rig.Exposed)));

        Assert.False(ability.IsCooldown);
        Assert.Equal(2, Live<ProbeEffect>(rig));
    }

    [Fact]
    public void CoolDownThree_RefusesForThreeSecondsOfGameTime_AndAPauseHoldsIt()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_ability");
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnHitPlace, coolDown: 3), rig.Ally(), false);
        Assert.True(ability.OnHitPlace(HitOn(rig.Exposed)));

        // Five seconds at time scale 0 are more than the whole cool down of 3, so a count on real
        // time would be over by now.
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Seconds(5f);
        rig.Runtime.Clock.TimeScale = 1f;
        Assert.True(ability.IsCooldown);
        rig.Seconds(2f);
        Assert.False(ability.OnHitPlace(HitOn(rig.Exposed)));
        // The clock's tick comes a frame or two past each whole second.
        rig.Seconds(1.2f);

        Assert.False(ability.IsCooldown);
        Assert.True(ability.OnHitPlace(HitOn(rig.Exposed)));
        // Three more attempts than effects would hint at a leak: the refused trigger must have
        // made nothing, leaving the two that fired.
        Assert.Equal(2, Live<ProbeEffect>(rig));
    }

    [Fact]
    public void ForceSetCoolDown_WhileCooling_RestartsTheCount_AndCountsEachSecondOnce()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_ability");
        // With true as the last argument the ability starts out cooling, without having been used.
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnUse, coolDown: 3), rig.Ally(), true);
        rig.Seconds(1.1f);

        ability.ForceSetCoolDown();
        rig.Seconds(2.1f);

        Assert.True(ability.IsCooldown);
        // 2.1 s after the restart, two of the three seconds are counted off. If the first count
        // still ran beside the new one, more would be gone.
        Assert.Equal(1f, ability.CoolDown);
        rig.Seconds(1f);
        Assert.False(ability.IsCooldown);
    }

    [Theory]
    [InlineData(AbilityApplyType.OnUse, true, true, true)]
    [InlineData(AbilityApplyType.OnHit, true, false, false)]
    [InlineData(AbilityApplyType.None, true, false, false)]
    public void UseForms_PlainUseFiresForAnyType_TheOthersOnlyForOnUse(AbilityApplyType type, bool plain, bool atTarget, bool atPlace)
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_use");
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, type), rig.Ally(), false);

        Assert.Equal(plain, ability.Use());
        Assert.Equal(atTarget, ability.Use(rig.Exposed.HitBox));
        // No hit box is given here, just a place, and an OnUse ability must accept that.
        Assert.Equal(atPlace, ability.Use(null, new Vector3(1f, 2f, 0f), Vector3.Zero));

        var made = rig.Runtime.FindObjectsOfType<ProbeEffect>();
        // Each accepted call makes one effect and a refused one none: three for OnUse, one for the
        // other types.
        Assert.Equal(new[] { plain, atTarget, atPlace }.Count(x => x), made.Count);
        if (atTarget)
            Assert.Contains(made, e => e.Calls.Contains("target hitbox"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void Chance_PassesTheDrawsUpToIt_AndZeroSkipsTheRoll(float chance)
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_chance");
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnHitPlace, chance: chance), rig.Ally(), false);
        // The battle's random source and a twin get the same seed, so the loop can foretell each
        // roll. This holds only while the ability draws once per trigger; an extra draw would put
        // the two out of step.
        rig.Controller.Battle!.Random.Reseed(99);
        var draws = new RandomSource(99);
        var expected = 0;
        var passed = 0;

        for (var i = 0; i < 300; i++)
        {
            // The limit itself passes, so a chance of 1 lets both 0 and 1 through, about 6 of 300.
            // At 0 neither side draws.
            if (chance <= 0f || draws.Range(0, 100) <= chance)
                expected++;
            if (ability.OnHitPlace(HitOn(rig.Exposed)))
                passed++;
        }

        Assert.Equal(expected, passed);
        if (chance is 0f or 100f)
            Assert.Equal(300, passed);
        if (chance == 1f)
            Assert.InRange(passed, 1, 20);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    public void OnHitTarget_RenewsTheUseEffectOnTheHitUnit_OrReplacesIt_AndStartsTheCoolDown(bool renews, int left)
    {
        using var rig = new CombatRig();
        ProbeHotEffect.Renews = renews;
        var data = rig.Effect<ProbeHotEffect>("probe_hit_hot", (go, _) => go.AddComponent<BattleSceneEffectModuleTimer>(), CombatRig.Attribute(AttributeType.Duration, 5f));
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnHit, coolDown: 1), rig.Ally(), false);
        Assert.True(ability.OnHitTarget(HitOn(rig.Exposed)));
        var first = rig.Exposed.Effects.Single();
        // Long enough for the 1 s cool down to end, short enough for the 5 s effect to be still
        // running at the second hit.
        rig.Seconds(1.2f);

        Assert.True(ability.OnHitTarget(HitOn(rig.Exposed)));

        Assert.True(ability.IsCooldown);
        Assert.Equal(left, rig.Exposed.Effects.Count);
        Assert.Equal(renews, ReferenceEquals(first, rig.Exposed.Effects[0]));
        // The stat is 1 either way: a renewal does not add it a second time, and a replacement
        // takes the old effect's share off.
        Assert.Equal(1f, rig.Exposed.GetStat(StatType.MoveSpeed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnGetHit_RenewsTheOwnersRunningEffect_OrReplacesIt(bool renews)
    {
        using var rig = new CombatRig();
        OwnerProbeEffect.Renews = renews;
        var data = rig.Effect<OwnerProbeEffect>("probe_owner");
        var owner = rig.Ally();
        var ability = new BattleSceneAbility(rig.Controller, Row(data.Id, AbilityApplyType.OnGetHit), owner, false);
        Assert.True(ability.OnGetHit(null));
        var first = (OwnerProbeEffect)owner.Effects.Single();

        Assert.True(ability.OnGetHit(null));

        // Single also proves that the old effect has left the owner's list before its replacement
        // counts.
        var kept = (OwnerProbeEffect)owner.Effects.Single();
        Assert.Equal(renews, ReferenceEquals(first, kept));
        // A renewal is counted on the running effect, while a replaced one ends without being
        // renewed.
        Assert.Equal(renews ? 1 : 0, first.Renewals);
        Assert.Equal(1, Live<OwnerProbeEffect>(rig));
    }

    [Fact]
    public void Clear_StopsTheCount_RemovesTheUseEffect_AndTakesTheStatsOff()
    {
        using var rig = new CombatRig();
        OwnerProbeEffect.Renews = false;
        var data = rig.Effect<OwnerProbeEffect>("probe_clear");
        var owner = rig.Ally();
        var row = Row(data.Id, AbilityApplyType.OnPreDead, coolDown: 2);
        // Making the ability and firing it do not add this 2 to the owner, but Clear takes it off,
        // which is why the stat ends at -2. Whoever makes the ability has to add the stats.
        row.Stats.Add(new Static.Stat { Type = StatType.MoveSpeed, Value = 2f });
        var ability = new BattleSceneAbility(rig.Controller, row, owner, false);
        Assert.True(ability.OnPreDeath());

        ability.Clear();
        rig.Seconds(3f);

        Assert.Empty(owner.Effects);
        Assert.Equal(-2f, owner.GetStat(StatType.MoveSpeed));
        // Three seconds would have ended a cool down of 2, so it is frozen: Clear stops the count
        // without finishing it.
        Assert.True(ability.IsCooldown);
    }

    [Fact]
    public void ATriggerWithoutItsEffectRow_IsRefused_WithoutCoolDown_NamingBothIds()
    {
        using var rig = new CombatRig();
        // The one expectation covers three lines, as each of the three refused calls logs the
        // missing id once.
        rig.Test.Log.ExpectError("Ability \"test_ability\": no effect \"missing_effect\"");
        var ability = new BattleSceneAbility(rig.Controller, Row("missing_effect", AbilityApplyType.OnHit, coolDown: 3, learn: "missing_effect"), rig.Ally(), false);

        Assert.False(ability.OnHitTarget(HitOn(rig.Exposed)));
        Assert.False(ability.Use());
        Assert.False(ability.Learn());

        Assert.False(ability.IsCooldown);
        Assert.Equal(3, rig.Test.Log.Errors.Count());
    }

    [Fact]
    public void Use_OfARowWithStatsAlone_IsRefusedWithoutAnErrorLine()
    {
        using var rig = new CombatRig();
        var row = Row("", AbilityApplyType.OnInitialize, coolDown: 3);
        row.Stats.Add(new Static.Stat(StatType.CriticalDamage, 0.3f));
        var ability = new BattleSceneAbility(rig.Controller, row, rig.Ally(), false);

        // An empty effect id means there is nothing to fire, so the refusal is silent, unlike an
        // id that is given but has no row.
        Assert.False(ability.Use());

        Assert.False(ability.IsCooldown);
        Assert.Empty(rig.Test.Log.Errors);
    }

    [Fact]
    public void Learn_CreatesTheLearnEffectWithoutCoolDown_AndAnEmptyOneIsRefused()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_learn");
        var owner = rig.Ally();
        var learning = new BattleSceneAbility(rig.Controller, Row("", AbilityApplyType.OnUse, coolDown: 5, learn: data.Id), owner, false);
        var plain = new BattleSceneAbility(rig.Controller, Row("", AbilityApplyType.OnUse, coolDown: 5), owner, false);

        Assert.True(learning.Learn());
        // The second call works at once: Learn neither checks nor starts the cool down of 5, and
        // each call makes an effect of its own.
        Assert.True(learning.Learn());
        Assert.False(plain.Learn());

        Assert.False(learning.IsCooldown);
        Assert.Equal(2, Live<ProbeEffect>(rig));
    }
}
