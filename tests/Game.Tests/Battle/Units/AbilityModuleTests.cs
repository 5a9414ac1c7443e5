/*
 * Covers how a unit's ability module takes in, refuses, casts and dispatches abilities. Tests put
 * rows into the shared AbilityProvider through Row, hand them to the module of a unit built by a
 * fresh UnitRig, and then read the module's list, the unit's stats or the log. Casts are judged by
 * their result: a row's UseEffect carries the id of an effect registered with the rig beforehand,
 * and Live counts the probes left standing in the scene.
 */
using Duskwater.Ironvale.Tests.Battle.Combat;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

public class AbilityModuleTests
{
    /// <summary>
    /// Adds the row to the provider's list as well as returning it, because a unit record names its
    /// abilities by id alone. The default parent puts rows in one family, where a module holds a
    /// single ability, so a test that needs two side by side must pass another parent.
    /// </summary>
    private static Static.Ability Row(string id, AbilityApplyType type, string parent = "family", int level = 1, string useEffect = "", params Static.Stat[] stats)
    {
        var row = new Static.Ability { Id = id, Parent = parent, Level = level, ApplyType = type, UseEffect = useEffect, Animation = "cast" };
        row.Stats.AddRange(stats);
        AbilityProvider.Instance.ItemList.Add(row);
        return row;
    }

    /// <summary>
    /// Inactive and destroyed effects are left out, so the count is of probes in play now, not of
    /// probes ever made.
    /// </summary>
    private static int Live(UnitRig rig) =>
        rig.Runtime.FindObjectsOfType<ProbeEffect>().Count(e => e.GameObject.ActiveInHierarchy && !e.IsDestroyed);

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void Add_OfAFamilyHeldAtLevel3_KeepsTheHigherLevel_AndAnEqualLevelReplaces(int added, int held)
    {
        using var rig = new UnitRig();
        var module = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAbility>()!;
        var three = Row("fam_3", AbilityApplyType.OnUse, level: 3);
        module.Add(three, false, false);
        var first = module.Abilities[0];

        module.Add(Row("fam_" + added, AbilityApplyType.OnUse, level: added), false, false);

        Assert.Single(module.Abilities);
        Assert.Equal(held, module.Abilities[0].StaticAbility.Level);
        // Identity settles the case that the level can't: adding level 3 over level 3 reads 3
        // either way, and a different object shows that the newcomer took the place. With level 2
        // the first object must still be there.
        Assert.Equal(added < 3, ReferenceEquals(first, module.Abilities[0]));
    }

    [Fact]
    public void OnInitializeAbility_AddsItsStatsOncePerGrant_AndAReplacementTakesThemBackFirst()
    {
        using var rig = new UnitRig();
        var unit = rig.Unit(UnitRig.Record());
        var module = unit.GetModule<BattleSceneUnitModuleAbility>()!;
        var effect = rig.Combat.Effect<ProbeEffect>("probe_stats");
        var stat = new Static.Stat { Type = StatType.DodgeChance, Value = 0.1f };

        // With true as the last argument the stat counts as soon as Add returns; no frame is
        // stepped before the check.
        module.Add(Row("dodge_1", AbilityApplyType.OnInitialize, "dodge", 1, effect.Id, stat), false, true);
        Assert.Equal(0.1f, unit.GetStat(StatType.DodgeChance), 4);
        module.Add(Row("dodge_2", AbilityApplyType.OnInitialize, "dodge", 2, effect.Id, new Static.Stat { Type = StatType.DodgeChance, Value = 0.25f }), false, true);

        // A result of 0.35 would mean that the replaced ability's 0.1 was still counted beside the
        // new 0.25.
        Assert.Equal(0.25f, unit.GetStat(StatType.DodgeChance), 4);
    }

    [Fact]
    public void GrantedOnCoolDown_UseRefusesUntilItHasCooled()
    {
        using var rig = new UnitRig();
        var effect = rig.Combat.Effect<ProbeEffect>("probe_cast");
        var module = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAbility>()!;
        var row = Row("cast", AbilityApplyType.OnUse, useEffect: effect.Id);
        row.CoolDown = 1;

        // The second argument grants the ability with its cooldown already running, so the first
        // Use is refused although nothing has been cast.
        module.Add(row, true, false);
        Assert.False(module.Use("cast"));
        // Goes 0.2 s past the cooldown of 1, so the outcome doesn't hang on the exact frame in
        // which it runs out.
        rig.Seconds(1.2f);

        Assert.True(module.Use("cast"));
        Assert.Equal(1, Live(rig));
    }

    [Fact]
    public void AbilityIgnoredByTheWeapon_StaysOutAtInitialize_AndAddSaysNoSuit()
    {
        using var rig = new UnitRig();
        // Id and parent are the same word, so this test passes whichever of the two the weapon's
        // ignore list is matched against.
        var ignored = Row("ignored", AbilityApplyType.OnUse, parent: "ignored");
        var gun = CombatRig.Weapon(w => w.AbilityIgnore = ["ignored"]);
        var data = UnitRig.Record(abilities: "ignored");
        data.Weapon = [gun.Id];
        var unit = rig.Unit(data);
        var module = unit.GetModule<BattleSceneUnitModuleAbility>()!;

        // The record's weapon comes after the module's rebuild; a second life sees it.
        unit.Initialize(rig.Controller, null);
        // The record still names the ability, so an empty list here means the rebuild filtered it
        // out by the weapon.
        Assert.Empty(module.Abilities);
        module.Add(ignored, false, false);

        Assert.Empty(module.Abilities);
        Assert.Contains(rig.Test.Log.Entries, e => e.Message == "NO SUIT");
    }

