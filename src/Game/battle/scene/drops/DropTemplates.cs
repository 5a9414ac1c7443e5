using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The drops' templates, "Prefabs/BattleScene/drops/" + model: coins, hearts, orbs and cards in their own colours.</summary>
public static class DropTemplates
{
    public const string Folder = "Prefabs/BattleScene/drops/";

    private static readonly (string Model, PrimitiveType Shape, Vector3 Scale, Color Color)[] _looks =
    [
        ("drop_gold", PrimitiveType.Cylinder, new Vector3(0.42f, 0.06f, 0.42f), new Color(1f, 0.8f, 0.2f)),
        ("drop_heart", PrimitiveType.Sphere, new Vector3(0.45f, 0.45f, 0.45f), new Color(0.93f, 0.22f, 0.3f)),
        ("drop_orb_red", PrimitiveType.Sphere, new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.36f, 0.2f)),
        ("drop_orb_blue", PrimitiveType.Sphere, new Vector3(0.4f, 0.4f, 0.4f), new Color(0.3f, 0.6f, 1f)),
        ("drop_card", PrimitiveType.Cube, new Vector3(0.34f, 0.46f, 0.05f), new Color(0.62f, 0.42f, 0.95f)),
    ];

    public static IEnumerable<string> Models => _looks.Select(l => l.Model);

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var look in _looks)
        {
            var path = Folder + look.Model;
            if (runtime.Resources.HasTemplate(path))
                continue;
            var captured = look;
            runtime.Resources.RegisterTemplate(path, (rt, parent) => Build(rt, parent, captured.Model, captured.Shape, captured.Scale, captured.Color));
        }
    }

    private static GameObject Build(GameRuntime runtime, Transform? parent, string model, PrimitiveType shape, Vector3 scale, Color color)
    {
        var go = new GameObject(runtime, model, parent);
        go.SetActive(false);
        var body = new GameObject(runtime, "body", go.Transform);
        body.Transform.LocalScale = scale;
        // Coins stand on their rim, facing the camera.
        if (shape == PrimitiveType.Cylinder)
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        MeshRenderer.Create(body, shape, color);
        var drop = go.AddComponent<BattleSceneUnitDrop>();
        drop.Root = body;
        go.SetActive(true);
        return go;
    }
}
