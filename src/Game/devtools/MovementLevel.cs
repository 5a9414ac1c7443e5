using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A small side-view level built in code for the movement sandbox, its tests and its benchmark: three
/// floors (the middle one split by a three-cell gap), a ladder from the ground to the top floor, a low
/// solid wall on the ground and a thin plain wall hanging from the middle floor, and the navigation grid
/// probed from them. Cells are one unit: cell (x, y) is centred at (x, y + 0.5); the ground floor
/// stands at y = 1, the middle at y = 6 and the top at y = 11.
/// </summary>
public sealed class MovementLevel
{
    public const int Width = 25;
    public const int Height = 15;
    public const float GroundY = 1f;
    public const float MiddleY = 6f;
    public const float TopY = 11f;
    public const float LadderX = 20f;
    public const float SolidWallX = 6f;
    public const float ThinWallX = 15f;

    /// <summary>Columns of the middle floor's gap.</summary>
    public static readonly int[] GapColumns = [9, 10, 11];

    private static readonly Color _floor = new(0.38f, 0.43f, 0.5f);
    private static readonly Color _solid = new(0.62f, 0.47f, 0.33f);
    private static readonly Color _thin = new(0.55f, 0.8f, 0.9f, 0.55f);
    private static readonly Color _ladder = new(0.86f, 0.66f, 0.32f);

    private MovementLevel(BattleSceneController controller, BattleSceneGraphBuilder builder, BattleFieldSceneWallStair ladder, GameObject solidWall, GameObject thinWall)
    {
        Controller = controller;
        Builder = builder;
        Ladder = ladder;
        SolidWall = solidWall;
        ThinWall = thinWall;
    }

    public BattleSceneController Controller { get; }

    public BattleSceneGraphBuilder Builder { get; }

    public BattleFieldSceneWallStair Ladder { get; }

    /// <summary>On <see cref="Layers.WallSolid"/>: blocks sight and shots; its top is a cell of ground.</summary>
    public GameObject SolidWall { get; }

    /// <summary>On <see cref="Layers.Wall"/>: ground for the movement, see-through for shots.</summary>
    public GameObject ThinWall { get; }

    public Graph Cell(int x, int y) => Builder.GraphsOriginal![x, y];

    /// <summary>
    /// Builds the level with its battle controller in the current scene. The grid is probed from the
    /// colliders, so the geometry goes first and the builder is switched on last.
    /// </summary>
    public static MovementLevel Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UnitPhysicsLayers.Apply(runtime.Physics);
        var controller = new GameObject(runtime, "BattleSceneController").AddComponent<BattleSceneController>();
        Backdrop(runtime);
        Box(runtime, "floor_ground", Layers.WallSolid, new(-0.5f, -1f), new(24.5f, GroundY), _floor);
        Box(runtime, "floor_middle_left", Layers.WallSolid, new(-0.5f, MiddleY - 1f), new(8.5f, MiddleY), _floor);
        Box(runtime, "floor_middle_right", Layers.WallSolid, new(11.5f, MiddleY - 1f), new(24.5f, MiddleY), _floor);
        Box(runtime, "floor_top", Layers.WallSolid, new(12.5f, TopY - 1f), new(24.5f, TopY), _floor);
        Box(runtime, "bound_left", Layers.WallSolid, new(-2f, -1f), new(-0.6f, 16f), _floor);
        Box(runtime, "bound_right", Layers.WallSolid, new(24.6f, -1f), new(26f, 16f), _floor);
        var solid = Box(runtime, "wall_solid", Layers.WallSolid, new(SolidWallX - 0.5f, GroundY), new(SolidWallX + 0.5f, 2.6f), _solid);
        var thin = Box(runtime, "wall_thin", Layers.Wall, new(ThinWallX - 0.15f, 3.1f), new(ThinWallX + 0.15f, MiddleY - 1f), _thin);
        var ladder = BuildLadder(runtime);

