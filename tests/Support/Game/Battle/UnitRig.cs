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
        var go = new GameObject(runtime, name);
        go.SetActive(false);
        var unit = go.AddComponent<TUnit>();
        var centre = new GameObject(runtime, "centre", go.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        unit.CenterMass = centre.Transform;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        unit.Rigidbody = body;
        var part = new GameObject(runtime, "part", go.Transform);
        MeshRenderer.Create(part, PrimitiveType.Cube, Color.White);
        unit.PartsList.Add(part.AddComponent<BattleSceneUnitPart>());
        var hitBox = new GameObject(runtime, "hitbox", centre.Transform);
        hitBox.AddComponent<CapsuleCollider>().Height = 1.8f;
        hitBox.AddComponent<DamageModuleHandlerTrigger>().EditorInitialize();
        foreach (var label in recorders)
        {
            var recorder = Module<RecordingModule>(unit, "rec_" + label);
            recorder.Label = label;
            recorder.Calls = calls;
        }
        Module<THandler>(unit, "damage");
        Module<BattleSceneUnitModuleAction>(unit, "action");
        Module<BattleSceneUnitModuleTarget>(unit, "target");
        Module<BattleSceneUnitModuleAbility>(unit, "ability");
        go.SetActive(true);
        return unit;
    }

    private static T Module<T>(BattleSceneUnit unit, string name) where T : BattleSceneUnitModule, new()
    {
        var module = new GameObject(unit.Runtime, name, unit.Transform).AddComponent<T>();
        unit.Modules.Add(module);
        return module;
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
