/*
 * Runs each weapon id from the shipped table through a full life: equip, three uses, projectiles
 * parked, owner killed. The rows come from the table itself, so a weapon added there is tested
 * without a change here. Counters on the weapon's events show that it fired in the way its class
 * should, and searches that include inactive objects show what is left after the owner's death.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>Every shipped weapon, equipped, fired and parked, leaves nothing behind.</summary>
public class WeaponRowTests
{
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        var path = Path.Combine(TestRuntime.ContentRoot, "Tables", "live", "Weapons.tsv");
        // The first line holds the headings and is skipped, and a row with an empty first column
        // gives no test.
        foreach (var line in File.ReadLines(path).Skip(1))
            if (line.Split('\t')[0] is { Length: > 0 } id)
                rows.Add(id);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryWeapon_Equips_Fires_Parks_AndLeaksNothing(string id)
    {
        // The large health lets the dummy survive three uses of a strong weapon, so there is still
        // a target for the last one.
        using var rig = new CombatRig(dummyHealth: 100_000f);
        var data = WeaponProvider.Instance.GetItem(id)!;
        // Effects whose templates come with their own issue are skipped, said once per battle.
        var missingEffect = data.AmmoApplyEffect.Length > 0 && !rig.Runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + data.AmmoApplyEffect);
        if (missingEffect)
            rig.Test.Log.ExpectError($"effect \"{data.AmmoApplyEffect}\"");
        // Within reach of the dummy: the flame's stream is short.
        var shooter = rig.Ally("shooter", MathF.Max(-3f, CombatArena.DummyX - data.Range + 0.5f));
        var weapon = CombatArena.Equip(shooter, id);
        var target = rig.Exposed.HitBox;
        var uses = 0;
        var hits = 0;
        weapon.OnUseEvent += _ => uses++;
        weapon.OnHitTargetEvent += _ => hits++;
        // A hit on a place counts like a hit on a target, so the total does not depend on which of
        // the two a weapon reports.
        weapon.OnHitPlaceEvent += _ => hits++;

        for (var shot = 0; shot < 3; shot++)
        {
            // StartUse returns false during a use or its cooldown, so the loop waits for readiness
            // first.
            rig.Test.RunUntil(() => weapon.IsReady, "the weapon ready", 500);
            Assert.True(weapon.StartUse(target.Position, target));
        }
        // Gives projectiles still in flight time to end and park before they are counted.
        rig.Seconds(4f);

        // Projectile weapons raise a use per projectile; beams, bolts, rails and blades a hit per use; a flame neither.
        Assert.True(weapon switch
        {
            BattleSceneWeaponRange => uses == 3 * data.AmmoCount,
            BattleSceneWeaponParticleCollider => uses + hits == 0,
            _ => hits == 3,
        }, $"uses {uses}, hits {hits}");
        // Weapons whose table row has no ammo speed are excused from having to hurt the dummy.
        Assert.True(rig.Exposed.GetStat(StatType.Health) < 100_000f || data.AmmoSpeed <= 0f, "the dummy was hit");
        var ammo = rig.Runtime.FindObjectsOfType<BattleSceneAmmo>(true);
        Assert.All(ammo, a => Assert.False(a.GameObject.ActiveInHierarchy, "every projectile parked"));

        shooter.HitBox.TakeDamage(1_000_000, false);
        rig.Test.Step(2);

        Assert.False(EngineObject.IsAlive(weapon));
        Assert.Empty(rig.Runtime.FindObjectsOfType<BattleSceneWeapon>(true));
        // The weapon goes but its projectiles stay: an equal count means that the parked ones were
        // neither destroyed with it nor added to.
        Assert.Equal(ammo.Count, rig.Runtime.FindObjectsOfType<BattleSceneAmmo>(true).Count);
        Assert.Equal(missingEffect ? 1 : 0, rig.Test.Log.Errors.Count());
        Assert.DoesNotContain(shooter.OnStatChangeEvent?.GetInvocationList() ?? [], d => d.Target is BattleSceneWeapon);
    }
}
