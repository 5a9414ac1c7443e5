/*
 * Checks ranged weapons from the trigger to the hit: damage shares, aim, cooldown, copied shots,
 * shells, muzzles and default templates. Gun arms a fresh shooter, and Shoot starts a use and
 * steps the rig until the weapon raises OnUseEvent, which it does once per projectile. Other tests
 * call UseDirection or UseCopyDirection, which fire without a StartUse of their own. Projectiles
 * need further steps to reach a target, so the tests that check health run on until the ammo is
 * destroyed.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

public class RangeWeaponTests
{
    /// <summary>
    /// The shooter stands at x = -3 with 100 health, below the lower lane unless a test gives
    /// another y. The cast throws if the data builds a weapon that is not ranged, so pass ranged
    /// data only.
    /// </summary>
    private static BattleSceneWeaponRange Gun(CombatRig rig, Static.Weapon data, float y = CombatArena.LowerLane - 1f)
    {
        var shooter = CombatDummy.Create(rig.Runtime, rig.Controller, "shooter", new Vector3(-3f, y, 0f), 100f, 0, Color.White);
        return (BattleSceneWeaponRange)CombatRig.Equip(shooter, data);
    }

    private static List<(BattleSceneAmmo Ammo, int Number, Vector3 Direction, float BaseDamage)> Shoot(CombatRig rig, BattleSceneWeapon weapon, DamageModuleHandlerTrigger target)
    {
        var shots = new List<(BattleSceneAmmo, int, Vector3, float)>();
        // Subscribed before StartUse so that no projectile is missed, and the direction and damage
        // are noted at the moment of firing. The handler stays on the weapon, so later shots also
        // land in the returned list.
        weapon.OnUseEvent += use => shots.Add((use.Ammo!, use.Number, use.Ammo!.ModuleMove!.Direction, use.Ammo.BaseDamage));
        Assert.True(weapon.StartUse(target.Position, target));
        // The wait ends with the first recorded projectile, yet callers expect three or four
        // entries. The whole shot therefore has to leave within one step.
        rig.Test.RunUntil(() => shots.Count > 0, "the shot", 50);
        return shots;
    }

    [Fact]
    public void AShotOfThree_SharesTheDamage_AndEachHitDealsTheTruncatedShare()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w =>
        {
            w.AmmoDamage = 10;
            w.AmmoCount = 3;
        }));

        var shots = Shoot(rig, weapon, rig.Exposed.HitBox);
        rig.Test.RunUntil(() => shots.All(s => s.Ammo.IsDestroyed), "the hits", 200);

        Assert.Equal([0, 1, 2], shots.Select(s => s.Number));
        Assert.All(shots, s => Assert.Equal(10f / 3f, s.BaseDamage, 5));
        // Ten damage over three projectiles is 3.33 each. Each hit deals the truncated 3, so the
        // target loses 9 of its 100 health, not 10.
        Assert.Equal(91f, rig.Exposed.GetStat(StatType.Health));
        Assert.True(weapon.IsUseCooldown);
        Assert.Equal(0.5f, weapon.Speed);
    }

    [Fact]
    public void AnEnemyStandingOnTheShooter_IsHitByTheShotFiredFromInsideItsHitBox()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.AmmoDamage = 10));
        var shooter = weapon.Owner!;
        // The walker's hit box is centred on the muzzle: the shot starts inside it.
        var muzzle = weapon.GetUsePoint().Position with { Z = 0f };
        var walker = rig.Enemy("walker", muzzle - new Vector3(0f, CombatDummy.Height * 0.5f, 0f));
        // Guards the setup: a zero-radius query at the muzzle must already find the walker's
        // collider. Otherwise the shot would start outside it and the test would pass without
        // proving its point.
        Assert.Contains(walker.HitBox.GetComponent<Collider>()!, rig.Runtime.Physics.OverlapSphere(muzzle, 0f, Layers.Mask(Layers.DamageTrigger), QueryTriggerInteraction.Collide));

        var shot = Assert.Single(Shoot(rig, weapon, walker.HitBox));
        rig.Test.RunUntil(() => shot.Ammo.IsDestroyed, "the hit", 200);

        Assert.Equal(90f, walker.GetStat(StatType.Health));
        // The shooter stands in the same spot, so its full health shows that the projectile passed
        // over its own side and hurt only the walker.
        Assert.Equal(100f, shooter.GetStat(StatType.Health));
    }

    [Fact]
    public void NoSpread_SendsEveryProjectileStraightAtTheAimedPoint()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.AmmoCount = 4));
        var aim = rig.Exposed.HitBox.Position;

        var shots = Shoot(rig, weapon, rig.Exposed.HitBox);

        Assert.Equal(4, shots.Count);
        // The muzzle is flattened to Z = 0, like the aimed point, so the expected direction lies
        // in the plane of play. Both directions are normalised because only the heading matters,
        // not the length.
        var muzzle = weapon.GetUsePoint().Position with { Z = 0f };
        var expected = Vector3.Normalize(new Vector3(aim.X, aim.Y, 0f) - muzzle);
        Assert.All(shots, s => Assert.True(Vector3.Distance(Vector3.Normalize(s.Direction), expected) < 1e-4f, $"{s.Direction} vs {expected}"));
    }

    [Theory]
    [InlineData(WeaponRotateType.Horizontal, true)]
    [InlineData(WeaponRotateType.Free, false)]
    public void Horizontal_AimsAtTheMuzzlesHeight_WhateverTheTargetsHeight(WeaponRotateType rotate, bool level)
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.RotateType = rotate));

        var shot = Assert.Single(Shoot(rig, weapon, rig.Sheltered.HitBox));

        // Only a target off the muzzle's height can tell the two modes apart. Free must give a
        // visible Y part towards it, while Horizontal must drop that part.
        Assert.Equal(level, MathF.Abs(shot.Direction.Y) < 1e-4f);
    }

    [Fact]
    public void ZeroCooldown_BecomesATenth_ButAShortOneStays()
    {
        using var rig = new CombatRig();
        var zero = Gun(rig, CombatRig.Weapon(w => w.ShotCooldown = 0f));
        var quick = Gun(rig, CombatRig.Weapon(w => w.ShotCooldown = 0.05f));

        // The 0.05 case shows that 0.1 stands in for zero and is not a lower limit.
        Assert.Equal((0.1f, 0.05f), (zero.Speed, quick.Speed));
    }

    [Fact]
    public void CopyShots_AreSilentMirrorProjectiles_OnePerAmmo_AndLeaveTheCooldownAlone()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon(w => w.AmmoCount = 2));
        var uses = new List<BattleSceneWeaponUseInfo>();
        var copied = false;
        weapon.OnUseEvent += use =>
        {
            // The use is copied at once, so the later asserts do not depend on the weapon leaving
            // its own record unchanged.
            uses.Add(new BattleSceneWeaponUseInfo(use));
            if (copied)
                return;
            // The flag must be set before the call. Copies raise this same event, and without the
            // flag each copy would ask for more copies.
            copied = true;
            Assert.True(weapon.UseCopyDirection(Vector3.UnitY));
        };

        weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox);
        rig.Test.RunUntil(() => uses.Count >= 4, "both shots", 50);

        Assert.Equal(4, uses.Count);
        Assert.Equal(2, uses.Count(u => u.Ammo!.HasEffect(AmmoEffectedType.Mirror)));
        Assert.All(uses.Where(u => u.Ammo!.HasEffect(AmmoEffectedType.Mirror)), u => Assert.Equal(Vector3.UnitY, u.Ammo!.ModuleMove!.Direction));
        // Two real projectiles and two copies, each pair numbered from 0, give 0, 0, 1, 1 when
        // sorted.
        Assert.Equal([0, 0, 1, 1], uses.Select(u => u.Number).Order());
    }

    [Fact]
    public void UseDirection_WithNoUseRunning_FiresWithAFreshUseRecord_AndNoCooldown()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, CombatRig.Weapon());
        var uses = new List<BattleSceneWeaponUseInfo>();
        weapon.OnUseEvent += uses.Add;

        Assert.True(weapon.UseDirection(Vector3.UnitX, [AmmoEffectedType.Double]));

        // No step lies between the call and this assert, so UseDirection has to fire before it
        // returns. It takes only a direction, so the record carries no target.
        var use = Assert.Single(uses);
        Assert.Null(use.Target);
        Assert.True(use.Ammo!.HasEffect(AmmoEffectedType.Double));
        Assert.True(weapon.IsReady);
    }

    [Fact]
    public void Shells_AreEjectedOncePerShot_NeverForCopies()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, WeaponProvider.Instance.GetItem("item_weapon_shotgun")!);
        var copied = false;
        weapon.OnUseEvent += _ =>
        {
            if (!copied)
            {
                copied = true;
                weapon.UseCopyDirection(Vector3.UnitX);
            }
        };
        int Out() => rig.Runtime.FindObjectsOfType<BattleSceneWeaponShotShellItem>().Count;
        // One step before firing shows that equipping the weapon puts out no shell, so the count
        // of 1 below comes from the shot.
        rig.Test.Step();
        Assert.Equal(0, Out());

        weapon.StartUse(rig.Exposed.HitBox.Position, rig.Exposed.HitBox);
        rig.Test.Step(10);
        // The handler adds a copied shot to the real one, so a shell per use would show more than
        // one here.
        Assert.Equal(1, Out());
        rig.Seconds(1.1f);

        // The shell is gone from the search a little over a second later, so shells do not pile up
        // in the scene.
        Assert.Equal(0, Out());
    }

    [Fact]
    public void ADoubleGun_KeepsItsOwnMuzzles_AndFiresFromEach()
    {
        using var rig = new CombatRig();
        var weapon = Gun(rig, WeaponProvider.Instance.GetItem("item_weapon_dual_pistols")!);
        var own = weapon.UsePoints;
        // Offers a foreign shot point that this weapon must ignore. Had it been taken, UsePoints
        // would no longer be the same array.
        weapon.SetShotPoints([weapon.Transform]);
        var heights = new HashSet<float>();
        // Rounding to two decimals folds float noise together, so the set holds one entry per
        // muzzle height.
        weapon.OnUseEvent += use => heights.Add(MathF.Round(use.Ammo!.Transform.Position.Y, 2));

        for (var i = 0; i < 12; i++)
        {
            // Fires directly, without StartUse, so the twelve shots need no waiting for a
            // cooldown.
            weapon.UseDirection(Vector3.UnitX, []);
        }

        Assert.Same(own, weapon.UsePoints);
        Assert.Equal(2, own.Length);
        Assert.Equal(2, heights.Count);
    }

    [Fact]
    public void AWeaponWithoutTemplates_TakesTheDefaults_SayingSoOncePerBattle()
    {
        using var rig = new CombatRig();
        var data = CombatRig.Weapon();

        var first = Gun(rig, data);
        var second = Gun(rig, data);
        var shot = Shoot(rig, second, rig.Exposed.HitBox);

        // Instances carry the engine's "(Clone)" suffix, which is cut off to compare the bare
        // template name.
        Assert.Equal(CombatTemplates.DefaultWeaponRange, first.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.NotNull(shot[0].Ammo.GetComponent<BattleSceneAmmoTrailRender>());
        // Two weapons were built from the same data, so a single line proves that the message is
        // held back after the first time.
        Assert.Single(rig.Test.Log.Infos, m => m.Contains($"Weapon \"{data.Id}\" has no template", StringComparison.Ordinal));
        Assert.Single(rig.Test.Log.Infos, m => m.Contains($"Weapon \"{data.Id}\" has no projectile", StringComparison.Ordinal));
    }
}
