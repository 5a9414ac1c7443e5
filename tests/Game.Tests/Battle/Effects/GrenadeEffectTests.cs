/*
 * Checks the grenade launcher's timing, the refusal of grenades that cannot work, and what
 * explosive and freezing grenades do to the units they reach. The launcher is driven by calling
 * OnShot directly, while the grenades are made with InstantEffect from table rows. A grenade needs
 * its thrower's target module to hold a target before it is made, so the burst tests set one
 * first. The explosive one then flies to its burst, and the freezing one has Execute called on a
 * chosen list of units.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

public class GrenadeEffectTests
{
    [Fact]
    public void Launcher_ThrowsWithTheFirstShot_ThenWithTheFirstShotAfterEachCooldown_OncePerShot()
    {
        using var rig = new EffectRig();
        var owner = rig.Player();
        CombatRig.Equip(owner, EffectRig.Gun(10, w => w.AmmoCount = 3));
        var launcher = rig.Make<BattleSceneEffectPlayerGranate>(owner, EffectRig.Tune("effect_unit_player_granate", (AttributeType.CoolDown, 2.8f)));
        var throws = new List<double>();
        var last = 0f;

        // A shot of three projectiles every 0.5 s for 7 s; the 2.8 s cooldown lets the shots at 3 s and 6 s throw.
        for (var shot = 0; shot < 14; shot++)
        {
            // OnShot is called for each projectile of one shot, yet only one throw may come of the
            // three calls.
            for (var p = 0; p < 3; p++)
            {
                launcher.OnShot(new BattleSceneWeaponUseInfo { Number = p, Place = Vector3.UnitX });
                // The timer falls between shots and jumps up on a throw, so a rise marks one.
                // After the throw at 0 s the readings shrink until the shot at 2.5 s, which comes
                // before 2.8 s and throws nothing; at 3 s the timer jumps again.
                if (launcher.CoolDownTimer > last)
                    throws.Add(rig.Runtime.Clock.Time);
                last = launcher.CoolDownTimer;
            }
            rig.Seconds(0.5f);
        }

        // Rounding to a tenth absorbs the small drift of the stepped clock.
        Assert.Equal([0.0, 3.0, 6.0], throws.Select(t => Math.Round(t, 1)));
    }

    [Fact]
    public void Grenade_WithoutATarget_IsNotThrown_AndATemplateWithoutALifetimeIsRefused()
    {
        using var rig = new EffectRig();
        var grenade = rig.Effects.InstantEffect(rig.Player(), EffectRig.Row("effect_unit_player_granate_shot"))!;
        // The player has no target, so the effect comes back already destroyed instead of null.
        Assert.True(grenade.IsDestroyed);

        // The expected error is declared before the registration that logs it.
        rig.Test.Log.ExpectError(EffectTemplates.NoLifetimeLog);
        var registered = EffectTemplates.RegisterGrenade(rig.Runtime, "probe_grenade", (rt, parent) =>
        {
            var go = new GameObject(rt, "probe_grenade", parent);
            go.SetActive(false);
            go.AddComponent<BattleSceneEffectPlayerGranaterShot>();
            return go;
        });
        Assert.False(registered);
        // A refusal must also leave no template behind under the effect folder.
        Assert.False(rig.Runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + "probe_grenade"));
    }

    /// <summary>
    /// The normal enemy loses 0.1 of its 100 health and ends at 90. For the boss the share is
    /// halved to 0.05, which leaves 95. The two stand 0.5 apart, so a burst at the normal enemy
    /// reaches both within the 1.5 radius.
    /// </summary>
    [Fact]
    public void Explosive_TakesItsShareOfMaximumHealthByKind_AndBurstsOnTheEnemyItFliesTo()
    {
        using var rig = new EffectRig();
        var data = EffectRig.Tune("effect_unit_player_granate_shot", (AttributeType.Damage, 0.1f), (AttributeType.DamageBossMultiplier, 0.5f),
            (AttributeType.Radius, 1.5f), (AttributeType.Speed, 0.6f));
        var owner = rig.Player(-4f);
        var boss = rig.Enemy("boss", -1f, 100f, UnitType.Boss);
        var normal = rig.Enemy("normal", -0.5f, 100f);
        owner.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(normal.HitBox);

        var grenade = rig.Effects.InstantEffect(owner, data)!;
        rig.Test.RunUntil(() => grenade.IsDestroyed, "the burst", 100);

        Assert.Equal((95, 90), (boss.CurHealth, normal.CurHealth));
    }

    [Fact]
    public void Freezing_RenewsAChillAlreadyThere_FreezesTheRest_AndNeverABoss()
    {
        using var rig = new EffectRig();
        var owner = rig.Player(-4f);
        var frozen = rig.Enemy("frozen", -1f);
        var other = rig.Enemy("other", -0.5f);
        var boss = rig.Enemy("boss", 0f, 100f, UnitType.Boss);
        var chill = EffectRig.Row("effect_unit_player_granate_cryo_slow");
        var first = rig.Make<BattleSceneEffectTargetSlowHot>(owner, chill, frozen);
        rig.Seconds(1.5f);
        // Without a target the grenade would be destroyed on creation, before Execute could be
        // tried.
        owner.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(other.HitBox);
        var grenade = rig.Effects.InstantEffect(owner, EffectRig.Row("effect_unit_player_granate_cryo_shot"))!;

        grenade.Execute([frozen, other, boss]);

        // The old chill is kept as the same object, with no second one beside it, and its timer
        // reads 3 s again after 1.5 s had run.
        Assert.Same(first, Assert.Single(frozen.Effects));
        Assert.Equal(3f, first.GetComponent<BattleSceneEffectModuleTimer>()!.Time);
        Assert.IsType<BattleSceneEffectTargetSlowHot>(Assert.Single(other.Effects));
        Assert.Empty(boss.Effects);
        Assert.True(grenade.IsDestroyed);
    }
}
