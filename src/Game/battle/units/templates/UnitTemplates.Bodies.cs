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
