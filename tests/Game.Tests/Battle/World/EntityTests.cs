/*
 * Covers what a battle unit goes through: health and stats, death and delayed removal, the effect
 * list, modules, states, cells and damage. A test builds its own BattleRig, takes a unit or entity
 * from it and drives it through direct calls, moving game time only where a delay matters.
 * Reaching zero health runs the pre-death handlers, then marks the unit dead; three game seconds
 * later it publishes its events and leaves the registry. RecordingModule writes the lifecycle
 * hooks to a list so that their order can be compared.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class EntityTests
{
    /// <summary>
    /// The handler runs inside the SetStat call, before the unit is marked dead. Putting health
    /// back to 10 there is enough to call the death off.
    /// </summary>
    [Fact]
    public void HealthZero_StartsTheDeath_AndAHealingPreDeathHandlerCancelsIt()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        unit.OnPreDeathEvent += () => unit.SetHealth(10, 100);

        unit.SetStat(StatType.Health, 0f);

        Assert.False(unit.GetState(UnitStateType.IsDead));
        Assert.Equal(10, unit.CurHealth);
    }

    [Fact]
    public void Death_MarksDeadAtOnce_AndRemovesThreeGameSecondsLater_WithBothEventsOnce()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var heard = new List<string>();
        rig.Controller.Subscribe<BattleSceneUnitPreDeathEvent>(e => heard.Add("pre " + e.Unit.Name));
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(e => heard.Add("death " + e.Unit.Name));
        Assert.True(rig.Battle.Registry<BattleSceneEntity>().Contains(unit));

        unit.AddStat(StatType.Health, -150f);

        Assert.True(unit.GetState(UnitStateType.IsDead));
        // Calling Death on a unit already dead returns true, and the single pair of events heard
        // below shows that it starts no second removal.
        Assert.True(unit.Death(false));
        // The two advances bracket the delay: 2.9 seconds is just short of three, and 0.2 more
        // makes 3.1.
        rig.Test.Advance(2.9);
        Assert.Empty(heard);
        rig.Test.Advance(0.2);
        Assert.Equal(["pre unit", "death unit"], heard);
        Assert.False(rig.Battle.Registry<BattleSceneEntity>().Contains(unit));
    }

    /// <summary>
    /// The unit is destroyed by hand while its delayed removal is still pending. Advancing four
    /// seconds passes the moment that removal was due, so a count of one shows it did not publish
    /// the death again.
    /// </summary>
    [Fact]
    public void DestroyItemSelf_AfterDeath_PublishesTheTwoEventsOnce()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var deaths = 0;
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(_ => deaths++);

        unit.SetStat(StatType.Health, 0f);
        unit.DestroyItemSelf();
        rig.Test.Advance(4);

        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// Health does reach zero here, but a state the unit may not take is refused, and death goes
    /// through that same check.
    /// </summary>
    [Fact]
    public void Death_OfAUnitThatMayNotDie_IsRefused()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        unit.SetAvailableState(UnitStateType.IsDead, false);

        unit.SetStat(StatType.Health, 0f);

        Assert.False(unit.GetState(UnitStateType.IsDead));
    }

    /// <summary>
    /// The entity starts with a maximum of 100. Raising it to 150 adds the difference of 50 to
    /// health, 80 + 50 = 130. Lowering it to 60 leaves health at 80, so health can stand above the
    /// maximum after such a change.
    /// </summary>
    [Theory]
    [InlineData(80, 150, 130, 150)]
    [InlineData(80, 60, 80, 60)]
    public void RaisingMaxHealth_RaisesHealthByTheDifference_LoweringKeepsIt(int health, int newMax, int expectedHealth, int expectedMax)
    {
        using var rig = new BattleRig();
        var unit = rig.Entity();
        unit.SetStat(StatType.Health, health);

        unit.SetStat(StatType.HealthMax, newMax);

        Assert.Equal((expectedHealth, expectedMax), (unit.CurHealth, unit.MaxHealth));
    }

    /// <summary>
    /// Setting 500 on a maximum of 200 stores 200. The percent stat is a factor, not a number out
    /// of a hundred: 1.5 turns the maximum of 200 into 300.
    /// </summary>
    [Fact]
    public void SetStat_ClampsHealthToMaxHealth_AndMaxPercentScalesTheMax()
    {
        using var rig = new BattleRig();
        var unit = rig.Entity(health: 200f);

        unit.SetStat(StatType.Health, 500f);
        Assert.Equal(200f, unit.GetStat(StatType.Health));

        unit.SetStat(StatType.HealthMaxPercent, 1.5f);
        Assert.Equal(300f, unit.GetStat(StatType.HealthMax));
    }

    /// <summary>
    /// The health multiplier of 2 raises both the maximum and the current health from 100 to 200,
    /// so the unit stays at full health.
    /// </summary>
    [Fact]
    public void SetStageLevel_AppliesTheWaveMultipliers()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit(health: 100f);

        unit.SetStageLevel(new Static.StageLevel { HealthMultiplier = 2f, DamageMultiplier = 3f });

        Assert.Equal((200f, 200f, 3f, 2f), (unit.GetStat(StatType.HealthMax), unit.GetStat(StatType.Health), unit.GetStat(StatType.DamageMultiplier), unit.GetStat(StatType.HealthMultiplier)));
    }

    /// <summary>
    /// Two effects with the same id meet on one unit, and the listed one decides. If it refreshes,
    /// it stays and the newcomer is removed; if not, it is removed and the newcomer takes its
    /// place. Either way the loser gets exactly one Remove call and the winner none.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void AddEffect_Unique_KeepsARefreshingTwin_ElseReplacesIt(bool twinRefreshes, bool newKept, bool twinKept)
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var factory = rig.Controller.EffectsFactory!;
        var twin = (RecordingEffect)factory.InstantEffect(unit, BattleRig.EffectId)!;
        twin.Refreshes = twinRefreshes;
        unit.AddEffect(twin, true);
        var fresh = (RecordingEffect)factory.InstantEffect(unit, BattleRig.EffectId)!;

        unit.AddEffect(fresh, true);

        Assert.Equal(newKept, unit.Effects.Contains(fresh));
        Assert.Equal(twinKept, unit.Effects.Contains(twin));
        Assert.Equal(newKept ? 0 : 1, fresh.Removed);
        Assert.Equal(twinKept ? 0 : 1, twin.Removed);
    }

    /// <summary>
    /// Death empties the effect list and removes the listed effect once. The one added afterwards
    /// must not get in, since the list was already cleared by then.
    /// </summary>
    [Fact]
    public void AddEffect_ToADeadUnit_IsIgnored_AndDeathRemovesTheListedOnes()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var effect = (RecordingEffect)rig.Controller.EffectsFactory!.InstantEffect(unit, BattleRig.EffectId)!;
        unit.AddEffect(effect, false);

        unit.SetStat(StatType.Health, 0f);
        unit.AddEffect(rig.Controller.EffectsFactory!.InstantEffect(unit, BattleRig.EffectId), false);

        Assert.Empty(unit.Effects);
        Assert.Equal(1, effect.Removed);
    }

    /// <summary>
    /// A lookup also tidies the list: the entry whose object was destroyed is dropped, leaving one.
    /// An effect that got a single Remove still has its object, so it is found. Lookup by type
    /// wants the exact type, which is why asking for the base type gives null.
    /// </summary>
    [Fact]
    public void GetEffect_DropsDestroyedEntries_AndFindsAnEndedOneStillListed()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var factory = rig.Controller.EffectsFactory!;
        var gone = factory.InstantEffect(unit, BattleRig.EffectId)!;
        var ended = factory.InstantEffect(unit, BattleRig.EffectId)!;
        unit.AddEffect(gone, false);
        unit.AddEffect(ended, false);
        gone.GameObject.DestroyImmediate();
        ended.Remove();

        Assert.Same(ended, unit.GetEffect(BattleRig.EffectId));
        Assert.Same(ended, unit.GetEffect(typeof(RecordingEffect)));
        Assert.Single(unit.Effects);
        Assert.Null(unit.GetEffect(typeof(BattleSceneEffect)));
    }

    /// <summary>
    /// The two flags act independently: the first decides whether a missing module is created, the
    /// second whether its absence is logged. With both set, the error is logged even though the
    /// caller gets a module.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    public void GetModule_CreatesAndWarnsAsAsked(bool create, bool warning, bool created, bool logged)
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        // The message joins the type name and the unit's name without a space, hence the "unit" at
        // its end.
        if (logged)
            rig.Test.Log.ExpectError("Not existed module !! BattleSceneUnitModuleMovementunit");

        var module = unit.GetModule<BattleSceneUnitModuleMovement>(create, warning);

        Assert.Equal(created, module is not null);
        Assert.Equal(created, unit.HasModule<BattleSceneUnitModuleMovement>());
        Assert.Equal(logged ? 1 : 0, rig.Test.Log.Errors.Count());
        if (created)
        {
            Assert.Same(unit, module!.Owner);
            Assert.Equal("Module_BattleSceneUnitModuleMovement", module.Name);
        }
    }

    /// <summary>
    /// Initialize takes the modules one by one through unsubscribe, clear, subscribe and init, and
    /// runs the late hooks only when both are done, so a late hook can count on the other module
    /// being ready. Unsubscribing first keeps a second life from hearing events twice. Death runs
    /// the death hook, then unsubscribe and clear, module by module. The owner is set once, while
    /// building, and not again for the next life.
    /// </summary>
    [Fact]
    public void Initialize_DrivesTheModulesInListOrder_AndAgainForTheNextLife()
    {
        using var rig = new BattleRig();
        var calls = new List<string>();
        rig.Test.Log.ExpectError("Not existed module !! BattleSceneUnitDamageModuleHandlerunit");
        // The list is handed over in the set-up callback because the owner hook already runs
        // during the build; set later, the first two entries would be lost.
        var unit = new UnitBody<BattleSceneUnit>(rig.Runtime, "unit")
            .WithModule<RecordingModule>("a", module => module.Calls = calls)
            .WithModule<RecordingModule>("b", module => module.Calls = calls)
            .Build();

        unit.Initialize(rig.Controller, null);
        // Without this the unit may not take the dead state, and the Death call below would be
        // refused.
        unit.SetAvailableState(UnitStateType.IsDead, true);
        Assert.True(unit.Death(false));
        unit.Initialize(rig.Controller, null);

        Assert.Equal(
            ["a owner", "b owner",
             "a unsubscribe", "a clear", "a subscribe", "a init", "b unsubscribe", "b clear", "b subscribe", "b init", "a late", "b late",
             "a death", "a unsubscribe", "a clear", "b death", "b unsubscribe", "b clear",
             "a unsubscribe", "a clear", "a subscribe", "a init", "b unsubscribe", "b clear", "b subscribe", "b init", "a late", "b late"],
            calls);
        Assert.False(unit.GetState(UnitStateType.IsDead));
        Assert.True(unit.IsInitialized);
    }

    /// <summary>
    /// The second Initialize comes within the three-second delay, as when a unit is reused early.
    /// If the old removal stayed pending, it would take the new life away; four seconds pass to
    /// show that it does not.
    /// </summary>
    [Fact]
    public void Initialize_CancelsTheRemovalLeftFromTheLastLife()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var deaths = 0;
        rig.Controller.Subscribe<BattleSceneUnitDeathEvent>(_ => deaths++);
        unit.SetStat(StatType.Health, 0f);
        Assert.True(unit.GetState(UnitStateType.IsDead));

        unit.Initialize(rig.Controller, null);
        rig.Test.Advance(4);

        Assert.Equal(0, deaths);
    }

    /// <summary>
    /// The unit remembers the original cell, while listeners are handed the copy that was passed
    /// in. A null cell changes nothing and raises no event, as the last cell heard is still the
    /// copy.
    /// </summary>
    [Fact]
    public void SetPosition_RecordsTheOriginalCell_AndIgnoresNone()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var original = new Graph(3, 4, new Vector3(3f, 4f, 0f), 1f);
        var copy = new Graph(3, 4, new Vector3(3f, 4f, 0f), 1f) { Original = original };
        Graph? heard = null;
        unit.OnChangePositionEvent += (_, cell) => heard = cell;

        unit.SetPosition(copy, true);
        unit.SetPosition(null, true);

        Assert.Same(original, unit.CurrentGraph);
        Assert.Same(copy, heard);
        Assert.Equal(new Vector3(3f, 4f, 0f), unit.Transform.Position);
    }

    /// <summary>
    /// The last argument forces the change. The unit may not take the stunned state, so the plain
    /// call returns false and only the forced one sets it.
    /// </summary>
    [Fact]
    public void UnitState_RefusesStatesItMayNotTake_UnlessForced()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();

        Assert.False(unit.SetState(UnitStateType.IsStunned, true, false));
        Assert.True(unit.SetState(UnitStateType.IsStunned, true, true));
        Assert.True(unit.GetState(UnitStateType.IsStunned));
    }

    /// <summary>
    /// Starting from 100, 30 leaves 70, and -5 counts as 0 instead of healing. The hit on the
    /// invincible unit raises no event at all, which is why four calls give three entries. Pure
    /// damage ignores invincibility and leaves 50.
    /// </summary>
    [Fact]
    public void TakeDamage_SubtractsFromHealth_NotWhileInvincible_UnlessPure()
    {
        using var rig = new BattleRig();
        var unit = rig.Unit();
        var dealt = new List<int>();
        unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.OnTakeDamage += dealt.Add;

        unit.TakeDamage(30, false);
        unit.TakeDamage(-5, false);
        unit.SetState(UnitStateType.IsInvincible, true, true);
        unit.TakeDamage(30, false);
        unit.TakeDamagePure(20, false);

        Assert.Equal([30, 0, 20], dealt);
        Assert.Equal(50, unit.CurHealth);
    }

    /// <summary>
    /// Notes its name and the hook that ran. Modules under test share one list, since separate
    /// lists would not show how their hooks interleave.
    /// </summary>
    private sealed class RecordingModule : BattleSceneUnitModule
    {
        public List<string> Calls { get; set; } = [];

        protected override void OnSetOwner() => Calls.Add(Name + " owner");

        protected override void UnSubscribe() => Calls.Add(Name + " unsubscribe");

        protected override void OnClear() => Calls.Add(Name + " clear");

        protected override void Subscribe() => Calls.Add(Name + " subscribe");

        protected override void OnInitialize() => Calls.Add(Name + " init");

        protected override void OnLateInitialize() => Calls.Add(Name + " late");

        protected override void OnDeath() => Calls.Add(Name + " death");
    }
}
