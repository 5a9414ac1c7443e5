using System.Numerics;
using System.Reflection;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Units;
using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>
/// A level-mechanics test's battle: a headless runtime with the shipped content, a controller (so the
/// battle scope and its factories exist), 0.02 s frames, units built like the unit tests' with the plain
/// damage handler (so every hit is recorded before any reduction), and level objects built as trigger
/// boxes on the trigger layer with their editor fields set by name.
/// </summary>
internal sealed class MechanicsRig : IDisposable
{
    public MechanicsRig()
    {
        Test = new TestRuntime();
        GameContext.Of(Runtime).FixedBattleSeed = 4242;
        Test.Host.FrameSeconds = 0.02f;
        Controller = new GameObject(Runtime, "controller").AddComponent<BattleSceneController>();
    }

    public TestRuntime Test { get; }

    public GameRuntime Runtime => Test.Runtime;

    public BattleSceneController Controller { get; }

    /// <summary>Damage each unit took, in order.</summary>
    public Dictionary<BattleSceneUnit, List<int>> Hits { get; } = [];

    /// <summary>Velocities each unit was given by pushes, in order.</summary>
    public Dictionary<BattleSceneUnit, List<Vector3>> Pushes { get; } = [];

    /// <summary>The override flag of each push.</summary>
    public Dictionary<BattleSceneUnit, List<bool>> Overrides { get; } = [];

    public static Static.Unit Record(UnitType type, int health = 250, UnitCategoryType category = UnitCategoryType.Etc, UnitClassType @class = UnitClassType.Mutant) =>
        new UnitRecord("mech_" + type.ToString().ToLowerInvariant())
            .WithType(type).WithCategory(category).WithClass(@class).WithHealth(health).WithStamina(10)
            .WithStates(canDie: true, invincible: false, canStun: true, canBreak: true)
            .Build();

    public BattleSceneUnitPlayer Player(Vector3 foot, int health = 250)
    {
        // The player's steering, attack and animation modules are not what these tests are about.
        Test.Log.ExpectError("Not existed module !! ");
        return Unit<RecordingPlayer>(Record(UnitType.Player, health), foot);
    }

    public BattleSceneUnit Enemy(Vector3 foot, UnitType type = UnitType.Normal, int health = 250, UnitCategoryType category = UnitCategoryType.Etc, UnitClassType @class = UnitClassType.Mutant) =>
        Unit<RecordingUnit>(Record(type, health, category, @class), foot);

    private TUnit Unit<TUnit>(Static.Unit data, Vector3 foot) where TUnit : BattleSceneUnit, IPushRecorder, new()
    {
        var unit = UnitRig.Build<TUnit, BattleSceneUnitDamageModuleHandler>(Runtime, data.Id, [], []);
        unit.Transform.Position = foot;
        // The body's own collider, as the unit templates have it: level objects find the unit on it.
        var solid = unit.GameObject.AddComponent<CapsuleCollider>();
        solid.Height = 1.8f;
        solid.Radius = 0.3f;
        solid.Center = new Vector3(0f, 0.9f, 0f);
        unit.ColliderSolid = solid;
        unit.GameObject.Layer = Layers.Unit;
        unit.Data = data;
        unit.Initialize(Controller, null);
        unit.SetTeam(data.Type == UnitType.Player ? 0 : 1);
        // A fresh life parks the body (the player's falls); here every unit stands still where it is put.
        var body = unit.Rigidbody!;
        body.DetectCollisions = true;
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        Pushes[unit] = ((IPushRecorder)unit).Pushes;
        Overrides[unit] = ((IPushRecorder)unit).Overrides;
        var hits = Hits[unit] = [];
        unit.GetModule<BattleSceneUnitDamageModuleHandler>()!.OnTakeDamage += hits.Add;
        return unit;
    }

    /// <summary>A level object with a trigger box (full size) on the trigger layer; inactive until <see cref="GameObject.SetActive"/>.</summary>
    public T Object<T>(string name, Vector3 position, Vector3 size, params (string Field, object? Value)[] fields) where T : Component, new()
    {
        var go = new GameObject(Runtime, name) { Layer = Layers.Trigger };
        go.SetActive(false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var component = go.AddComponent<T>();
        Set(component, "_collider", box, optional: true);
        foreach (var (field, value) in fields)
            Set(component, field, value);
        go.SetActive(true);
        return component;
    }

    /// <summary>Sets an editor field (private fields included, base classes searched).</summary>
    public static void Set(object target, string field, object? value, bool optional = false)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is null)
                continue;
            if (value is null || f.FieldType.IsInstanceOfType(value))
            {
                f.SetValue(target, value);
                return;
            }
            if (optional)
                return;
            throw new ArgumentException($"{field} is a {f.FieldType.Name}, not a {value.GetType().Name}");
        }
        if (!optional)
            throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }

    public static T Get<T>(object target, string field)
    {
        for (var t = target.GetType(); t is not null; t = t.BaseType)
            if (t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f)
                return (T)f.GetValue(target)!;
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }

    /// <summary>An animator of a level rig on a child object of its own.</summary>
    public Animator Rig(Transform parent, string name, LevelAnimationKind kind)
    {
        var go = new GameObject(Runtime, name, parent);
        go.SetActive(false);
        new GameObject(Runtime, LevelAnimation.Bone, go.Transform);
        var animator = go.AddComponent<Animator>();
        go.AddComponent<LevelAnimation>().Kind = kind;
        go.SetActive(true);
        return animator;
    }

    public void Start() => EventManager.Instance!.Publish(new BattleSceneStartEvent(Controller));

    public void Frames(int frames = 1) => Test.Step(frames);

    /// <summary>Steps frames until that much game time has passed.</summary>
    public void Seconds(float seconds) => Test.Step((int)MathF.Round(seconds / Test.Host.FrameSeconds));

    public void Dispose() => Test.Dispose();
}

/// <summary>A unit that records its pushes instead of moving, so it stays inside the object under test.</summary>
internal interface IPushRecorder
{
    List<Vector3> Pushes { get; }

    List<bool> Overrides { get; }
}

internal sealed class RecordingUnit : BattleSceneUnit, IPushRecorder
{
    public List<Vector3> Pushes { get; } = [];

    public List<bool> Overrides { get; } = [];

    public override void Push(Vector3 pushPower, bool overide)
    {
        Pushes.Add(pushPower);
        Overrides.Add(overide);
    }
}

internal sealed class RecordingPlayer : BattleSceneUnitPlayer, IPushRecorder
{
    public List<Vector3> Pushes { get; } = [];

    public List<bool> Overrides { get; } = [];

    public override void Push(Vector3 pushPower, bool overide)
    {
        Pushes.Add(pushPower);
        Overrides.Add(overide);
    }
}
