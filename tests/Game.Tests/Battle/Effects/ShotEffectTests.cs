/*
 * Checks effects that change a weapon's projectiles: extra copies, piercing, bouncing and critical
 * hits. Shooter equips a unit with a tuned gun, and Fire uses it once and returns the projectiles
 * reported by OnUseEvent. The effect has to be put on the owner between those two calls, so that
 * it is in place when the shot is raised. Tests then inspect the projectiles at once, or run the
 * clock until one is destroyed and read the damage done. The final tests look at the critical
 * effect alone, without firing.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class ShotEffectTests
{
    private const string Double = "effect_unit_player_double_shot";
    private const string Triple = "effect_unit_player_triple_shot";

    /// <summary>
    /// The optional change runs after the defaults, so it can override the count and speed. The
    /// default height puts the shooter on the lower lane.
    /// </summary>
    private static (CombatDummy Owner, BattleSceneWeaponRange Weapon) Shooter(EffectRig rig, int damage = 10, int count = 1, float y = CombatArena.LowerLane - 1f, Action<Static.Weapon>? change = null)
    {
        var owner = rig.Unit("shooter", 0, UnitType.Player, new Vector3(-4f, y, 0f), 100f);
        var weapon = (BattleSceneWeaponRange)CombatRig.Equip(owner, EffectRig.Gun(damage, w =>
        {
            w.AmmoCount = count;
            w.AmmoSpeed = 25f;
            change?.Invoke(w);
        }));
        return (owner, weapon);
    }

    // One use of the weapon aimed level to the right; every projectile the shot made, in the order raised.
    private static List<BattleSceneAmmo> Fire(EffectRig rig, CombatDummy owner, BattleSceneWeapon weapon)
    {
        var fired = new List<BattleSceneAmmo>();
        // The handler stays subscribed after the method returns, so the returned list can still
        // grow if the weapon is used again.
        weapon.OnUseEvent += use => fired.Add(use.Ammo!);
        Assert.True(weapon.StartUse(owner.Position + new Vector3(8f, 0f, 0f), null));
        // The wait ends once any projectile is seen, so tests that count them rely on the whole
        // shot having been raised by then.
        rig.Test.RunUntil(() => fired.Count > 0, "the shot", 50);
        return fired;
    }

    /// <summary>
    /// With n projectiles, each gets n copies from the double shot and 2n from the triple. Double
    /// with 2 gives 2 + 2 × 2 = 6, and triple with 3 gives 3 + 3 × 6 = 21.
    /// </summary>
    [Theory]
    [InlineData(Double, 1, 2)]
    [InlineData(Double, 2, 6)]
    [InlineData(Triple, 1, 3)]
    [InlineData(Triple, 3, 21)]
    public void ExtraShots_FireNPlusCopiesPerProjectile_EachCopyWeakenedByItsShare(string id, int count, int total)
    {
        using var rig = new EffectRig();
        var (owner, weapon) = Shooter(rig, count: count);
        rig.Make<BattleSceneEffect>(owner, EffectRig.Row(id));

        var fired = Fire(rig, owner, weapon).Distinct().ToList();

        Assert.Equal(total, fired.Count);
        // Copies carry the Mirror mark and originals do not, which is how the tests here tell them
        // apart.
        var copies = fired.Where(a => a.HasEffect(AmmoEffectedType.Mirror)).ToList();
        var originals = fired.Except(copies).ToList();
        Assert.Equal(count, originals.Count);
        var share = id == Double ? -0.3f : -0.5f;
        Assert.All(copies, a => Assert.Equal(share, a.ExtraDamagePercent, 5));
        // The double shot weakens the original as much as its copy, while the triple shot leaves
        // the original at full damage.
        Assert.All(originals, a => Assert.Equal(id == Double ? share : 0f, a.ExtraDamagePercent, 5));
    }

    [Fact]
    public void DoubleShot_LiftsTheOriginal_AndTripleShot_FansItsCopies()
    {
        using var rig = new EffectRig();
        var (owner, weapon) = Shooter(rig);
        rig.Make<BattleSceneEffect>(owner, EffectRig.Row(Double));
        rig.Make<BattleSceneEffect>(owner, EffectRig.Row(Triple));

        var fired = Fire(rig, owner, weapon).Distinct().ToList();

        // One original, one twin from the double shot and two side copies from the triple: neither
        // effect copies the other's copies.
        Assert.Equal(4, fired.Count);
        var original = fired.Single(a => !a.HasEffect(AmmoEffectedType.Mirror));
        var twin = fired.Single(a => a.HasEffect(AmmoEffectedType.Double));
        var sides = fired.Where(a => a.HasEffect(AmmoEffectedType.Triple)).ToList();
        // Each effect weakens only its own copies: no copy carries both marks.
        Assert.DoesNotContain(fired, a => a.HasEffect(AmmoEffectedType.Double) && a.HasEffect(AmmoEffectedType.Triple));
        Assert.Equal(0.45f, original.Transform.Position.Y - twin.Transform.Position.Y, 3);
        // Sorted by angle, so the first entry is the lower side shot and the second the upper.
        var angles = sides.Select(a => MathF.Atan2(a.ModuleMove!.Direction.Y, a.ModuleMove.Direction.X) * 180f / MathF.PI).Order().ToArray();
        // The fan is measured from the original's real direction, so the check does not need the
        // shot to be exactly level.
        var middle = MathF.Atan2(original.ModuleMove!.Direction.Y, original.ModuleMove.Direction.X) * 180f / MathF.PI;
        Assert.Equal(middle - 12f, angles[0], 2);
        Assert.Equal(middle + 12f, angles[1], 2);
    }

    [Fact]
    public void ExtraShots_StaySingleOnAWeaponThatIgnoresThem_AndFollowAWeaponChange()
    {
        using var rig = new EffectRig();
        // The ignore list holds the ability's id, not the id of the effect row made below.
        var (owner, weapon) = Shooter(rig, change: w => w.AbilityIgnore.Add("ability_unit_player_double_shot"));
        var effect = rig.Make<BattleSceneEffectPlayerDoubleShot>(owner, EffectRig.Row(Double));

        Assert.Single(Fire(rig, owner, weapon).Distinct());
        // The effect stays on the owner but inactive, which lets it wake when the weapon changes.
        Assert.False(effect.IsActivate);

        var plain = EffectRig.Gun(10);
        owner.SetWeapon(plain.Id);
        // The effect is expected to be active only after the new weapon has been set and
        // initialized.
        owner.Weapon!.Initialize();
        Assert.True(effect.IsActivate);
        Assert.Equal(2, Fire(rig, owner, owner.Weapon).Distinct().Count());
    }

    [Fact]
    public void Penetration_Of3_DealsFullThenTwoThirdsThenAThird_AndEndsAtTheThird()
    {
        using var rig = new EffectRig();
        var (owner, weapon) = Shooter(rig, damage: 30);
        rig.Make<BattleSceneEffect>(owner, EffectRig.Tune("effect_unit_player_penetration_2", (AttributeType.Amount, 3f)));
        var enemies = new[] { rig.Enemy("a", -2.5f), rig.Enemy("b", -1.5f), rig.Enemy("c", -0.5f), rig.Enemy("d", 0.4f) };

        var ammo = Fire(rig, owner, weapon).Single();
        rig.Test.RunUntil(() => ammo.IsDestroyed, "the projectile's end", 200);

        // Starting from 100 health each, the hits land as 30, 19 and 9. The fourth enemy is
        // untouched because the projectile ended at the third.
        Assert.Equal([70, 81, 91, 100], enemies.Select(e => e.CurHealth));
    }

    /// <summary>
    /// The list holds one wall hit more than the bounce count: a count of 2 gives three entries,
    /// the last being the hit that ends the projectile.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 21, 17, 17 })]
    [InlineData(3, new[] { 30, 21, 17, 17 })]
    public void Reflection_BouncesItsCountThenEnds_LosingAThirdAfterTheFirstBounces(int amount, int[] carried)
    {
        using var rig = new EffectRig();
        // A second solid wall on the upper lane, so the projectile bounces between the two.
        var wall = new GameObject(rig.Runtime, "wall_left") { Layer = Layers.WallSolid };
        // Stands behind the shooter, whose x is -4, so a shot fired to the right meets it on the
        // way back.
        wall.Transform.Position = new Vector3(-5.5f, CombatArena.UpperLane + 0.9f, 0f);
        wall.Transform.LocalScale = new Vector3(0.6f, 3.4f, 2f);
        wall.AddComponent<BoxCollider>();
        var (owner, weapon) = Shooter(rig, damage: 30, y: CombatArena.UpperLane - 1f);
        rig.Make<BattleSceneEffect>(owner, EffectRig.Tune("effect_unit_player_reflection_1", (AttributeType.Amount, amount)));
        var walls = new List<int>();
        // Damage is read at the moment of each wall hit, so the list shows what the projectile
        // carried from bounce to bounce.
        weapon.OnHitPlaceEvent += hit => walls.Add(hit.Ammo!.TotalDamage);

        var ammo = Fire(rig, owner, weapon).Single();
        rig.Test.RunUntil(() => ammo.IsDestroyed, "the projectile's end", 400);

        Assert.Equal(carried, walls);
    }

    /// <summary>
    /// The multiplier of 1.5 and the CriticalDamage stat of 0.5 add up to 2, so 13 becomes 26 and
    /// leaves 74 of 100. Dealing both hits would leave 61.
    /// </summary>
    [Fact]
    public void Critical_OfAHitOf13_Deals26Instead_AndEndsTheProjectile()
    {
        using var rig = new EffectRig();
        var (owner, weapon) = Shooter(rig, damage: 13);
        owner.SetStat(StatType.CriticalDamage, 0.5f);
        var enemy = rig.Enemy("enemy", -2f);
        // A chance of 1 takes the luck out of the test.
        rig.Make<BattleSceneEffect>(owner, EffectRig.Tune("effect_unit_player_critical_1", (AttributeType.Chance, 1f), (AttributeType.Multiplier, 1.5f)));
        var afterHits = 0;
        weapon.OnAfterHitTargetEvent += _ => afterHits++;

        var ammo = Fire(rig, owner, weapon).Single();
        rig.Test.RunUntil(() => ammo.IsDestroyed, "the projectile's end", 200);

        // No after-hit event may come, because the critical ends the projectile before that stage.
        Assert.Equal((74, 0), (enemy.CurHealth, afterHits));
        Assert.False(ammo.GameObject.ActiveSelf);
    }

    [Fact]
    public void Critical_ChanceStartsAtItsOwnPlusTheStat_ThenFollowsTheStatAlone()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        owner.SetStat(StatType.CriticalChance, 0.05f);

        var critical = rig.Make<BattleSceneEffectPlayerCritical>(owner, EffectRig.Tune("effect_unit_player_critical_1", (AttributeType.Chance, 0.1f)));
        Assert.Equal(0.15f, critical.Chance, 5);
        owner.SetStat(StatType.CriticalChance, 0.08f);

        // A change of the stat replaces the whole chance: the result is 0.08, not the 0.18 that
        // adding the effect's own 0.1 would give.
        Assert.Equal(0.08f, critical.Chance, 5);
    }

    [Theory]
    [InlineData(UnitClassType.Robot, EffectTemplates.CriticalBlack)]
    [InlineData(UnitClassType.Insect, EffectTemplates.CriticalGreen)]
    [InlineData(UnitClassType.Amphibian, EffectTemplates.CriticalGreen)]
    [InlineData(UnitClassType.Humanoid, EffectTemplates.CriticalRed)]
    public void Critical_BurstsInTheColourOfTheBody(UnitClassType kind, string particle)
    {
        using var rig = new EffectRig();
        var critical = rig.Make<BattleSceneEffectPlayerCritical>(rig.Player(), EffectRig.Row("effect_unit_player_critical_1"));
        var enemy = rig.Enemy("enemy", -1f);
        // The class is set after the critical effect exists, so the colour has to be chosen when
        // the hit is executed.
        enemy.Data!.Class = kind;

        critical.Execute(new BattleSceneWeaponHitInfo(enemy.HitBox, enemy.Position, Vector3.UnitX, 10, null));

        // Single also proves that one critical hit makes no more than one burst.
        var made = Assert.Single(rig.Runtime.FindObjectsOfType<BattleSceneParticle>());
        Assert.Equal(particle, made.Id);
        Assert.Equal(-2f, made.Transform.Position.Z, 3);
    }
}
