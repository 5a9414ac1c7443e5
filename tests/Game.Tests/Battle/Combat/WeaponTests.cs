/*
 * Checks what weapons share, mostly on a melee weapon, which needs no projectile: the cycle of use
 * and cooldown, damage from the owner's stats, the order of hit events and the clean-up when the
 * owner dies. StartUse only begins a use. The hit lands when the shot time has run out, so tests
 * step the rig before they look at health or events. The last test calls WeaponHelper directly and
 * needs no rig.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

public class WeaponTests
{
    /// <summary>
    /// The defaults give a 0.1 second use, a 0.5 second cooldown and 10 damage, so one hit takes a
    /// dummy from 100 to 90 and the use is over within six steps.
    /// </summary>
    private static Static.Weapon Melee(int damage = 10, float shotTime = 0.1f, float cooldown = 0.5f) => CombatRig.Weapon(w =>
    {
        w.WeaponType = WeaponType.Melee;
        w.AmmoDamage = damage;
        w.ShotTime = shotTime;
        w.ShotCooldown = cooldown;
    });

    [Fact]
    public void UseCycle_LastsTheShotTime_ThenCoolsForTheCooldown_AndAPauseHoldsIt()
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee(shotTime: 0.1f, cooldown: 0.5f));
        var target = rig.Exposed.HitBox;

        Assert.True(weapon.StartUse(target.Position, target));
        // A weapon in use refuses a second start and says so by returning false.
        Assert.False(weapon.StartUse(target.Position, target));
        rig.Test.Step(4);
        Assert.True(weapon.IsUse);
        // Four steps are still inside the 0.1 second use and the fifth ends it. The hit and the
        // start of the cooldown belong to that same step.
        rig.Test.Step(1);
        Assert.False(weapon.IsUse);
        Assert.True(weapon.IsUseCooldown);
        Assert.Equal(90f, rig.Exposed.GetStat(StatType.Health));

        // Two seconds at time scale 0 are four times the cooldown, yet the weapon must still
        // refuse. The cooldown follows the scaled clock.
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Seconds(2f);
        rig.Runtime.Clock.TimeScale = 1f;
        Assert.False(weapon.StartUse(target.Position, target));
        // The full 0.5 seconds still have to pass after the pause, with 0.02 to spare.
        rig.Seconds(0.52f);
        Assert.True(weapon.IsReady);
        Assert.True(weapon.StartUse(target.Position, target));
    }

    [Fact]
    public void AZeroShotTime_EndsAtTheNextFrame_NotInsideStartUse()
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee(shotTime: 0f));

        Assert.True(weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox));
        // Even with no shot time the use is still open when StartUse returns, so a caller can act
        // before the hit.
        Assert.True(weapon.IsUse);
        rig.Test.Step();

        Assert.False(weapon.IsUse);
        Assert.Equal(90f, rig.Exposed.GetStat(StatType.Health));
    }

    [Theory]
    [InlineData(10f, 0.25f, 1f, 12)]
    [InlineData(11f, 0.25f, 1f, 14)]
    [InlineData(10f, 0f, 0f, 0)]
    [InlineData(7f, 0.5f, 2f, 21)]
    public void SetStats_RoundsDamageHalfToEven(float damage, float percent, float multiplier, int expected)
    {
        using var rig = new CombatRig();
        var owner = rig.Ally();
        var weapon = CombatRig.Equip(owner, Melee());

        owner.SetStat(StatType.DamageMultiplier, multiplier);
        owner.SetStat(StatType.DamagePercent, percent);
        owner.SetStat(StatType.Damage, damage);

        // The cases fit damage × (1 + percent) × multiplier. 10 × 1.25 is 12.5 and goes to the
        // even 12, while 11 × 1.25 is 13.75 and goes to 14.
        Assert.Equal(expected, weapon.Damage);
    }

    [Fact]
    public void OnlyDamageStats_RecomputeTheDamage()
    {
        using var rig = new CombatRig();
        var owner = rig.Ally();
        var weapon = CombatRig.Equip(owner, Melee(damage: 10));
        // Writing to Stats directly skips the change event, so the weapon does not hear of the
        // doubled damage yet.
        owner.Stats[StatType.DamagePercent] = 1f;

        owner.SetStat(StatType.CriticalChance, 0.5f);
        Assert.Equal(10, weapon.Damage);
        // ShotRange is among the stats that trigger a new calculation, CriticalChance is not. The
        // waiting 100 percent is picked up only now: 10 × 2 = 20.
        owner.SetStat(StatType.ShotRange, 3f);
        Assert.Equal(20, weapon.Damage);
    }

    [Fact]
    public void MeleeHit_RunsPreHitDamageHitAfterHit_InOrder()
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee(damage: 10));
        var order = new List<string>();
        rig.Exposed.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.OnTakeDamage += d => order.Add("damage " + d);
        weapon.OnPreHitTargetEvent += _ => order.Add("pre");
        weapon.OnHitTargetEvent += _ => order.Add("hit");
        weapon.OnAfterHitTargetEvent += _ => order.Add("after");
        weapon.OnHitPlaceEvent += _ => order.Add("place");

        weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox);
        rig.Test.Step(6);

        // The damage falls between the pre-hit and hit events, so only a pre-hit handler can still
        // change it. A hit on a unit raises no place event.
        Assert.Equal(["pre", "damage 10", "hit", "after"], order);
        Assert.Same(rig.Exposed.HitBox, weapon.Hit!.Target);
    }

    [Theory]
    [InlineData(true, 100f, "pre")]
    [InlineData(false, 96f, "pre hit after")]
    public void APreHitHandler_CancelsTheHit_OrLowersItsDamage(bool cancel, float health, string stages)
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee(damage: 10));
        var seen = new List<string>();
        weapon.OnPreHitTargetEvent += hit =>
        {
            seen.Add("pre");
            // SetDestroy in the pre-hit stage drops the damage and the later events. Changing
            // Damage instead lets the hit go on with the new value, 100 - 4 = 96.
            if (cancel)
                hit.SetDestroy();
            else
                hit.Damage = 4;
        };
        weapon.OnHitTargetEvent += _ => seen.Add("hit");
        weapon.OnAfterHitTargetEvent += _ => seen.Add("after");

        weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox);
        rig.Test.Step(6);

        Assert.Equal(health, rig.Exposed.GetStat(StatType.Health));
        Assert.Equal(stages, string.Join(" ", seen));
    }

    [Fact]
    public void AHitOnAnOwnerlessHitBox_RaisesThePlaceEvents()
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee());
        // A bare trigger belongs to no unit, which is what sends the hit down the place events
        // instead of the target events.
        var loose = new GameObject(rig.Runtime, "loose").AddComponent<DamageModuleHandlerTrigger>();
        var seen = new List<string>();
        weapon.OnPreHitTargetEvent += _ => seen.Add("pre target");
        weapon.OnPreHitPlaceEvent += _ => seen.Add("pre place");
        weapon.OnHitPlaceEvent += _ => seen.Add("hit place");
        weapon.OnAfterHitPlaceEvent += _ => seen.Add("after place");

        weapon.StartUse(Vector3.UnitX, loose);
        rig.Test.Step(6);

        Assert.Equal(["pre place", "hit place", "after place"], seen);
    }

    [Fact]
    public void AUseWhoseTargetWentAway_EndsWithoutAHit()
    {
        using var rig = new CombatRig();
        var weapon = CombatRig.Equip(rig.Ally(), Melee(shotTime: 0.2f));
        var loose = new GameObject(rig.Runtime, "loose").AddComponent<DamageModuleHandlerTrigger>();
        var hits = 0;
        // The loose trigger has no owner, so a hit on it would show up first in this event.
        weapon.OnPreHitPlaceEvent += _ => hits++;

        weapon.StartUse(Vector3.UnitX, loose);
        loose.GameObject.Destroy();
        rig.Test.Step(15);

        Assert.Equal(0, hits);
        // The use ran its course although its target was gone, so the weapon still pays its
        // cooldown.
        Assert.True(weapon.IsUseCooldown);
    }

    [Fact]
    public void InitializeTwice_LeavesOneDeathAndOneStatHandler()
    {
        using var rig = new CombatRig();
        var owner = rig.Ally();
        var weapon = CombatRig.Equip(owner, Melee());

        weapon.Initialize();
        weapon.Initialize();

        // Filtered by target because other listeners may sit on the same events. A second handler
        // for this weapon would run its death and stat code twice.
        Assert.Single(owner.OnDeadEvent!.GetInvocationList(), d => ReferenceEquals(d.Target, weapon));
        Assert.Single(owner.OnStatChangeEvent!.GetInvocationList(), d => ReferenceEquals(d.Target, weapon));
    }

    [Fact]
    public void OwnerDeath_DestroysTheWeapon_AndItsHandlersGoWithIt()
    {
        using var rig = new CombatRig();
        var owner = rig.Ally();
        var weapon = CombatRig.Equip(owner, Melee());
        // The empty handler gives the event something to lose. Without it, the null check below
        // would hold from the start.
        weapon.OnHitTargetEvent += _ => { };
        weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox);
        rig.Test.Step(6);

        owner.HitBox.TakeDamage(1000, false);
        rig.Test.Step(2);

        Assert.False(EngineObject.IsAlive(weapon));
        Assert.Null(weapon.OnHitTargetEvent);
        // A handler left on the owner would keep the destroyed weapon reachable and call into it
        // at the next stat change.
        Assert.DoesNotContain(owner.OnStatChangeEvent?.GetInvocationList() ?? [], d => ReferenceEquals(d.Target, weapon));
    }

    [Theory]
    [InlineData(0.1f, 1, 0.5f / 3f)]
    [InlineData(0.2f, 1, 0.5f / 1.5f)]
    [InlineData(0.5f, 2, 0.5f * 1.67f / 2f)]
    [InlineData(0.1f, 3, 0.5f / 3f / 3f)]
    [InlineData(0.10000001f, 1, 0.5f)]
    public void GetDamageMultiplier_ScalesByExactFireRatesAndProjectiles(float cooldown, int count, float expected)
    {
        var weapon = new Static.Weapon { ShotCooldown = cooldown, AmmoCount = count };

        // Rates are matched exactly and the result is divided by the projectile count: at 0.1 with
        // three projectiles, 0.5 / 3 / 3 is about 0.056. The float just above 0.1 matches no rate
        // and leaves 0.5 as it is.
        Assert.Equal(expected, WeaponHelper.GetDamageMultiplier(weapon, 0.5f), 5);
    }
}
