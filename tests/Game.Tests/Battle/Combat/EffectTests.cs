/*
 * Checks how battle effects are started, reused, renewed and ended, and how an effect's damage
 * multipliers are read. The tests start effects through the rig's InstantEffect and look at the
 * probe classes, which record the calls that reach them or move a unit's MoveSpeed by 1 while they
 * run. A removed effect goes back to a pool, so a later start with the same data can return the
 * same object with its counters still standing. Time passes only when a test steps the rig, so
 * results that need frames are asserted after a step.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>
/// ProbeHotEffect.Renews is static. xUnit runs the tests of one collection one after another, so
/// classes that join this collection cannot flip the switch under each other.
/// </summary>
[Collection(ProbeEffectSwitches.Name)]
public class EffectTests
{
    [Fact]
    public void Creation_RunsOwnerTargetAttributesThenStart_AndTheTemplateDrawsInTheEffectsOrder()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_order");
        var owner = rig.Ally();

        var effect = (ProbeEffect)rig.Effects.InstantEffect(owner, data, Vector3.Zero, Vector3.One, rig.Exposed.HitBox)!;

        // The target is recorded before the attributes and the start place, so code in those later
        // hooks may rely on the owner and target being set. Initialize comes last.
        Assert.Equal(["owner", "target hitbox", "attribute", "start place", "subscribe", "initialize"], effect.Calls);
        var group = effect.GetComponent<SortingGroup>()!;
        Assert.Equal(("Field", 78), (group.SortingLayerName, group.SortingOrder));
        Assert.True(effect.IsInitialized);
        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void ReusedEffect_KeepsTheParametersOfItsFirstStart_AndHearsAnEventOnce()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_reuse", null, CombatRig.Attribute(AttributeType.Duration, 3f));
        var owner = rig.Ally();
        var first = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
        first.Remove(true);
        // The data changes between the two starts. A second attribute pass would read 9 and raise
        // the count to 2, so 3 and 1 prove that the pooled effect kept its first parameters.
        data.Attributes[0].ValueFloat = 9f;

        var again = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
        EventManager.Instance!.Publish(new SecondsTickEvent());

        Assert.Same(first, again);
        Assert.Equal(1, again.Attributes);
        Assert.Equal(3f, again.ReadValue);
        // A reuse that subscribed again would count 2 for the one published event, and one that
        // lost its subscription would count 0.
        Assert.Equal(1, again.SecondsHeard);
    }

    [Fact]
    public void Remove_EndsOnce_ThenParks_AndRemoveTrueParksARunningEffectAtOnce()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeEffect>("probe_remove");
        var owner = rig.Ally();
        var ended = 0;
        var effect = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
        effect.OnDestroyEvent += () => ended++;

        effect.Remove();
        Assert.True(effect.IsDestroyed);
        Assert.True(effect.GameObject.ActiveSelf);
        // The first Remove ends the effect but leaves its object active, and the second parks it.
        // OnRemove and OnDestroyEvent belong to the ending, so both stay at one.
        effect.Remove();
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal((1, 1), (effect.Removes, ended));

        var running = (ProbeEffect)rig.Effects.InstantEffect(owner, data)!;
        running.Remove(true);
        running.Remove(true);
        Assert.Same(effect, running);
        // The counter lives on the reused object: one removal from the first run plus one from
        // this run. The repeated Remove(true) adds nothing.
        Assert.Equal(2, running.Removes);
        Assert.False(running.GameObject.ActiveSelf);
        // A pool size of 1 shows that the double removal did not put the same object in the pool
        // twice.
        Assert.Equal(1, running.Transform.Parent!.GameObject.GetComponent<Duskwater.Common.Pool>()!.PoolSize);
    }

    [Fact]
    public void TargetEffect_WithoutAHitBox_EndsAndChangesNoUnit()
    {
        using var rig = new CombatRig();
        var data = rig.Effect<ProbeHotEffect>("probe_hot_none", (go, _) => go.AddComponent<BattleSceneEffectModuleTimer>(), CombatRig.Attribute(AttributeType.Duration, 3f));
        var owner = rig.Ally();

        var effect = rig.Effects.InstantEffect(owner, data, Vector3.Zero, Vector3.Zero, (DamageModuleHandlerTrigger?)null)!;
        rig.Test.Step(3);

        Assert.True(effect.IsDestroyed);
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.Equal(0f, owner.GetStat(StatType.MoveSpeed));
        Assert.Equal(0f, rig.Exposed.GetStat(StatType.MoveSpeed));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SameEffectAgain_RenewsTheRunningOne_OrReplacesIt(bool renews, bool firstKept)
    {
        using var rig = new CombatRig();
        // Set before any effect starts, because the static value outlives the test that wrote it.
        ProbeHotEffect.Renews = renews;
        var data = rig.Effect<ProbeHotEffect>("probe_hot_" + renews, (go, _) => go.AddComponent<BattleSceneEffectModuleTimer>(), CombatRig.Attribute(AttributeType.Duration, 3f));
        var owner = rig.Ally();
        var target = rig.Exposed;
        var first = (ProbeHotEffect)rig.Effects.InstantEffect(owner, data, Vector3.Zero, Vector3.Zero, target.HitBox)!;
        rig.Seconds(2.1f);

        var second = (ProbeHotEffect)rig.Effects.InstantEffect(owner, data, Vector3.Zero, Vector3.Zero, target.HitBox)!;

        var kept = Assert.Single(target.Effects);
        Assert.Same(firstKept ? first : second, kept);
        // Both paths must end at 1. A renewal does not add the bonus again, and a replacement
        // takes the old effect's 1 away before or after the newcomer adds its own.
        Assert.Equal(1f, target.GetStat(StatType.MoveSpeed));
        // After 2.1 of 3 seconds the old timer would be well below 3, so a full 3 means the kept
        // effect runs its whole duration again.
        Assert.Equal(3f, ((ProbeHotEffect)kept).Timer.Time);
        rig.Seconds(3.5f);
        Assert.Empty(target.Effects);
        Assert.Equal(0f, target.GetStat(StatType.MoveSpeed));
    }

    [Fact]
    public void HotEffect_EndsWhenItsUnitDies()
    {
        using var rig = new CombatRig();
        ProbeHotEffect.Renews = false;
        var data = rig.Effect<ProbeHotEffect>("probe_hot_death", (go, _) => go.AddComponent<BattleSceneEffectModuleTimer>(), CombatRig.Attribute(AttributeType.Duration, 10f));
        var effect = rig.Effects.InstantEffect(rig.Ally(), data, Vector3.Zero, Vector3.Zero, rig.Exposed.HitBox)!;

        rig.Exposed.HitBox.TakeDamage(1000, false);
        // Two steps are far short of the 10 second duration, so only the unit's death can have
        // ended the effect.
        rig.Test.Step(2);

        Assert.True(effect.IsDestroyed);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(UnitType.Normal, 0f, 0f, 0f, 1f)]
    [InlineData(UnitType.Normal, 2f, 3f, 4f, 2f)]
    [InlineData(UnitType.Special, 2f, 3f, 4f, 3f)]
    [InlineData(UnitType.Boss, 2f, 0f, 4f, 4f)]
    [InlineData(UnitType.Special, 2f, 0f, 4f, 1f)]
    [InlineData(UnitType.Player, 2f, 3f, 4f, null)]
    [InlineData(UnitType.None, 2f, 3f, 4f, null)]
    public void UnitTypeDamage_PicksTheKindsMultiplier_AMissingOneReadsOne(UnitType type, float normal, float special, float boss, float? expected)
    {
        var data = new Static.Effect
        {
            Attributes =
            [
                CombatRig.Attribute(AttributeType.DamageNormalMultiplier, normal),
                CombatRig.Attribute(AttributeType.DamageSpecialMultiplier, special),
                CombatRig.Attribute(AttributeType.DamageBossMultiplier, boss),
            ],
        };

        // A zero attribute counts as missing and gives 1, with no fallback to another kind:
        // Special with 2, 0, 4 reads 1, not 2. Player and None have no multiplier and give null.
        Assert.Equal(expected, UnitTypeDamage.Read(data).For(type));
    }
}
