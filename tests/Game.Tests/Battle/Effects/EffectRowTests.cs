/*
 * Runs the shipped effect and ability tables through the live code, one test case per row. Shipped
 * reads the ids from a table file, and Rows and AbilityRows hand them to the theories, so a row
 * added to a table is tested without touching this class. The long test starts each effect on a
 * pair of units, lets it run, removes it and compares the units' stats with a snapshot taken
 * before. EnemyUses decides which side owns the effect by following ability, weapon and effect
 * names outward from the enemy units.
 */
using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Effects;

/// <summary>Every shipped effect row is built, applied, run, removed and pooled, leaving the units as they were.</summary>
public class EffectRowTests
{
    /// <summary>Rows whose classes have not arrived yet; each leaves this set when its template does. None waits now.</summary>
    public static readonly HashSet<string> Pending = [];

    private static IEnumerable<string> Shipped(string sheet)
    {
        // The header line is skipped, the first tab-separated column is the id, and rows with an
        // empty id are dropped. The file is read when the result is enumerated, not when this
        // method is called.
        var path = Path.Combine(TestRuntime.ContentRoot, "Tables", "live", sheet + ".tsv");
        return File.ReadLines(path).Skip(1).Select(l => l.Split('\t')[0]).Where(id => id.Length > 0);
    }

    public static TheoryData<string> Rows() => [.. Shipped("Effects").Where(id => !Pending.Contains(id))];

    public static TheoryData<string> AbilityRows() => [.. Shipped("Abilities")];

    [Fact]
    public void EveryShippedRow_HasATemplateHere_OrWaitsInThePendingSet_AndNoPendingRowHasOneYet()
    {
        using var rig = new EffectRig();
        var shipped = Shipped("Effects").ToHashSet();

        // The three checks keep the pending set honest: a shipped row has a template or is
        // pending, a pending id is a shipped one, and a pending id has no template yet.
        Assert.Empty(shipped.Except(EffectTemplates.Ids).Except(Pending));
        Assert.Empty(Pending.Except(shipped));
        Assert.DoesNotContain(Pending, id => rig.Runtime.Resources.HasTemplate(EffectProvider.TemplateFolder + id));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void EveryRow_AppliedForTenSeconds_ThenRemoved_IsPooled_AndLeavesEveryStatButHealth(string id)
    {
        using var rig = new EffectRig();
        var data = EffectRig.Row(id);
        var player = rig.Player(-3f, 10_000f);
        var enemy = rig.Enemy("enemy", -2f, 10_000f);
        CombatRig.Equip(player, EffectRig.Gun(10));
        // Either unit may turn out to be the owner, so both get a target and an action module
        // before the effect starts.
        foreach (var (unit, other) in new[] { (player, enemy), (enemy, player) })
        {
            unit.GetModule<BattleSceneUnitModuleTarget>(true, false)!.SetTarget(other.HitBox);
            unit.GetModule<BattleSceneUnitModuleAction>(true, false);
        }
        var (owner, target) = EnemyUses(id) ? (enemy, player) : (player, enemy);
        var before = (Stats(owner), Stats(target));

        var effect = rig.Effects.InstantEffect(owner, data, owner.Position, Vector3.Zero, target)!;
        Assert.NotNull(effect);
        rig.Seconds(10f);
        // The effect may sit in the list of either unit, or may have ended during the ten seconds,
        // so it is removed only where it is still listed. The check after the loop covers a
        // running effect that neither list holds.
        foreach (var unit in new[] { owner, target })
            if (unit.Effects.Contains(effect))
                unit.RemoveEffect(effect);
        if (!effect.IsDestroyed)
            effect.Remove();
        // An effect can be destroyed a moment before its object is parked, so this second must
        // pass before ActiveSelf is read.
        rig.Seconds(1f);

        Assert.False(effect.GameObject.ActiveSelf, "the effect is parked");
        Assert.True(effect.IsDestroyed);
        Assert.Equal(before.Item1, Stats(owner));
        Assert.Equal(before.Item2, Stats(target));
    }

    [Theory]
    [MemberData(nameof(AbilityRows))]
    public void EveryAbility_NamesEffectsThatExist(string id)
    {
        using var rig = new EffectRig();
        var ability = AbilityProvider.Instance.GetItem(id)!;

        foreach (var effect in new[] { ability.UseEffect, ability.LearnEffect }.Where(e => e.Length > 0))
            Assert.True(EffectProvider.Instance.GetItem(effect) is not null, $"{id} names \"{effect}\"");
    }

    // A stat an effect wrote and took back reads 0, as one never written does.
    private static Dictionary<StatType, float> Stats(BattleSceneEntity unit) =>
        unit.Stats.Where(s => s.Key != StatType.Health && MathF.Round(s.Value, 4) != 0f).ToDictionary(s => s.Key, s => MathF.Round(s.Value, 4));

    // The effects enemy units reach through their abilities and weapons, and the effects those name in turn.
    private static bool EnemyUses(string id)
    {
        // This set is both the answer and the guard against loops: an id that is already in it is
        // not followed again, so effects that name each other still let the search end.
        var reached = new HashSet<string>();
        var next = new Stack<string>();
        foreach (var unit in UnitProvider.Instance.ItemList.Where(u => u.Type is not (UnitType.Player or UnitType.Pet)))
        {
            // Abilities come from the unit and from its weapons; a weapon id without a row adds
            // none.
            var abilities = unit.Abilities.Concat(unit.Weapon.SelectMany(w => WeaponProvider.Instance.GetItem(w)?.AbilityApply ?? []));
            foreach (var ability in abilities.Select(a => AbilityProvider.Instance.GetItem(a)).OfType<Static.Ability>())
            {
                next.Push(ability.UseEffect);
                next.Push(ability.LearnEffect);
            }
            foreach (var weapon in unit.Weapon.Select(w => WeaponProvider.Instance.GetItem(w)).OfType<Static.Weapon>())
                next.Push(weapon.AmmoApplyEffect);
        }
        while (next.TryPop(out var effect))
        {
            // Names without a row are dropped here, so the pushes above need not check what they
            // add.
            if (EffectProvider.Instance.GetItem(effect) is not { } row || !reached.Add(effect))
                continue;
            foreach (var named in row.Attributes.Where(a => a.Type is AttributeType.Effect or AttributeType.Effect2))
                next.Push(named.ValueString);
        }
        return reached.Contains(id);
    }
}