        var areaObject = new GameObject(runtime, "Area");
        areaObject.Transform.Position = new Vector3((Width - 1) / 2f, (Height - 1) / 2f, 0f);
        var area = areaObject.AddComponent<BattleSceneGraphArea>();
        area.Size = new Vector3(Width - 1, Height - 1, 1f);
        var go = new GameObject(runtime, "GraphBuilder");
        go.SetActive(false);
        var builder = go.AddComponent<BattleSceneGraphBuilder>();
        builder.Area = area;
        builder.StepSize = 1f;
        go.SetActive(true);
        return new MovementLevel(controller, builder, ladder, solid, thin);
    }

    /// <summary>A side-view camera showing the level's full height and half its width (see <see cref="Follow"/>).</summary>
    public static Camera AddCamera(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = new GameObject(runtime, "Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3((Width - 1) / 2f, 7f, -30f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 8.5f;
        camera.ClearColor = new Color(0.11f, 0.13f, 0.17f);
        return camera;
    }

    /// <summary>Eases the camera across toward <paramref name="x"/>, kept inside the level's width.</summary>
    public static void Follow(Camera camera, float x, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var half = camera.OrthographicSize * camera.Aspect;
        var goal = half * 2f >= Width ? (Width - 1) / 2f : Math.Clamp(x, half - 0.5f, Width - 0.5f - half);
        var p = camera.Transform.Position;
        camera.Transform.Position = p with { X = Mathf.Lerp(p.X, goal, deltaTime * 4f) };
    }

    private static BattleFieldSceneWallStair BuildLadder(GameRuntime runtime)
    {
        var go = new GameObject(runtime, "ladder") { Layer = Layers.Link };
        go.Transform.Position = new Vector3(LadderX, (GroundY + TopY + 0.6f) / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, TopY + 0.6f - GroundY, 2f);
        var lower = new GameObject(runtime, "lower", go.Transform);
        lower.Transform.Position = new Vector3(LadderX, GroundY, 0f);
        var higher = new GameObject(runtime, "higher", go.Transform);
        higher.Transform.Position = new Vector3(LadderX, TopY, 0f);
        var stair = go.AddComponent<BattleFieldSceneWallStair>();
        stair.SetEnds(lower.Transform, higher.Transform);
        // Rungs drawn in front of the floors they pass through.
        for (var y = GroundY + 0.5f; y < TopY + 0.5f; y += 0.7f)
        {
            var rung = new GameObject(runtime, "rung", go.Transform);
            rung.Transform.Position = new Vector3(LadderX, y, -1.1f);
            rung.Transform.LocalScale = new Vector3(0.9f, 0.08f, 0.08f);
            MeshRenderer.Create(rung, PrimitiveType.Cube, _ladder);
        }
        foreach (var side in new[] { -0.45f, 0.45f })
        {
            var rail = new GameObject(runtime, "rail", go.Transform);
            rail.Transform.Position = new Vector3(LadderX + side, (GroundY + TopY + 0.6f) / 2f, -1.1f);
            rail.Transform.LocalScale = new Vector3(0.08f, TopY + 0.6f - GroundY, 0.08f);
            MeshRenderer.Create(rail, PrimitiveType.Cube, _ladder);
        }
        return stair;
    }

    private static GameObject Box(GameRuntime runtime, string name, int layer, Vector2 min, Vector2 max, Color color)
    {
        var go = new GameObject(runtime, name) { Layer = layer };
        go.Transform.Position = new Vector3((min + max) / 2f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(max - min, 2f);
        var look = new GameObject(runtime, "look", go.Transform);
        look.Transform.LocalScale = new Vector3(max - min, 2f);
        var mesh = MeshRenderer.Create(look, PrimitiveType.Cube, color, color.A < 0.999f ? ShadingMode.Unlit : ShadingMode.Lit);
        if (color.A < 0.999f)
            mesh.Material.Queue = RenderQueue.Transparent;
        return go;
    }

    private static void Backdrop(GameRuntime runtime)
    {
        var back = new GameObject(runtime, "backdrop");
        back.Transform.Position = new Vector3((Width - 1) / 2f, 7.5f, 4f);
        back.Transform.LocalScale = new Vector3(40f, 40f, 1f);
        MeshRenderer.Create(back, PrimitiveType.Quad, new Color(0.15f, 0.17f, 0.22f), ShadingMode.Unlit);
    }
}
