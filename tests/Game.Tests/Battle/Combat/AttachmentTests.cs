/*
 * Checks two pieces built by hand on top of the combat rig: a component that ties a smoke effect
 * to recent shots, and a projectile that detects hits through its own physics body. Both tests
 * assemble their objects in code, set the fields the components need, and then step the rig and
 * read the outcome.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

public class AttachmentTests
{
    /// <summary>
    /// The lifetime range set here, 1 to 2, serves as the full value. It drops to zero while no
    /// shot was made, is almost full one step after a shot, and is zero again after 1.1 seconds,
    /// past the CoolTime of 1.
    /// </summary>
    [Fact]
    public void Smoke_LivesLongRightAfterAShot_AndNotAtAllOnceFiringStopped()
    {
        using var rig = new CombatRig();
        var weapon = (BattleSceneWeaponRange)CombatRig.Equip(rig.Ally("shooter", -3f), CombatRig.Weapon(w => w.ShotCooldown = 0.1f));
        var smokeObject = new GameObject(rig.Runtime, "smoke", weapon.Transform);
        var particles = smokeObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.StartLifetime = new FloatRange(1f, 2f);
        var smoke = weapon.GameObject.AddComponent<BattleSceneWeaponShotParticleOnOff>();
        smoke.Effect = particles;
        smoke.CoolTime = 1f;
        rig.Test.Step();
        Assert.Equal(new FloatRange(0f, 0f), particles.StartLifetime);

        weapon.UseDirection(Vector3.UnitX, []);
        rig.Test.Step();

        Assert.True(particles.IsPlaying);
        Assert.InRange(particles.StartLifetime.Min, 0.9f, 1f);
        Assert.InRange(particles.StartLifetime.Max, 1.9f, 2f);
        rig.Seconds(1.1f);
        Assert.Equal(new FloatRange(0f, 0f), particles.StartLifetime);
    }

    [Fact]
    public void ARigidBodyProjectile_FindsItsHitsByItsOwnTrigger()
    {
        using var rig = new CombatRig();
        var shooter = rig.Ally("shooter", -3f);
        var go = new GameObject(rig.Runtime, "rigid_ammo");
        // Kept inactive while it is put together, so that its components come alive with the
        // collider and the move module already set.
        go.SetActive(false);
        go.Layer = Layers.AmmoSolid;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        var ammo = go.AddComponent<BattleSceneAmmoRigidBody>();
        ammo.ModuleMove = go.AddComponent<BattleSceneMoveDirection>();
        go.SetActive(true);
        var hits = 0;
        go.Transform.Position = rig.Exposed.HitBox.Position - new Vector3(2f, 0f, 0f);
        // The second argument is the damage dealt: 12 from 100 leaves the 88 checked below. Data,
        // owner and direction are all given before Initialize starts the flight.
        ammo.SetData(CombatRig.Weapon(w => w.AmmoSpeed = 10f), 12f);
        ammo.SetOwner(shooter);
        ammo.SetDirection(Vector3.UnitX);
        ammo.Initialize(_ => hits++, null, null);

        rig.Test.RunUntil(() => ammo.IsDestroyed, "the hit", 100);

        Assert.Equal(1, hits);
        Assert.Equal(88f, rig.Exposed.GetStat(StatType.Health));
    }
}
