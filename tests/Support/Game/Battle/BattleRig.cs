using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.World;

/// <summary>
/// A battle for one test: the shipped content, a level scene holding a battle controller (so the
/// battle scope and the four factories exist), and builders for units, effects and their templates.
/// </summary>
internal sealed class BattleRig : IDisposable
{
    public const string UnitModel = "test_walker";
    public const string EffectId = "test_fx";

    public BattleRig()
    {
        Test = new TestRuntime();
        var go = new GameObject(Runtime, "BattleSceneController");
        Controller = go.AddComponent<BattleSceneController>();
        Runtime.Resources.RegisterTemplate(UnitProvider.TemplateFolder + UnitModel, (rt, parent) => BuildUnit(rt, parent, UnitModel).GameObject);
        Runtime.Resources.RegisterTemplate(EffectProvider.TemplateFolder + EffectId, BuildEffect);
        EffectProvider.Instance.ItemList.Add(new Static.Effect { Id = EffectId });
        UnitProvider.Instance.ItemList.Add(new Static.Unit { Id = UnitModel, Model = UnitModel, Health = 100 });
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public BattleSceneController Controller { get; }

    public BattleScope Battle => Controller.Battle!;

    /// <summary>A unit with a damage module and one hit box, its ability container turned a quarter about y.</summary>
    public static BattleSceneUnit BuildUnit(GameRuntime runtime, Transform? parent, string name = "unit", bool player = false) =>
        player ? Body(new UnitBody<BattleSceneUnitPlayer>(runtime, name, parent)) : Body(new UnitBody<BattleSceneUnit>(runtime, name, parent));

    private static TUnit Body<TUnit>(UnitBody<TUnit> body) where TUnit : BattleSceneUnit, new() =>
        body.WithTurnedAbilityContainer().WithHitBoxAt(1f).WithModule<BattleSceneUnitDamageModuleHandler>("damage").Build();

    public BattleSceneUnit Unit(string name = "unit", Vector3 position = default, float health = 100f)
    {
        var unit = BuildUnit(Runtime, null, name);
        unit.Transform.Position = position;
        unit.Data = new Static.Unit { Id = name, Model = name, Health = (int)health, AvailableStates = [true, false, false, false] };
        unit.Initialize(Controller, null);
        unit.SetAvailableState(UnitStateType.IsDead, true);
        unit.SetStat(StatType.HealthMax, health);
        unit.SetStat(StatType.Health, health);
        return unit;
    }

    /// <summary>A plain entity (no unit kind over it) with a damage module and one hit box, initialised with that health.</summary>
    public BattleSceneEntity Entity(string name = "entity", float health = 100f)
    {
        var go = new GameObject(Runtime, name);
        go.SetActive(false);
        var entity = go.AddComponent<BattleSceneEntity>();
        new GameObject(Runtime, "hitbox", go.Transform).AddComponent<DamageModuleHandlerTrigger>();
        entity.Modules.Add(new GameObject(Runtime, "damage", go.Transform).AddComponent<BattleSceneUnitDamageModuleHandler>());
        go.SetActive(true);
        entity.Initialize(Controller, null);
        entity.SetAvailableState(UnitStateType.IsDead, true);
        entity.SetStat(StatType.HealthMax, health);
        entity.SetStat(StatType.Health, health);
        return entity;
    }

    private static GameObject BuildEffect(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, EffectId, parent);
        go.SetActive(false);
        go.AddComponent<RecordingEffect>();
        go.SetActive(true);
        return go;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>An effect that writes down each set-up call with what it saw at that moment.</summary>
internal sealed class RecordingEffect : BattleSceneEffect
{
    public List<string> Calls { get; } = [];

    public bool Refreshes { get; set; }

    public int Removed { get; private set; }

    private string Seen => $"x={Transform.Position.X:0} data={(Data is null ? "-" : "set")}";

    public override void SetTarget(DamageModuleHandlerTrigger? target) => Calls.Add("target " + (target?.Name ?? "none"));

    public override void SetStartPlace(Vector3 place) => Calls.Add($"start {place.X:0} {Seen}");

    public override bool Refresh() => Refreshes;

    protected override void OnSetOwner() => Calls.Add("owner " + Seen + (Vector3.Distance(Transform.Forward, Vector3.UnitX) < 1e-4f ? " faced" : ""));

    protected override void OnSetAttribute() => Calls.Add("attribute " + Seen);

    protected override void OnInitialize() => Calls.Add("initialize");

    protected override void OnRemove()
    {
        Removed++;
        base.OnRemove();
    }
}
