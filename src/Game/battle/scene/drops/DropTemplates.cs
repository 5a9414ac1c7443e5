/*
 * Registers one builder per row of a look table with the runtime's resources, keyed by folder plus
 * model name. When a builder is called, it makes a root object carrying the drop component and a
 * child body carrying the mesh. The row's shape and model name also select behaviour: a cylinder
 * is tipped and spins, and the card model gets the card component with three sprite children.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The drops' templates, "Prefabs/BattleScene/drops/" + model: coins, hearts, orbs and cards in their own colours.</summary>
public static class DropTemplates
{
    public const string Folder = "Prefabs/BattleScene/drops/";
    public const string CardModel = "drop_card";


    /// <summary>
    /// A new row needs no other code, but any row using Cylinder is also tipped by 90 degrees and
    /// given a DropSpin.
    /// </summary>
    private static readonly (string Model, PrimitiveType Shape, Vector3 Scale, Color Color)[] _looks =
    [
        ("drop_gold", PrimitiveType.Cylinder, new Vector3(0.42f, 0.06f, 0.42f), new Color(1f, 0.8f, 0.2f)),
        ("drop_heart", PrimitiveType.Sphere, new Vector3(0.45f, 0.45f, 0.45f), new Color(0.93f, 0.22f, 0.3f)),
        ("drop_orb_red", PrimitiveType.Sphere, new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.36f, 0.2f)),
        ("drop_orb_blue", PrimitiveType.Sphere, new Vector3(0.4f, 0.4f, 0.4f), new Color(0.3f, 0.6f, 1f)),
        (CardModel, PrimitiveType.Cube, new Vector3(0.46f, 0.46f, 0.05f), new Color(0.16f, 0.17f, 0.24f)),
    ];

    public static IEnumerable<string> Models => _looks.Select(l => l.Model);

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var look in _looks)
        {
            var path = Folder + look.Model;
            // A template already registered under the path is kept, so repeated calls add nothing.
            if (runtime.Resources.HasTemplate(path))
                continue;
            var captured = look;
            runtime.Resources.RegisterTemplate(path, (rt, parent) => Build(rt, parent, captured.Model, captured.Shape, captured.Scale, captured.Color));
        }
    }

    private static GameObject Build(GameRuntime runtime, Transform? parent, string model, PrimitiveType shape, Vector3 scale, Color color)
    {
        var go = new GameObject(runtime, model, parent);
        // The root stays inactive until Root and the card's renderers are assigned.
        go.SetActive(false);
        var body = new GameObject(runtime, "body", go.Transform);
        body.Transform.LocalScale = scale;
        // Coins stand on their rim, facing the camera.
        if (shape == PrimitiveType.Cylinder)
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        MeshRenderer.Create(body, shape, color);
        BattleSceneUnitDrop drop = model == CardModel ? Card(go, body) : go.AddComponent<BattleSceneUnitDrop>();
        drop.Root = body;
        // The spin turns the body, not the root, whose position the drop's tweens and flight
        // change.
        if (shape == PrimitiveType.Cylinder)
            body.AddComponent<DropSpin>();
        go.SetActive(true);
        return go;
    }

    // The card's pictures lie just in front of its face, on the camera's side.
    private static BattleSceneUnitDropCard Card(GameObject go, GameObject body)
    {
        _ = body;
        // The pictures hang from the root rather than the body, so the body's flattened scale does
        // not distort them.
        var card = go.AddComponent<BattleSceneUnitDropCard>();
        card.Border = Picture(go, "border", new Vector3(0f, 0f, -0.04f), 0);
        card.Picture = Picture(go, "picture", new Vector3(0f, 0f, -0.05f), 1);
        card.TypeIcon = Picture(go, "type", new Vector3(-0.15f, -0.15f, -0.06f), 2);
        return card;
    }

    private static SpriteRenderer Picture(GameObject parent, string name, Vector3 at, int order)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = "Field";
        // Border, picture and type icon get 200, 201 and 202, matching their steps in depth.
        renderer.SortingOrder = 200 + order;
        return renderer;
    }
}
