/*
 * Tests player effects that act when a weapon hit lands: burn, instant kill, vampire and area
 * blast. A test builds an AbilityRig, makes the effect through rig.Make with its attributes
 * overridden, fires rig.Hit at an enemy, and then reads health, effects, texts or the clock. The
 * effects hang on the weapon's OnHitTargetEvent, so the tests also cover swapping the weapon and
 * removing the effect. Two tests also fire with rig.Mirror() ammo, which must set nothing off.
 */
using Duskwater.Ironvale.Tests.Battle.Combat;
using Duskwater.Ironvale.Tests.Battle.Effects;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Abilities;

public class WeaponHitAbilityTests
{
    private const string Burn = "effect_unit_player_burn_1";
    private const string BurnHot = "effect_unit_player_burn_hot_1";

    /// <summary>
    /// The expected numbers here and in the weapon change test fit chance × cooldown ÷ ammo count ÷
    /// 0.3. Both rows come to 0.1 per round, so 0.3 × 0.1 ÷ 0.3 gives 0.1: three rounds every 0.3
    /// seconds must burn no more often than one every 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 3)]
    public void Burn_ChanceOfAThird_ScaledByTheWeapon_GivesATenth(float cooldown, int count)
    {
        using var rig = new AbilityRig(cooldown, count);

        var burn = rig.Make<BattleSceneEffectPlayerBurn>(Burn, (AttributeType.Chance, 0.3f));

        Assert.Equal(0.1f, burn.CurrentChance, 4);
    }

    [Fact]
    public void Burn_ACertainChance_SetsFireOnEveryHit_RefreshesABurningEnemy_AndIgnoresMirrorHits()
    {
        using var rig = new AbilityRig(0.5f);
        rig.Make<BattleSceneEffectPlayerBurn>(Burn, (AttributeType.Chance, 1f));
        var enemy = rig.Enemy(health: 1000f);
        var other = rig.Enemy("other", 2f, 1000f);

        rig.Hit(other, ammo: rig.Mirror());
        rig.Hit(enemy);
        var first = enemy.GetEffect(BurnHot);
        // Half of the burn's 3 seconds pass before the second hit, so the timer check below shows
        // that a hit on a burning enemy restarts the same effect instead of adding another.
        rig.Seconds(1.5f);
        rig.Hit(enemy);

        Assert.Null(other.GetEffect(BurnHot));
        Assert.NotNull(first);
        Assert.Same(first, enemy.GetEffect(BurnHot));
        Assert.Single(enemy.Effects, e => e is BattleSceneEffectPlayerBurnHot);
        Assert.Equal(3f, ((BattleSceneEffectPlayerBurnHot)first!).Timer!.Time);
    }

