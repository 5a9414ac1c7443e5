using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A small side-view arena built in code: a solid floor, a solid wall (projectiles stop there) and a
/// see-through wall on the plain wall layer (projectiles fly through it), each with a dummy of the
/// enemy team behind it. Sandboxes and tests arm units in it.
/// </summary>
public sealed class CombatArena
{
    public const float WallX = 0.9f;
    public const float DummyX = 3.2f;
    public const float UpperLane = 2.2f;
    public const float LowerLane = -3.8f;

    private static readonly Color _floorColor = new(0.24f, 0.27f, 0.3f);
    private static readonly Color _solidColor = new(0.36f, 0.33f, 0.3f);
    private static readonly Color _glassColor = new(0.45f, 0.7f, 0.8f, 0.35f);
    private static readonly Color _dummyColor = new(0.78f, 0.45f, 0.3f);

    private CombatArena(GameRuntime runtime, BattleSceneController controller)
    {
        Runtime = runtime;
        Controller = controller;
    }

    public GameRuntime Runtime { get; }

    public BattleSceneController Controller { get; }

    public GameObject Floor { get; private set; } = null!;

    /// <summary>On <see cref="Layers.WallSolid"/>: stops projectiles.</summary>
    public GameObject SolidWall { get; private set; } = null!;

    /// <summary>On <see cref="Layers.Wall"/>: projectiles pass through.</summary>
    public GameObject Wall { get; private set; } = null!;

    /// <summary>Behind the solid wall.</summary>
    public CombatDummy Sheltered { get; private set; } = null!;

    /// <summary>Behind the plain wall.</summary>
    public CombatDummy Exposed { get; private set; } = null!;

    /// <summary>Builds the arena with its battle controller (which begins the battle) in the current scene.</summary>
    public static CombatArena Build(GameRuntime runtime, float dummyHealth)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var controller = new GameObject(runtime, "BattleSceneController").AddComponent<BattleSceneController>();
        var arena = new CombatArena(runtime, controller);
        var floorTop = LowerLane - 1f;
        Backdrop(runtime);
        arena.Floor = Block(runtime, "floor", Layers.WallSolid, new Vector3(0f, floorTop - 0.5f, 0f), new Vector3(14f, 1f, 2f), _floorColor);
        arena.SolidWall = Block(runtime, "wall_solid", Layers.WallSolid, new Vector3(WallX, UpperLane + 0.9f, 0f), new Vector3(0.6f, 3.4f, 2f), _solidColor);
        arena.Wall = Block(runtime, "wall", Layers.Wall, new Vector3(WallX, LowerLane + 0.9f, 0f), new Vector3(0.6f, 3.4f, 2f), _glassColor);
        Block(runtime, "ledge", Layers.WallSolid, new Vector3(DummyX + 0.4f, UpperLane - 1.25f, 0f), new Vector3(2.4f, 0.5f, 2f), _floorColor);
        arena.Sheltered = CombatDummy.Create(runtime, controller, "dummy_sheltered", new Vector3(DummyX, UpperLane - 1f, 0f), dummyHealth, 1, _dummyColor);
        arena.Exposed = CombatDummy.Create(runtime, controller, "dummy_exposed", new Vector3(DummyX, floorTop, 0f), dummyHealth, 1, _dummyColor);
        return arena;
    }

    /// <summary>A shooter of the player's team standing at <paramref name="position"/>, armed with the weapon of that id.</summary>
    public (CombatDummy Unit, BattleSceneWeapon Weapon) Shooter(string name, Vector3 position, string weaponId, Color color)
    {
        var unit = CombatDummy.Create(Runtime, Controller, name, position, 100f, 0, color);
        var weapon = Equip(unit, weaponId);
        return (unit, weapon);
    }

    /// <summary>
    /// Arms a unit the way a unit takes its weapon: the weapon's template under the unit's centre,
    /// owner, record, the Damage stat from the record, the damage figure, then the start.
    /// </summary>
    public static BattleSceneWeapon Equip(BattleSceneUnit unit, string weaponId)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var data = WeaponProvider.Instance.GetItem(weaponId) ?? throw new ArgumentException($"No weapon \"{weaponId}\".", nameof(weaponId));
        if (!unit.Runtime.Resources.HasTemplate(WeaponProvider.BattleTemplateFolder + data.Id))
            CombatWarnings.Of(unit.Battle).InfoOnce("weapon:" + data.Id, $"Weapon \"{data.Id}\" has no template of its own; it takes the default of its type.");
        var template = WeaponProvider.Instance.GetWeaponTemplate(data) ?? throw new InvalidOperationException($"No template for weapon \"{weaponId}\".");
        var go = unit.Runtime.Instantiate(template, unit.CenterMass);
        // Held in front of the body, toward the camera, so the gun reads over the unit.
        go.Transform.LocalPosition = new Vector3(0.3f, 0f, -0.6f);
        var weapon = go.GetComponent<BattleSceneWeapon>() ?? throw new InvalidOperationException($"Template of \"{weaponId}\" has no weapon.");
        weapon.SetOwner(unit);
        weapon.SetData(data);
        unit.SetStat(StatType.Damage, data.AmmoDamage);
        weapon.SetStats();
        weapon.Initialize();
        unit.Weapon = weapon;
        return weapon;
    }

    /// <summary>A side-view camera that frames the arena.</summary>
    public Camera AddCamera()
    {
        var go = new GameObject(Runtime, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, -0.5f, -12f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.ClearColor = new Color(0.11f, 0.13f, 0.17f);
        return camera;
    }

    // A far panel with a lighter band gives the empty field some depth.
    private static void Backdrop(GameRuntime runtime)
    {
        var back = new GameObject(runtime, "backdrop");
        back.Transform.Position = new Vector3(0f, 0f, 4f);
        back.Transform.LocalScale = new Vector3(16f, 20f, 1f);
        MeshRenderer.Create(back, PrimitiveType.Quad, new Color(0.15f, 0.17f, 0.22f), ShadingMode.Unlit);
        var band = new GameObject(runtime, "band");
        band.Transform.Position = new Vector3(0f, LowerLane + 1.2f, 3.5f);
        band.Transform.LocalScale = new Vector3(16f, 2.6f, 1f);
        MeshRenderer.Create(band, PrimitiveType.Quad, new Color(0.18f, 0.21f, 0.27f), ShadingMode.Unlit);
    }

    private static GameObject Block(GameRuntime runtime, string name, int layer, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(runtime, name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        var mesh = MeshRenderer.Create(go, PrimitiveType.Cube, color, color.A < 0.999f ? ShadingMode.Unlit : ShadingMode.Lit);
        if (color.A < 0.999f)
            mesh.Material.Queue = RenderQueue.Transparent;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
