using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class UnitTemplates
{
    /// <summary>The body class a row plays with: by its AI for the plain and special enemies, else the plain unit.</summary>
    private static BattleSceneUnit AddBody(GameObject root, Static.Unit data)
    {
        if (data.Type == UnitType.Player)
            return root.AddComponent<BattleSceneUnitPlayer>();
        if (data is { Type: UnitType.Pet, MoveType: UnitMoveType.Fly })
            return root.AddComponent<BattleSceneUnitFlyPet>();
        if (AddBossBody(root, data) is { } boss)
            return boss;
        if (data.Type is not (UnitType.Normal or UnitType.Special))
            return root.AddComponent<BattleSceneUnit>();
        return data.Ai switch
        {
            "ai_walker" or "ai_walker_physic" => root.AddComponent<BattleSceneUnitWalkZombie>(),
            "ai_tank" => root.AddComponent<BattleSceneUnitWalkZombieTank>(),
            "ai_droid" => root.AddComponent<BattleSceneUnitDroid>(),
            "ai_flyer" when data.Category == UnitCategoryType.Zombie => root.AddComponent<BattleSceneUnitFlyZombie>(),
            "ai_flyer" => root.AddComponent<BattleSceneUnitFly>(),
            "ai_crawler" or "ai_plant_creeper" => root.AddComponent<BattleSceneUnitBug>(),
            "ai_plant_static" => root.AddComponent<BattleSceneUnitCocon>(),
            _ => root.AddComponent<BattleSceneUnit>(),
        };
    }

    /// <summary>
    /// The player's armor looks, as the home figure has them: a belt when bare, and per armor a vest over
    /// the chest and pads over the shoulders in its rarity's colours. They sit on the chest's shape, so
    /// they flash with its hits and go with it when the body is cut up, while a unit made ready again
    /// (which shows every part of its body) leaves the look worn as it was.
    /// </summary>
    private static void AddPlayerModel(GameObject model, Dictionary<string, GameObject> bones)
    {
        var player = model.AddComponent<BattleScenePlayerModel>();
        var chest = bones["spine"].Transform.Find("spine_shape")!;
        var none = new BattleScenePlayerModelArmorEquipment();
        none.MeshRenders.Add(ArmorPiece(chest, "armor_none_belt", new(0f, 0.03f, 0f), new(0.5f, 0.08f, 0.34f), _belt));
        player.Armors.Add(none);
        foreach (var armor in ArmorProvider.Instance.ItemList)
        {
            var color = RarityTint.Of(armor.Rarity);
            var look = new BattleScenePlayerModelArmorEquipment { Id = armor.Id };
            look.MeshRenders.Add(ArmorPiece(chest, armor.Id + "_vest", new(0f, 0.32f, 0f), new(0.52f, 0.4f, 0.36f), color));
            look.MeshRenders.Add(ArmorPiece(chest, armor.Id + "_pads", new(0f, 0.53f, 0f), new(0.56f, 0.12f, 0.62f), Color.Lerp(color, Color.Black, 0.3f)));
            player.Armors.Add(look);
        }
    }

    private static readonly Color _belt = new(0.16f, 0.17f, 0.2f);

    /// <summary>
    /// One armor piece, placed and sized in the plans' front-along-x terms on the chest's bone and
    /// carried by the chest's scaled shape; hidden until its look is worn.
    /// </summary>
    private static GameObject ArmorPiece(Transform shape, string name, Vector3 position, Vector3 size, Color color)
    {
        var piece = new GameObject(shape.GameObject.Runtime, name, shape) { Layer = shape.GameObject.Layer };
        piece.Transform.LocalPosition = (Forward(position) - shape.LocalPosition) / shape.LocalScale;
        piece.Transform.LocalScale = Forward(size) / shape.LocalScale;
        MeshRenderer.Create(piece, PrimitiveType.Cube, color);
        piece.SetActive(false);
        return piece;
    }

    /// <summary>
    /// Loose pieces for cut-up deaths: bodies that fling them get bone-shaped gibs with bodies of their own,
    /// the rest two plain chunks.
    /// </summary>
    private static void AddGibs(BattleSceneUnit unit, GameObject root, Dictionary<string, GameObject> bones, Palette colors, float height, float scale)
    {
        var flung = unit is BattleSceneUnitWalkZombie or BattleSceneUnitFlyZombie;
        var count = flung ? 8 : unit is BattleSceneUnitCocon ? 4 : 2;
        var boneList = bones.Values.ToList();
        for (var i = 0; i < count; i++)
        {
            var gib = Child(root, "gib_" + i, new Vector3(0f, height * 0.5f, 0f));
            var size = (i % 3 == 0 ? 0.3f : 0.2f) * scale;
            gib.Transform.LocalScale = new Vector3(size, size * 1.3f, size);
            MeshRenderer.Create(gib, i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere, i % 2 == 0 ? colors.Dark : colors.Blood);
            gib.SetActive(false);
            if (!flung)
            {
                unit.PartsFakeList.Add(gib.AddComponent<BattleSceneUnitPartFake>());
                continue;
            }
            gib.Layer = Layers.UnitEnvironmentVision;
            var body = gib.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezePositionZ;
            gib.AddComponent<BoxCollider>().Size = Vector3.One;
            var fake = gib.AddComponent<BattleSceneUnitPartFakeSkeletonAttached>();
            fake.Rigid = body;
            fake.OriginalTransform = boneList.Count > 0 ? boneList[i % boneList.Count].Transform : root.Transform;
            unit.PartsFakeList.Add(fake);
        }
    }

    private static void SetSliceEffect(BattleSceneUnit unit, UnitPalette palette)
    {
        var id = HitParticleId(palette);
        switch (unit)
        {
            case BattleSceneUnitWalkZombie zombie:
                zombie.SliceEffect = id;
                zombie.CenterMassRigid = unit.Animator?.FindBone("hips")?.GameObject.GetComponent<Rigidbody>();
                break;
            case BattleSceneUnitFlyZombie fly:
                fly.SliceEffect = id;
                break;
            case BattleSceneUnitBug bug:
                bug.SliceEffect = id;
                break;
            case BattleSceneUnitCocon cocon:
                cocon.SliceEffect = id;
                break;
        }
    }
}
