/*
 * Checks the battle unit itself: the order in which it drives its modules through creation, spawn
 * and death, and how its states, stats, velocity, weapon, materials, animation and contacts
 * respond. Each test builds a unit from a UnitRig record and acts through the unit's public calls,
 * stepping time where the result needs it. The modules named when building a unit write their
 * calls into the rig's shared Calls list, so order is asserted as one sequence of strings.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class BattleUnitTests
{
    [Fact]
    public void Creation_OwnsEveryModule_AndInitialize_RunsModulesThenUnitThenLate_PublishingSpawnInside()
    {
        using var rig = new UnitRig();
        rig.Controller.Subscribe<BattleSceneUnitSpawnEvent>(e => rig.Calls.Add("spawn " + e.Unit.CurHealth));

        var unit = rig.Unit(UnitRig.Record(health: 70), "a", "b");

        // Every module gets its owner before any is initialized. Then a runs unsub, clear, sub and
        // init to the end before b begins. The spawn event goes out between the inits and the late
        // calls, with health already at 70, so a late call may count on the spawn having been
        // published.
        Assert.Equal(
            ["a.owner", "b.owner", "a.unsub", "a.clear", "a.sub", "a.init", "b.unsub", "b.clear", "b.sub", "b.init", "spawn 70", "a.late", "b.late"],
            rig.Calls);
        Assert.True(unit.IsInitialized && unit.IsReady);
        Assert.Equal((70, 70, 50, 50), (unit.CurHealth, unit.MaxHealth, unit.CurrentStamina, unit.MaxStamina));
    }

    [Fact]
    public void Death_AtZeroHealth_RunsEachModulesDeathUnsubscribeClear_InListOrder()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(), "a", "b");
        // Drops the creation calls, so the list below holds the death alone.
        rig.Calls.Clear();

        unit.SetStat(StatType.Health, 0f);

        // Death goes through one module at a time: b's death call runs when a has already
        // unsubscribed and cleared, so it can't rely on a's state.
        Assert.Equal(["a.death", "a.unsub", "a.clear", "b.death", "b.unsub", "b.clear"], rig.Calls);
        Assert.True(unit.GetState(UnitStateType.IsDead));
    }

    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    public void RecordFlags_RefuseStunAndDeath_TheyDoNotAllow(bool canDie, bool canStun, bool diesAtZero, bool stunned)
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(canDie: canDie, canStun: canStun));

        // The stun is tried first, while the unit is alive in both rows, so a refusal comes from
        // the record's flag and not from death.
        unit.SetStun(1f);
        unit.SetStat(StatType.Health, 0f);

        Assert.Equal((diesAtZero, stunned), (unit.GetState(UnitStateType.IsDead), unit.GetState(UnitStateType.IsStunned)));
    }

    [Fact]
    public void Stun_RestartedHalfASecondBeforeItsEnd_LastsTheFullNewSecond()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        unit.SetStun(1f);
        rig.Seconds(0.5f);

        // The first stun would end at 1.0 s. Renewed at 0.5 s it runs to 1.5 s: still on at 1.4 s,
        // gone at 1.6 s.
        unit.SetStun(1f);
        rig.Seconds(0.9f);
        Assert.True(unit.GetState(UnitStateType.IsStunned));
        rig.Seconds(0.2f);

        Assert.False(unit.GetState(UnitStateType.IsStunned));
    }

    [Fact]
    public void SetStat_ClampsHealthToItsMax_AndALoweredMaxLeavesTheMirroredHealthAbove()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(health: 100));

        unit.SetStat(StatType.Health, 500f);
        Assert.Equal(100f, unit.GetStat(StatType.Health));
        unit.SetStat(StatType.Stamina, -4f);
        Assert.Equal(0, unit.CurrentStamina);

        unit.SetStat(StatType.HealthMax, 60f);
        // Lowering the maximum to 60 doesn't pull the mirrored health down with it, and raising it
        // to 150 below doesn't heal, so code that divides health by its maximum can meet a ratio
        // above one.
        Assert.Equal((100, 60), (unit.CurHealth, unit.MaxHealth));
        unit.SetStat(StatType.HealthMax, 150f);
        Assert.Equal(100, unit.CurHealth);
    }

    [Fact]
    public void Push_NotOverriding_AddsOnlyXAndY()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        // A kinematic body isn't driven by velocity, so this has to be off for the velocity and
        // the push to count.
        unit.Rigidbody!.IsKinematic = false;
        unit.SetVelocity(new Vector3(1f, 0f, 2f));

        unit.Push(new Vector3(3f, 4f, 5f), false);

        // X is 1 + 3 and Y is 0 + 4, while Z keeps its 2 and the push's 5 is dropped.
        Assert.Equal(new Vector3(4f, 4f, 2f), unit.Velocity);
    }

    [Fact]
    public void Reinitialize_FromThePool_DropsEntityHandlers_KeepsStatAndWeaponHandlers_AndResetsStats()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record(health: 80));
        var heard = new List<string>();
        unit.OnHealthChangeEvent += () => heard.Add("health");
        unit.OnStatChangeEvent += (type, _) => heard.Add(type.ToString());
        unit.OnChangeWeapon += _ => heard.Add("weapon");
        unit.SetStat(StatType.Health, 10f);
        unit.SetStat(StatType.DodgeChance, 0.5f);
        unit.SetState(UnitStateType.IsInvincible, true, true);
        // Forgets what the first life raised; from here the list shows which handlers survive into
        // the second.
        heard.Clear();

        unit.Data = UnitRig.Record(health: 80);
        // Gives the second life a weapon to equip, without which the weapon handler could stay
        // silent for want of a change.
        unit.Data.Weapon = ["item_weapon_pistol"];
        unit.Initialize(rig.Controller, null);

        Assert.DoesNotContain("health", heard);
        // Resetting health raises the general stat event, so its handler is still subscribed,
        // although the health handler, dropped with the old life, hears nothing.
        Assert.Contains("Health", heard);
        Assert.Contains("weapon", heard);
        Assert.Equal((80, 0f, false), (unit.CurHealth, unit.GetStat(StatType.DodgeChance), unit.GetState(UnitStateType.IsInvincible)));
    }

    [Fact]
    public void SetWeapon_PutsTheRecordsWeaponInTheContainer_WithItsDamage_AndAnUnknownIdLeavesTheUnitUnarmed()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        unit.SetWeapon("item_weapon_pistol");
        var pistol = WeaponProvider.Instance.GetItem("item_weapon_pistol")!;
        Assert.Same(unit.WeaponContainer, unit.Weapon!.Transform.Parent);
        // The unit's damage and shot speed stats are taken from the weapon's row, so equipping
        // changes what GetStat returns.
        Assert.Equal(pistol.AmmoDamage, unit.GetStat(StatType.Damage));
        Assert.Equal(pistol.ShotCooldown, unit.GetStat(StatType.ShotSpeed));

        rig.Test.Log.ExpectError("no weapon \"no_such_gun\"");
        unit.SetWeapon("no_such_gun");

        // The pistol held until now is gone too: a failed lookup doesn't fall back on the previous
        // weapon.
        Assert.Null(unit.Weapon);
    }

    [Fact]
    public void RemoveMaterial_TakesOffTheOverlayOfTheSameName_EvenAnotherObject()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        var renderer = unit.PartsList[0].Renderers[0];
        unit.AddMaterial(new Material(Color.White) { Name = "frozen" });

        // A second object that shares just the name; matching by reference would leave the overlay
        // on and two materials below.
        unit.RemoveMaterial(new Material(Color.White) { Name = "frozen" });

        Assert.Single(renderer.Materials);
    }

    [Fact]
    public void PlayAnimation_OfTheCurrentState_RestartsOnlyWithRebind_AndNothingPlaysWhileTheAnimatorIsOff()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        var controller = new AnimatorController("test");
        var layer = controller.AddLayer("base");
        layer.AddState("idle", new AnimationClip("idle", 1f, true));
        layer.AddState("move", new AnimationClip("move", 1f, true));
        var animator = unit.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        unit.Animator = animator;
        unit.PlayAnimation("move", false);
        rig.Seconds(0.5f);

        unit.PlayAnimation("move", false);
        // Half a second into a one-second clip is about 0.5. A restart by the second call would
        // have put it back near zero.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.3f);
        unit.PlayAnimation("move", true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.01f);
        animator.Enabled = false;
        unit.PlayAnimation("idle", true);

        // Rebind was asked for, yet "move" is still the current clip, because the animator was
        // off.
        Assert.True(unit.GetCurrentAnimClip("move", 0));
    }

    [Fact]
    public void ContactRelays_AreSilentWhileDead()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        var entered = 0;
        unit.OnTriggerEnterEvent += _ => entered++;
        var trigger = new GameObject(rig.Runtime, "zone");
        trigger.Transform.Position = unit.Position;
        var zone = trigger.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // The unit needs collision detection and a collider of its own to overlap the zone placed
        // at its position.
        unit.Rigidbody!.DetectCollisions = true;
        unit.GameObject.AddComponent<SphereCollider>();
        rig.Seconds(0.1f);
        var alive = entered;

        unit.SetStat(StatType.Health, 0f);
        // Switching the zone off and on again makes a new contact, which a living unit would pass
        // on as another enter.
        trigger.SetActive(false);
        rig.Seconds(0.1f);
        trigger.SetActive(true);
        rig.Seconds(0.1f);

        // Guards the next check, which would also hold at 0 = 0 if the zone had never touched the
        // unit.
        Assert.True(alive >= 1);
        Assert.Equal(alive, entered);
    }
}