    [Fact]
    public void UnknownAbilityInTheRecord_IsLoggedAndSkipped()
    {
        using var rig = new UnitRig();
        Row("known", AbilityApplyType.OnUse);
        // Must come before the unit is built, since the record's abilities are read, and the error
        // logged, during that call.
        rig.Test.Log.ExpectError("Abilitie not exist missing");

        var module = rig.Unit(UnitRig.Record(abilities: ["missing", "known"])).GetModule<BattleSceneUnitModuleAbility>()!;

        // The missing id stands first in the record, so finding "known" proves that the walk goes
        // on after the failure.
        Assert.Equal(["known"], module.Abilities.Select(a => a.StaticAbility.Id));
    }

    /// <summary>
    /// The cast lasts CastTime 1 + UseTime 0.5 = 1.5 s. At 1.45 s the unit is still busy and
    /// nothing has fired; at 1.6 s it is free and one probe is live. A death at 1.2 s leaves it
    /// free at 1.6 s with nothing fired.
    /// </summary>
    [Theory]
    [InlineData(false, 1.45f, true, 0)]
    [InlineData(false, 1.6f, false, 1)]
    [InlineData(true, 1.6f, false, 0)]
    public void TimedCast_OfOneAndAHalfSeconds_IsBusyThrough_FiresAtTheEnd_AndDeathAt12Cancels(bool dies, float after, bool busy, int fired)
    {
        using var rig = new UnitRig();
        var effect = rig.Combat.Effect<ProbeEffect>("probe_timed");
        var unit = rig.Unit(UnitRig.Record());
        var module = unit.GetModule<BattleSceneUnitModuleAbility>()!;
        var row = Row("timed", AbilityApplyType.OnUse, useEffect: effect.Id);
        row.CastTime = 1f;
        row.UseTime = 0.5f;
        module.Add(row, false, false);
        var heard = new List<string>();
        module.OnStartAbility += _ => heard.Add("start");
        module.OnEndAbility += _ => heard.Add("end");

        Assert.True(module.Use("timed"));
        if (dies)
        {
            rig.Seconds(1.2f);
            unit.SetStat(StatType.Health, 0f);
            // Runs the remaining 0.4 s, so the check falls after 1.5 s, when a cast that had
            // survived the death would have fired.
            rig.Seconds(after - 1.2f);
        }
        else
        {
            rig.Seconds(after);
        }

        Assert.Equal(1, heard.Count(h => h == "start"));
        // The end event is held to the same count as the effect: a cancelled cast raises start but
        // no end.
        Assert.Equal((busy, fired, fired), (unit.GetModule<BattleSceneUnitModuleAction>()!.IsBusy, Live(rig), heard.Count(h => h == "end")));
    }

    [Fact]
    public void InstantCast_OfANonOnUseAbility_IsRefused()
    {
        using var rig = new UnitRig();
        var effect = rig.Combat.Effect<ProbeEffect>("probe_instant");
        var module = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAbility>()!;
        module.Add(Row("hit", AbilityApplyType.OnHit, useEffect: effect.Id), false, false);
        // Needs a parent of its own, or it would compete with "hit" for the one place in the
        // family. Both rows name the same probe, so a single live one at the end shows that the
        // refused uses made none.
        module.Add(Row("use", AbilityApplyType.OnUse, parent: "other", useEffect: effect.Id), false, false);

        Assert.False(module.Use("hit"));
        Assert.False(module.Use("not_owned"));
        Assert.True(module.Use("use"));
        Assert.Equal(1, Live(rig));
    }

    [Fact]
    public void Dispatch_VisitsAnAbilityAddedDuringTheWalk()
    {
        using var rig = new UnitRig();
        var granting = rig.Combat.Effect<GrantingEffect>("probe_granting");
        var probe = rig.Combat.Effect<ProbeEffect>("probe_pre_death");
        var module = rig.Unit(UnitRig.Record()).GetModule<BattleSceneUnitModuleAbility>()!;
        var late = Row("late", AbilityApplyType.OnPreDead, parent: "late", useEffect: probe.Id);
        module.Add(Row("first", AbilityApplyType.OnPreDead, parent: "first", useEffect: granting.Id), false, false);
        // Casting "first" sets up the granting effect, which runs this hook, so "late" joins the
        // list while OnPreDeath is still walking it.
        GrantingEffect.OnMade = () => module.Add(late, false, false);

        module.OnPreDeath();

        Assert.Equal(["first", "late"], module.Abilities.Select(a => a.StaticAbility.Id));
        // The live probe can come from "late" alone, as "first" makes a GrantingEffect, which Live
        // doesn't count.
        Assert.Equal(1, Live(rig));
    }
}

/// <summary>An effect that runs a hook when it is set up (an ability granting another while a walk runs).</summary>
internal sealed class GrantingEffect : BattleSceneEffect
{
    /// <summary>
    /// One hook per thread, so a test running on another thread can't trigger or overwrite this
    /// one. A thread that has set none reads null, and OnInitialize then does nothing.
    /// </summary>
    [ThreadStatic]
    public static Action? OnMade;

    protected override void OnInitialize() => OnMade?.Invoke();
}
