/*
 * Checks the InstantEffect overloads of the effects factory: the steps an overload runs on its
 * effect, the null result on failure, and the way an ended effect returns through its pool. Forms
 * pairs an overload with the calls expected from it, and the theory runs one pair at a time in a
 * fresh BattleRig, comparing them with what RecordingEffect noted. The remaining tests call the
 * factory directly and look at the error log or at the state of the pooled object.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

public class EffectFactoryTests
{
    /// <summary>
    /// The two vectors differ in x so that the recorded position tells which was applied: x=1 means
    /// the current position, x=2 the place, and x=0 that neither was given.
    /// </summary>
    private static readonly Vector3 _current = new(1f, 0f, 0f);
    private static readonly Vector3 _place = new(2f, 0f, 0f);

    /// <summary>
    /// Gives the overloads one common signature so that a single theory can run them. The target is
    /// passed every time, but only the forms with an entity or a hit box use it.
    /// </summary>
    public delegate BattleSceneEffect? Form(IBattleSceneEffectFactory factory, BattleSceneUnit owner, Static.Effect data, BattleSceneUnit target);

    /// <summary>Every form with the calls its effect must see, in order (x = the effect's position then).</summary>
    public static TheoryData<string, Form, string[]> Forms => new()
    {
        { "owner, data", (f, o, d, t) => f.InstantEffect(o, d), ["owner x=0 data=-", "attribute x=0 data=set", "initialize"] },
        { "owner, data, current", (f, o, d, t) => f.InstantEffect(o, d, _current), ["owner x=1 data=-", "attribute x=1 data=set", "initialize"] },
        {
            "owner, data, current, place", (f, o, d, t) => f.InstantEffect(o, d, _current, _place),
            ["start 2 x=1 data=-", "owner x=1 data=-", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
        {
            "owner, data, current, place, entity", (f, o, d, t) => f.InstantEffect(o, d, _current, _place, (BattleSceneEntity)t),
            ["target hitbox", "owner x=1 data=-", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
        {
            "owner, data, current, place, hit box", (f, o, d, t) => f.InstantEffect(o, d, _current, _place, HitBox(t)),
            ["owner x=1 data=-", "target hitbox", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
        { "owner, id", (f, o, d, t) => f.InstantEffect(o, d.Id), ["owner x=0 data=-", "attribute x=0 data=set", "initialize"] },
        { "owner, id, place", (f, o, d, t) => f.InstantEffect(o, d.Id, _place), ["start 2 x=2 data=-", "owner x=2 data=-", "attribute x=2 data=set", "initialize"] },
        {
            "owner, id, current, place", (f, o, d, t) => f.InstantEffect(o, d.Id, _current, _place),
            ["owner x=1 data=- faced", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
        {
            "owner, id, current, place, hit box", (f, o, d, t) => f.InstantEffect(o, d.Id, _current, _place, HitBox(t)),
            ["owner x=1 data=- faced", "target hitbox", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
        {
            "owner, id, current, place, entity", (f, o, d, t) => f.InstantEffect(o, d.Id, _current, _place, (BattleSceneEntity)t),
            ["target hitbox", "owner x=1 data=- faced", "attribute x=1 data=set", "start 1 x=1 data=set", "initialize"]
        },
    };

    /// <summary>
    /// Takes the first hit box of the unit's damage module; the unit must have both, or the theory
    /// case stops here with a null reference.
    /// </summary>
    private static DamageModuleHandlerTrigger HitBox(BattleSceneUnit unit) =>
        unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.GetFirst()!;

    /// <summary>
    /// The call lists are compared whole, so a step that is missing, added or moved fails the case.
    /// A change to the order of steps in the factory therefore needs the matching change in Forms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void InstantEffect_RunsTheStepsOfItsForm_InOrder(string form, Form make, string[] expected)
    {
        using var rig = new BattleRig();
        var owner = rig.Unit("owner");
        var target = rig.Unit("target", new Vector3(5f, 0f, 0f));
        // The data comes from the provider, not from a new object, because the forms taking an id
        // look it up themselves and must still end with this same instance.
        var data = EffectProvider.Instance.GetItem(BattleRig.EffectId)!;

        var effect = Assert.IsType<RecordingEffect>(make(rig.Controller.EffectsFactory!, owner, data, target));

        Assert.True(effect.IsInitialized, form);
        Assert.Same(owner, effect.Owner);
        Assert.Same(data, effect.Data);
        Assert.Same(rig.Controller, effect.Controller);
        Assert.Equal(expected, effect.Calls);
    }

    /// <summary>
    /// An expected error is still recorded in the log, so Single proves that the failure is
    /// reported once and not repeated on the way out.
    /// </summary>
    [Fact]
    public void InstantEffect_OfAnUnknownId_LogsOneErrorAndGivesNull()
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError("unknown effect id \"no_such_effect\"");
        var owner = rig.Unit();

        Assert.Null(rig.Controller.EffectsFactory!.InstantEffect(owner, "no_such_effect", Vector3.Zero, Vector3.Zero));

        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// Passing the data object directly skips the id lookup, which leaves the missing template as
    /// the reason for the null.
    /// </summary>
    [Fact]
    public void InstantEffect_WithoutATemplate_LogsOneErrorAndGivesNull()
    {
        using var rig = new BattleRig();
        rig.Test.Log.ExpectError("Effect \"bare_effect\": no template");
        var owner = rig.Unit();

        Assert.Null(rig.Controller.EffectsFactory!.InstantEffect(owner, new Static.Effect { Id = "bare_effect" }));

        Assert.Single(rig.Test.Log.Errors);
    }

    /// <summary>
    /// Ending an effect takes two calls. The first Remove marks it destroyed but leaves its object
    /// active; the second switches the object off and parents it under the pool. The next request
    /// hands out the same instance with the destroyed mark cleared, so a reference kept from the
    /// earlier use now points at a live effect.
    /// </summary>
    [Fact]
    public void EndedEffect_GoesBackToItsPoolOnTheSecondRemove_AndIsHandedOutAgain()
    {
        using var rig = new BattleRig();
        var owner = rig.Unit();
        var factory = rig.Controller.EffectsFactory!;
        var first = factory.InstantEffect(owner, BattleRig.EffectId)!;

        first.Remove();
        Assert.True(first.IsDestroyed);
        Assert.True(first.GameObject.ActiveSelf);
        first.Remove();

        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal("test_fx_pool", first.Transform.Parent!.GameObject.Name);
        var second = factory.InstantEffect(owner, BattleRig.EffectId);
        Assert.Same(first, second);
        Assert.True(second!.GameObject.ActiveSelf);
        Assert.False(second.IsDestroyed);
    }
}
