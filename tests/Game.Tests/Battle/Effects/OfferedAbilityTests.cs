/*
 * Proves that an ability offered with a weapon can act, by comparing the weapon stages it needs
 * with those the weapon raises. The main test fires each player weapon at an enemy, records the
 * stages seen, then gathers the needs of every learnable ability from its apply type, its stats
 * and its effects. Hooked reads the weapon's delegates to find where an effect really attached
 * itself, so a wrong declaration is caught as well. The last test spoils a copy of the balance
 * tables and expects ContentCheck to report the same kind of mismatch.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

/// <summary>Every ability a run offers with a shipped weapon acts in a stage that weapon's uses raise.</summary>
public class OfferedAbilityTests
{
    /// <summary>
    /// Only ids are handed out, because each case builds its own rig and looks the weapon up again
    /// there.
    /// </summary>
    public static TheoryData<string> PlayerWeapons()
    {
        using var rig = new EffectRig();
        return [.. WeaponProvider.Instance.ItemList.Where(w => w.WeaponFilter.Contains(WeaponFilter.PlayerWeapon)).Select(w => w.Id)];
    }

    [Theory]
    [MemberData(nameof(PlayerWeapons))]
    public void EveryAbilityOfferedWithAWeapon_HooksAStageItsUseRaises(string weaponId)
    {
        using var rig = new EffectRig();
        var owner = rig.Player(-4f, 1000f);
        var weapon = Combat.CombatRig.Equip(owner, WeaponProvider.Instance.GetItem(weaponId)!);
        // The very large health lets the enemy live through the uses of any weapon in the list.
        var enemy = rig.Enemy("enemy", -1.5f, 100000f);
        var raised = WeaponStages.None;
        weapon.OnUseEvent += _ => raised |= WeaponStages.Shot;
        weapon.OnPreHitTargetEvent += _ => raised |= WeaponStages.PreHit;
        weapon.OnHitTargetEvent += _ => raised |= WeaponStages.Hit;
        weapon.OnAfterHitTargetEvent += _ => raised |= WeaponStages.AfterHit;

        // Uses at the enemy until it is hurt and every projectile of the last use has landed.
        for (var use = 0; use < 3; use++)
        {
            // StartUse is asserted, so each pass first waits until the weapon is neither in use
            // nor cooling down.
            rig.Test.RunUntil(() => !weapon.IsUse && !weapon.IsUseCooldown, "the weapon ready", 600);
            Assert.True(weapon.StartUse(enemy.Position, enemy.HitBox));
            rig.Test.RunUntil(() => !weapon.IsUse, "the end of the use", 600);
            rig.Seconds(1f);
        }

        Assert.True(enemy.CurHealth < enemy.MaxHealth, weaponId + " hurts the enemy it is used at");
        // Equality works both ways: a stage declared but not raised fails, and so does one raised
        // but not declared.
        Assert.Equal(weapon.RaisedStages, raised);

        // The "or" belongs to the pattern, so the learnable check applies to both filter types.
        var offered = AbilityProvider.Instance.ItemList.FindAll(a =>
            a.Filter is AbilitiesFilterType.PlayerUpgrade or AbilitiesFilterType.AngelAbilities && AbilityHelper.IsCanLearnAbility(owner, a));
        // An empty offer would let the loop below pass without testing anything.
        Assert.NotEmpty(offered);
        // The drone abilities look for a pets module, which a bare dummy has not.
        rig.Test.Log.ExpectError("Not existed module");
        var dead = new List<string>();
        foreach (var ability in offered)
        {
            var needs = ability.ApplyType switch
            {
                AbilityApplyType.OnHit or AbilityApplyType.OnHitPlace => WeaponStages.Hit,
                AbilityApplyType.OnPreHit => WeaponStages.PreHit,
                _ => WeaponStages.None,
            };
            // Critical stats only matter through a critical hit, which is decided in the pre-hit
            // stage, whatever the ability's apply type.
            if (ability.Stats.Exists(s => s.Type is StatType.CriticalChance or StatType.CriticalDamage))
                needs |= WeaponStages.PreHit;
            // Either effect id may be empty, and an empty one has no row to look up.
            foreach (var id in new[] { ability.UseEffect, ability.LearnEffect }.Where(id => id.Length > 0))
            {
                if (rig.Effects.InstantEffect(owner, EffectRig.Row(id), owner.Position) is not { } effect)
                    continue;
                // An effect that hooks the weapon hooks at least the stages it says it acts through.
                var hooked = Hooked(weapon, effect);
                // The mask leaves the stages the effect claims but did not hook: claiming Hit and
                // AfterHit while hooking Hit leaves AfterHit. An effect with no hook on the weapon
                // is let through here, but its claim still joins the needs below.
                if (hooked != WeaponStages.None && (effect.ActsThrough & ~hooked) != WeaponStages.None)
                    dead.Add($"{id} says {effect.ActsThrough} but hooks {hooked}");
                needs |= effect.ActsThrough;
                // Taken off again so that the next ability is tried without this effect on the
                // owner.
                effect.Remove();
            }
            // Failures are collected, so one run names all the dead abilities of the weapon.
            if ((needs & ~raised) != WeaponStages.None)
                dead.Add($"{ability.Id} ({needs & ~raised})");
        }
        Assert.Equal([], dead);
    }

    [Fact]
    public void TheCheck_FailsAWeaponRowThatOffersAnAbilityItsUsesNeverReach()
    {
        // The live tables are copied to a temporary root, and only the copy is altered.
        using var tables = new TableFixture();
        foreach (var file in Directory.GetFiles(Path.Combine(Duskwater.Testing.TestRuntime.ContentRoot, "Tables", "live")))
            File.Copy(file, Path.Combine(tables.Folder(), Path.GetFileName(file)), true);
        var path = tables.PathOf(BalanceSheet.Weapons);
        // Drops one ability from the laser's ignore list in the column at zero-based index 13. The
        // leading # goes with it, so the entry must not be the first in its list. The 13 in the
        // expected message is the row and has nothing to do with this index.
        File.WriteAllLines(path, File.ReadAllLines(path).Select(l => l.StartsWith("item_weapon_laser\t", StringComparison.Ordinal)
            ? string.Join('\t', l.Split('\t').Select((c, i) => i == 13 ? c.Replace("#ability_unit_player_vampire_2", "", StringComparison.Ordinal) : c))
            : l));

        var errors = ContentCheck.Check(tables.Root).Items.Where(f => f.IsError).Select(f => f.Message);

        // The whole error list is compared, so any other error in the copied tables fails the test
        // too.
        Assert.Equal(
            ["[live] Weapons row 13 item_weapon_laser: it can be offered \"ability_unit_player_vampire_2\", which acts in the after-hit stage that a BattleSceneWeaponBeam never raises; add it to AbilityIgnore."],
            errors);
    }

    // The stages whose events carry a handler of the effect, as its hook put them on the weapon.
    private static WeaponStages Hooked(BattleSceneWeapon weapon, BattleSceneEffect effect)
    {
        // A handler is matched by its delegate target. That finds instance methods of the effect,
        // but a lambda that captures local variables has a closure object as its target and would
        // be missed.
        static bool Holds(Delegate? list, BattleSceneEffect effect) => list?.GetInvocationList().Any(d => ReferenceEquals(d.Target, effect)) == true;
        var stages = WeaponStages.None;
        if (Holds(weapon.OnUseEvent, effect))
            stages |= WeaponStages.Shot;
        // The target and place events of a stage count as the same stage, so a hook on either is
        // enough.
        if (Holds(weapon.OnPreHitTargetEvent, effect) || Holds(weapon.OnPreHitPlaceEvent, effect))
            stages |= WeaponStages.PreHit;
        if (Holds(weapon.OnHitTargetEvent, effect) || Holds(weapon.OnHitPlaceEvent, effect))
            stages |= WeaponStages.Hit;
        if (Holds(weapon.OnAfterHitTargetEvent, effect) || Holds(weapon.OnAfterHitPlaceEvent, effect))
            stages |= WeaponStages.AfterHit;
        return stages;
    }
}