    /// <summary>
    /// The weapon is swapped after the first level is gone and the second is in place. If a removed
    /// burn stayed hooked to the player, the new weapon's event would carry two burn handlers and
    /// roll twice for a single hit.
    /// </summary>
    [Fact]
    public void Burn_ReplacedByTheNextLevel_RollsOncePerHit_AndARemovedOneNever()
    {
        using var rig = new AbilityRig();
        var first = rig.Make<BattleSceneEffectPlayerBurn>(Burn);
        rig.Player.RemoveEffect(first);
        rig.Make<BattleSceneEffectPlayerBurn>("effect_unit_player_burn_2");
        rig.Player.SetWeapon(EffectRig.Gun().Id);

        Assert.Single(rig.Player.Weapon!.OnHitTargetEvent!.GetInvocationList(), d => d.Target is BattleSceneEffectPlayerBurn);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Burn_FollowsAWeaponChange_WithTheNewWeaponsChance()
    {
        using var rig = new AbilityRig(0.3f, 3);
        var burn = rig.Make<BattleSceneEffectPlayerBurn>(Burn, (AttributeType.Chance, 1f));
        var enemy = rig.Enemy(health: 1000f);

        rig.Player.SetWeapon(EffectRig.Gun(10, w => (w.ShotCooldown, w.AmmoCount) = (0.5f, 1)).Id);
        rig.Hit(enemy);

        // The scale gives 1 × 0.5 ÷ 1 ÷ 0.3 = 1.6667, which would not match 1.67 at three
        // decimals, so the check relies on CurrentChance being rounded to two places. Being above
        // 1, it makes the hit before it certain to burn.
        Assert.Equal(1.67f, burn.CurrentChance, 3);
        Assert.NotNull(enemy.GetEffect(BurnHot));
    }

    [Fact]
    public void Applier_WhoseEffectNamesNoRecord_IsLoggedOnce_AndLeavesHitsAlone()
    {
        using var rig = new AbilityRig();
        rig.Effects.Test.Log.ExpectError(BattleSceneEffectPlayerWeaponHit.MissingRecordLog + Burn);
        var data = EffectRig.Row(Burn);
        // The row's own Effect and Chance entries are removed before the replacements go in, so a
        // lookup by type can't find the old value first.
        data.Attributes.RemoveAll(a => a.Type == AttributeType.Effect);
        data.Attributes.Add(new Static.Attribute { Type = AttributeType.Effect, ValueString = "effect_none" });
        data.Attributes.RemoveAll(a => a.Type == AttributeType.Chance);
        data.Attributes.Add(CombatRig.Attribute(AttributeType.Chance, 5f));
        rig.Effects.Make<BattleSceneEffectPlayerBurn>(rig.Player, data);
        var enemy = rig.Enemy();

        rig.Hit(enemy);
        rig.Hit(enemy);

        Assert.DoesNotContain(enemy.Effects, e => e is BattleSceneEffectPlayerBurnHot);
        Assert.Single(rig.Effects.Test.Log.Errors, e => e.Contains(BattleSceneEffectPlayerWeaponHit.MissingRecordLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// A hit does less than 15 damage, as the vampire test's first shot leaves a 15 health enemy
    /// alive. An enemy of 500 that drops to zero in one hit was therefore slain by the effect, and
    /// slow motion and the text must come with that kill only.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Normal, UnitClassType.Humanoid, true)]
    [InlineData(UnitType.Normal, UnitClassType.Robot, true)]
    [InlineData(UnitType.Special, UnitClassType.Humanoid, false)]
    [InlineData(UnitType.Boss, UnitClassType.Humanoid, false)]
    public void Kill_SlaysOrdinaryEnemies_InSlowMotion_AndSparesSpecialsAndBosses(UnitType type, UnitClassType kind, bool killed)
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerKill>("effect_unit_player_instant_kill", (AttributeType.Chance, 10f));
        var enemy = rig.Enemy(health: 500f, type: type);
        enemy.Data!.Class = kind;

        rig.Hit(enemy);

        Assert.Equal(killed, enemy.CurHealth <= 0);
        Assert.Equal(killed ? 0.2f : 1f, rig.Effects.Runtime.Clock.TimeScale, 3);
        Assert.Equal(killed ? ["Instant kill!"] : [], rig.Texts);
    }

    /// <summary>
    /// The heal is 0.05 × 250 = 12.5, cut to 12. Health is first lowered to 100 so that there is
    /// room to heal, and the 15 health enemy survives the first hit and dies on the second.
    /// </summary>
    [Fact]
    public void Vampire_HealsTwelveOf250_OnlyForKillingHits()
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerVampire>("effect_unit_player_vampire_1", (AttributeType.Health, 0.05f));
        rig.Player.SetStat(StatType.Health, 100f);
        var enemy = rig.Enemy(health: 15f);

        rig.Hit(enemy);
        var afterLiving = rig.Player.CurHealth;
        rig.Hit(enemy);

        Assert.Equal(100, afterLiving);
        Assert.Equal(112, rig.Player.CurHealth);
        Assert.Equal(["12"], rig.Texts);
    }

    [Fact]
    public void Aoe_SetsOffItsBlastWhereTheHitLands()
    {
        using var rig = new AbilityRig();
        rig.Make<BattleSceneEffectPlayerAoe>("effect_unit_player_aoe", (AttributeType.Chance, 10f));
        var enemy = rig.Enemy(health: 1000f);
        var near = rig.Enemy("near", 1f, 1000f);

        // The mirror hit comes first, while the neighbour is still at full health, so any blast it
        // caused would show as a loss from 1000.
        rig.Hit(enemy, ammo: rig.Mirror());
        Assert.Equal(1000, near.CurHealth);
        rig.Hit(enemy);
        rig.Seconds(0.2f);

        Assert.True(near.CurHealth < 1000, "the blast reaches the enemy beside");
    }
}
