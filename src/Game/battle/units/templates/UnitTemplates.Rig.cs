/*
 * Describes unit bodies as data and turns them into bones with coloured shapes. PlanOf picks a
 * body plan for a row, Colors gives its palette, and BuildRig walks the plan's pieces, creating
 * one bone and one shape for each and returning the bones by name. Those names tie the code
 * together: Rig maps them for the animator, Build hangs the weapon on "hand_r", and AddRagDoll
 * finds bones by them again. The plans are shared by all units and are only read.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class UnitTemplates
{
    /// <summary>The humanoid parts the animator's inverse kinematics and the aim code look for.</summary>
    public static readonly HumanRig Rig = new HumanRig()
        .Map(HumanBodyBones.Hips, "hips")
        .Map(HumanBodyBones.Spine, "spine")
        .Map(HumanBodyBones.Head, "head")
        .Map(HumanBodyBones.LeftUpperArm, "arm_l")
        .Map(HumanBodyBones.LeftHand, "hand_l")
        .Map(HumanBodyBones.RightUpperArm, "arm_r")
        .Map(HumanBodyBones.RightHand, "hand_r")
        .Map(HumanBodyBones.LeftUpperLeg, "leg_l")
        .Map(HumanBodyBones.RightUpperLeg, "leg_r");

    /// <summary>
    /// The first four colours answer to the values of Shade. Blood colours no piece of the rig;
    /// BuildHitParticle uses it for the hit burst.
    /// </summary>
    public readonly record struct Palette(Color Main, Color Dark, Color Accent, Color Skin, Color Blood);

    /// <summary>
    /// Pieces name a shade instead of a colour, so one plan can be drawn in any palette. BuildRig
    /// treats a value without its own case as Main.
    /// </summary>
    private enum Shade
    {
        Main,
        Dark,
        Accent,
        Skin,
    }

    /// <summary>
    /// Position places the bone relative to its parent bone, and Offset places the shape's centre
    /// relative to the bone, which is the joint it turns about. A humanoid arm is 0.42 long with
    /// its centre 0.2 below the bone, so it hangs from the shoulder. An empty Parent means the
    /// model itself.
    /// </summary>
    private sealed record Piece(string Bone, string Parent, Vector3 Position, PrimitiveType Shape, Vector3 Offset, Vector3 Size, Shade Shade);

    /// <summary>
    /// A parent must stand before its children in Pieces, since BuildRig looks it up among the
    /// bones already made. Height and Width size the colliders and sensors and are not worked out
    /// from the pieces, so change them together. A plan need not have each bone that Rig names:
    /// only Humanoid and Bulky have "hand_l".
    /// </summary>
    private sealed record BodyPlan(string Name, float Height, float Width, Piece[] Pieces)
    {
        /// <summary>
        /// The hips' height and the leg length must agree to put the feet on the floor: 0.95 - 0.08
        /// - 0.42 puts a leg's centre at 0.45, and half its 0.84 length leaves the sole at 0.03.
        /// </summary>
        public static readonly BodyPlan Humanoid = new("humanoid", 1.8f, 0.6f,
        [
            new("hips", "", new(0f, 0.95f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.42f, 0.22f, 0.3f), Shade.Dark),
            new("spine", "hips", new(0f, 0.1f, 0f), PrimitiveType.Cube, new(0f, 0.28f, 0f), new(0.46f, 0.56f, 0.3f), Shade.Main),
            new("head", "spine", new(0f, 0.6f, 0f), PrimitiveType.Cube, new(0f, 0.16f, 0f), new(0.34f, 0.34f, 0.32f), Shade.Skin),
            new("arm_l", "spine", new(0f, 0.5f, 0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.13f, 0.42f, 0.13f), Shade.Main),
            new("hand_l", "arm_l", new(0f, -0.44f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.13f, 0.13f, 0.13f), Shade.Skin),
            new("leg_l", "hips", new(0f, -0.08f, 0.1f), PrimitiveType.Cube, new(0f, -0.42f, 0f), new(0.16f, 0.84f, 0.16f), Shade.Dark),
            new("leg_r", "hips", new(0f, -0.08f, -0.1f), PrimitiveType.Cube, new(0f, -0.42f, 0f), new(0.16f, 0.84f, 0.16f), Shade.Dark),
            new("arm_r", "spine", new(0f, 0.5f, -0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.13f, 0.42f, 0.13f), Shade.Main),
            new("hand_r", "arm_r", new(0f, -0.44f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.13f, 0.13f, 0.13f), Shade.Skin),
        ]);

        /// <summary>
        /// Hips and legs keep the humanoid heights, so the feet meet the floor at the same level.
        /// The spine's shape and the head are shifted forward along x, which gives the stoop.
        /// </summary>
        public static readonly BodyPlan Bulky = new("bulky", 2f, 0.8f,
        [
            new("hips", "", new(0f, 0.95f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.55f, 0.26f, 0.4f), Shade.Dark),
            new("spine", "hips", new(0f, 0.12f, 0f), PrimitiveType.Sphere, new(0.05f, 0.35f, 0f), new(0.8f, 0.75f, 0.5f), Shade.Main),
            new("head", "spine", new(0.12f, 0.7f, 0f), PrimitiveType.Sphere, new(0f, 0.08f, 0f), new(0.3f, 0.28f, 0.3f), Shade.Skin),
            new("arm_l", "spine", new(0f, 0.55f, 0.34f), PrimitiveType.Capsule, new(0f, -0.3f, 0f), new(0.24f, 0.32f, 0.24f), Shade.Main),
            new("hand_l", "arm_l", new(0f, -0.62f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.24f, 0.24f, 0.24f), Shade.Accent),
            new("leg_l", "hips", new(0f, -0.08f, 0.14f), PrimitiveType.Cube, new(0f, -0.42f, 0f), new(0.22f, 0.84f, 0.22f), Shade.Dark),
            new("leg_r", "hips", new(0f, -0.08f, -0.14f), PrimitiveType.Cube, new(0f, -0.42f, 0f), new(0.22f, 0.84f, 0.22f), Shade.Dark),
            new("arm_r", "spine", new(0f, 0.55f, -0.34f), PrimitiveType.Capsule, new(0f, -0.3f, 0f), new(0.24f, 0.32f, 0.24f), Shade.Main),
            new("hand_r", "arm_r", new(0f, -0.62f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.24f, 0.24f, 0.24f), Shade.Accent),
        ]);

        /// <summary>
        /// Bone names are reused for four legs: leg_l and leg_r are the front and rear legs of one
        /// side, arm_l and arm_r those of the other. "hand_r" sits on the head, so the weapon
        /// container ends up at the mouth.
        /// </summary>
        public static readonly BodyPlan Insect = new("insect", 0.9f, 1f,
        [
            new("hips", "", new(0f, 0.45f, 0f), PrimitiveType.Sphere, new(-0.15f, 0f, 0f), new(0.8f, 0.4f, 0.5f), Shade.Main),
            new("spine", "hips", new(0.3f, 0.05f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.36f, 0.3f, 0.36f), Shade.Dark),
            new("head", "spine", new(0.26f, 0.04f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.26f, 0.24f, 0.28f), Shade.Accent),
            new("leg_l", "hips", new(0.1f, -0.05f, 0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.06f, 0.42f, 0.06f), Shade.Dark),
            new("leg_r", "hips", new(-0.25f, -0.05f, 0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.06f, 0.42f, 0.06f), Shade.Dark),
            new("arm_l", "hips", new(0.1f, -0.05f, -0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.06f, 0.42f, 0.06f), Shade.Dark),
            new("arm_r", "hips", new(-0.25f, -0.05f, -0.22f), PrimitiveType.Cube, new(0f, -0.2f, 0f), new(0.06f, 0.42f, 0.06f), Shade.Dark),
            new("hand_r", "head", new(0.12f, -0.06f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.12f, 0.05f, 0.2f), Shade.Dark),
        ]);

        /// <summary>
        /// "hand_r" is a flat piece at the front of the spine, so the weapon container is carried
        /// there and not on an arm.
        /// </summary>
        public static readonly BodyPlan Amphibian = new("amphibian", 1.2f, 1.1f,
        [
            new("hips", "", new(0f, 0.5f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(1.1f, 0.75f, 0.8f), Shade.Main),
            new("spine", "hips", new(0.3f, 0.25f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.65f, 0.45f, 0.6f), Shade.Main),
            new("head", "spine", new(0.12f, 0.22f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.22f, 0.22f, 0.62f), Shade.Accent),
            new("leg_l", "hips", new(-0.25f, -0.2f, 0.3f), PrimitiveType.Sphere, new(0f, -0.12f, 0f), new(0.35f, 0.3f, 0.2f), Shade.Dark),
            new("leg_r", "hips", new(-0.25f, -0.2f, -0.3f), PrimitiveType.Sphere, new(0f, -0.12f, 0f), new(0.35f, 0.3f, 0.2f), Shade.Dark),
            new("arm_l", "hips", new(0.35f, -0.25f, 0.25f), PrimitiveType.Cube, new(0f, -0.1f, 0f), new(0.12f, 0.25f, 0.12f), Shade.Dark),
            new("arm_r", "hips", new(0.35f, -0.25f, -0.25f), PrimitiveType.Cube, new(0f, -0.1f, 0f), new(0.12f, 0.25f, 0.12f), Shade.Dark),
            new("hand_r", "spine", new(0.3f, -0.05f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.1f, 0.06f, 0.4f), Shade.Skin),
        ]);

        /// <summary>
        /// The tail is a chain, hips to spine to leg_l to leg_r, so turning one segment carries
        /// those behind it. Their x positions add up to -0.5, -0.92 and -1.26 while the shapes
        /// shrink.
        /// </summary>
        public static readonly BodyPlan Worm = new("worm", 0.9f, 0.9f,
        [
            new("hips", "", new(0f, 0.4f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.75f, 0.7f, 0.7f), Shade.Main),
            new("spine", "hips", new(-0.5f, -0.05f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.6f, 0.58f, 0.6f), Shade.Dark),
            new("leg_l", "spine", new(-0.42f, -0.04f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.48f, 0.46f, 0.48f), Shade.Main),
            new("leg_r", "leg_l", new(-0.34f, -0.03f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.36f, 0.34f, 0.36f), Shade.Dark),
            new("head", "hips", new(0.45f, 0.08f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.55f, 0.55f, 0.55f), Shade.Skin),
            new("hand_r", "head", new(0.25f, 0f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.2f, 0.3f, 0.3f), Shade.Accent),
        ]);

        /// <summary>
        /// It has no legs and hovers over its origin: the lowest piece ends at 1 - 0.24 - 0.04 =
        /// 0.72 before scaling. The rotor, arm_l, uses the Skin shade because Build replaces that
        /// colour with the pet's own accent.
        /// </summary>
        public static readonly BodyPlan Drone = new("drone", 1.4f, 0.7f,
        [
            new("hips", "", new(0f, 1f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.6f, 0.42f, 0.6f), Shade.Main),
            new("spine", "hips", new(0f, 0.25f, 0f), PrimitiveType.Cylinder, Vector3.Zero, new(0.08f, 0.12f, 0.08f), Shade.Dark),
            new("arm_l", "spine", new(0f, 0.12f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.95f, 0.04f, 0.14f), Shade.Skin),
            new("head", "hips", new(0.24f, 0.02f, 0f), PrimitiveType.Sphere, Vector3.Zero, new(0.18f, 0.18f, 0.3f), Shade.Accent),
            new("hand_r", "hips", new(0.05f, -0.24f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.2f, 0.08f, 0.1f), Shade.Dark),
        ]);
    }

    /// <summary>
    /// The pieces from here on are extras that BuildRig adds for some units. They are in no plan,
    /// so AddRagDoll gives them no body and they simply follow their parent bone.
    /// </summary>
    private static readonly Piece _visor = new("visor", "head", new(0.12f, 0.18f, 0f), PrimitiveType.Cube, Vector3.Zero, new(0.14f, 0.1f, 0.34f), Shade.Accent);
    private static readonly Piece _antenna = new("antenna", "head", new(0f, 0.34f, 0f), PrimitiveType.Cylinder, new(0f, 0.1f, 0f), new(0.04f, 0.12f, 0.04f), Shade.Accent);
    /// <summary>
    /// Bone and offset together put the wing's centre 0.35 behind the spine, and its 0.6 length
    /// covers 0.05 to 0.65 behind it.
    /// </summary>
    private static readonly Piece _wingL = new("wing_l", "spine", new(-0.1f, 0.45f, 0.2f), PrimitiveType.Cube, new(-0.25f, 0.1f, 0f), new(0.6f, 0.04f, 0.3f), Shade.Accent);
    private static readonly Piece _wingR = new("wing_r", "spine", new(-0.1f, 0.45f, -0.2f), PrimitiveType.Cube, new(-0.25f, 0.1f, 0f), new(0.6f, 0.04f, 0.3f), Shade.Accent);

    /// <summary>Plans are written with the front along x; bodies face local +z, the unit's forward.</summary>
    private static Vector3 Forward(Vector3 v) => new(v.Z, v.Y, v.X);

    /// <summary>
    /// Each palette lists Main, Dark, Accent, Skin and Blood in that order. The last arm catches
    /// any value without an arm of its own.
    /// </summary>
    public static Palette Colors(UnitPalette palette) => palette switch
    {
        UnitPalette.Player => new(new(0.33f, 0.49f, 0.68f), new(0.2f, 0.27f, 0.37f), new(0.55f, 0.9f, 1f), new(0.74f, 0.8f, 0.86f), new(0.85f, 0.15f, 0.12f)),
        UnitPalette.Zombie => new(new(0.42f, 0.52f, 0.4f), new(0.28f, 0.33f, 0.3f), new(0.65f, 0.3f, 0.25f), new(0.6f, 0.68f, 0.52f), new(0.45f, 0.6f, 0.2f)),
        UnitPalette.Mutant => new(new(0.5f, 0.34f, 0.62f), new(0.31f, 0.2f, 0.4f), new(0.85f, 0.45f, 0.75f), new(0.66f, 0.52f, 0.74f), new(0.7f, 0.3f, 0.8f)),
        UnitPalette.Robot => new(new(0.36f, 0.39f, 0.43f), new(0.22f, 0.24f, 0.27f), new(1f, 0.55f, 0.2f), new(0.52f, 0.56f, 0.6f), new(1f, 0.8f, 0.3f)),
        UnitPalette.Insect => new(new(0.76f, 0.58f, 0.22f), new(0.45f, 0.32f, 0.12f), new(0.35f, 0.2f, 0.1f), new(0.86f, 0.72f, 0.4f), new(0.55f, 0.75f, 0.2f)),
        UnitPalette.Amphibian => new(new(0.47f, 0.52f, 0.25f), new(0.3f, 0.34f, 0.16f), new(0.9f, 0.75f, 0.3f), new(0.62f, 0.66f, 0.4f), new(0.4f, 0.7f, 0.3f)),
        UnitPalette.Worm => new(new(0.82f, 0.5f, 0.56f), new(0.6f, 0.34f, 0.4f), new(0.5f, 0.15f, 0.2f), new(0.92f, 0.66f, 0.7f), new(0.75f, 0.2f, 0.3f)),
        // Drones: a steel shell with a cyan lens; the rotor takes each pet's own accent.
        UnitPalette.Pet => new(new(0.58f, 0.65f, 0.72f), new(0.22f, 0.25f, 0.29f), new(0.35f, 0.95f, 1f), new(0.95f, 0.95f, 0.55f), new(0.5f, 0.95f, 1f)),
        _ => new(new(0.3f, 0.72f, 0.78f), new(0.18f, 0.42f, 0.48f), new(0.95f, 0.95f, 0.55f), new(0.55f, 0.85f, 0.9f), new(0.5f, 0.95f, 1f)),
    };

    private static BodyPlan PlanOf(Static.Unit data)
    {
        // Tested before the class, so a pet is a drone even if its row says Insect or Robot.
        if (data.Type == UnitType.Pet)
            return BodyPlan.Drone;
        // Humanoid and Robot both take the default and differ by palette and antenna. A class
        // without an arm here gets the humanoid body, while PaletteOf would give it the mutant
        // colours.
        return data.Class switch
        {
            UnitClassType.Insect => BodyPlan.Insect,
            UnitClassType.Amphibian => BodyPlan.Amphibian,
            UnitClassType.Worm => BodyPlan.Worm,
            UnitClassType.Mutant => BodyPlan.Bulky,
            _ => BodyPlan.Humanoid,
        };
    }

    /// <summary>Builds the bones and their shapes; each shape is a renderer part of the unit.</summary>
    private static Dictionary<string, GameObject> BuildRig(GameObject model, BodyPlan plan, Palette colors, BattleSceneUnit unit, Static.Unit data, bool visor)
    {
        var bones = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        // A copy, because the plan is shared and the extras belong to this unit alone. They go at
        // the end, when the head and spine they hang from already exist.
        var pieces = new List<Piece>(plan.Pieces);
        if (visor)
            pieces.Add(_visor);
        // Plans compare as records, with the Pieces array compared by reference; this works
        // because each plan is a single static instance. The test keeps the antenna off pets of
        // class Robot.
        if (data.Class == UnitClassType.Robot && plan != BodyPlan.Drone)
            pieces.Add(_antenna);
        // Worms get no wings even when they fly, and leaving out pets leaves out drones too.
        if (data is { MoveType: UnitMoveType.Fly, Type: not UnitType.Pet } && plan != BodyPlan.Worm)
        {
            pieces.Add(_wingL);
            pieces.Add(_wingR);
        }
        foreach (var piece in pieces)
        {
            // The indexer throws if the parent has not been built yet, which is how a wrongly
            // ordered plan or a misspelt parent shows up.
            var parent = piece.Parent.Length == 0 ? model : bones[piece.Parent];
            var bone = Child(parent, piece.Bone, Forward(piece.Position));
            bones[piece.Bone] = bone;
            var shape = Child(bone, piece.Bone + "_shape", Forward(piece.Offset));
            // The size goes on the shape and not on the bone, since child bones would otherwise
            // inherit the stretch. Forward swaps x and z here too: the visor's 0.14 by 0.1 by 0.34
            // becomes 0.34 wide and 0.14 deep.
            shape.Transform.LocalScale = Forward(piece.Size);
            var color = piece.Shade switch
            {
                Shade.Dark => colors.Dark,
                Shade.Accent => colors.Accent,
                Shade.Skin => colors.Skin,
                _ => colors.Main,
            };
            MeshRenderer.Create(shape, piece.Shape, color);
            // Each shape becomes a part, and only the one on "head" is marked with a body part;
            // the rest keep the default value.
            var part = shape.AddComponent<BattleSceneUnitPart>();
            if (piece.Bone == "head")
                part.Part = HumanBodyBones.Head;
            // One entry per piece in build order, extras last: a humanoid with a visor adds 9 + 1
            // = 10.
            unit.PartsList.Add(part);
        }
        return bones;
    }
}
