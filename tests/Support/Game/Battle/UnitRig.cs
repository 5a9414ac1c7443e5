using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Combat;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Units;

/// <summary>
/// A units test's battle: the combat arena (floor, solid and plain walls) with its controller, a
/// fixed battle seed and 0.02 s frames, and a builder of units from a record with the core modules
/// (hit box, damage handler of a chosen kind, action, target, ability) and recording modules that
/// write their hooks into <see cref="Calls"/>.
/// </summary>
internal sealed class UnitRig : IDisposable
{
    public CombatRig Combat { get; } = new();

    public GameRuntime Runtime => Combat.Runtime;

    public TestRuntime Test => Combat.Test;

    public BattleSceneController Controller => Combat.Controller;

    public List<string> Calls { get; } = [];

    public static Static.Unit Record(string id = "test_unit", int health = 100, bool canDie = true, bool canStun = true, params string[] abilities) =>
        new UnitRecord(id).WithHealth(health).WithStates(canDie, true, canStun, false).WithAbilities(abilities).Build();

    public BattleSceneUnit Unit(Static.Unit data, params string[] recorders) => Unit<BattleSceneUnit, BattleSceneUnitDamageModuleHandler>(data, recorders);

    public TUnit Unit<TUnit, THandler>(Static.Unit data, params string[] recorders)
        where TUnit : BattleSceneUnit, new()
        where THandler : BattleSceneUnitDamageModuleHandler, new()
    {
        var unit = Build<TUnit, THandler>(Runtime, data.Id, recorders, Calls);
        unit.Transform.Position = new Vector3(-3f, CombatArena.LowerLane - 1f, 0f);
        unit.Data = data;
        unit.Initialize(Controller, null);
        unit.SetTeam(1);
        return unit;
    }

    public static TUnit Build<TUnit, THandler>(GameRuntime runtime, string name, string[] recorders, List<string> calls)
        where TUnit : BattleSceneUnit, new()
        where THandler : BattleSceneUnitDamageModuleHandler, new()
    {
        var body = new UnitBody<TUnit>(runtime, name).WithCentreAndHitBox();
        foreach (var label in recorders)
            body.WithModule<RecordingModule>("rec_" + label, recorder => (recorder.Label, recorder.Calls) = (label, calls));
        return body
            .WithModule<THandler>("damage")
            .WithModule<BattleSceneUnitModuleAction>("action")
            .WithModule<BattleSceneUnitModuleTarget>("target")
            .WithModule<BattleSceneUnitModuleAbility>("ability")
            .Build();
    }

    public void Seconds(float seconds) => Combat.Seconds(seconds);

    public void Dispose() => Combat.Dispose();
}

/// <summary>A module that writes each hook it receives as "label.hook".</summary>
internal sealed class RecordingModule : BattleSceneUnitModule
{
    public string Label = "";
    public List<string> Calls = [];

    private void Write(string hook) => Calls.Add(Label + "." + hook);

    protected override void Subscribe() => Write("sub");

    protected override void UnSubscribe() => Write("unsub");

    protected override void OnClear() => Write("clear");

    protected override void OnInitialize() => Write("init");

    protected override void OnLateInitialize() => Write("late");

    protected override void OnSetOwner() => Write("owner");

    protected override void OnDeath() => Write("death");
}
