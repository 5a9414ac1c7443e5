/*
 * Gives a unit the modules that find targets, move it and attack, with the trigger volumes and
 * line renderers those modules use. AddModules calls AddMovementModules while the unit is still
 * inactive; a player goes on to AddPlayerModules, and any other unit gets modules picked from its
 * type, move type, AI name and weapons. Both paths lean on small builders that make one child
 * object or collider each. The unit's rigidbody must exist by then, and for a player the centre of
 * mass, weapon container and animator too, so Build sets them first.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class UnitTemplates
{
    private static readonly Color _canAim = new(0.35f, 0.9f, 0.45f, 0.9f);
    private static readonly Color _cannotAim = new(0.95f, 0.3f, 0.25f, 0.9f);
    /// <summary>
    /// AimLine uses this colour as it is at the near end and with alpha 0 at the far end, so the
    /// line fades from 0.45 to nothing.
    /// </summary>
    private static readonly Color _aimLine = new(1f, 0.92f, 0.55f, 0.45f);

    /// <summary>The movement, target and attack modules of a unit, by its kind and the way it moves.</summary>
    private static void AddMovementModules(BattleSceneUnit unit, Static.Unit data, float height, float width)
    {
        // The cast throws if a row of type Player was not built as a BattleSceneUnitPlayer. The
        // return keeps the AI modules below off the player.
        if (data.Type == UnitType.Player)
        {
            AddPlayerModules((BattleSceneUnitPlayer)unit, height, width);
            return;
        }
        // Pets pick the nearest enemy in their sphere; enemies always go for the player.
        BattleSceneUnitModuleTarget target = data.Type == UnitType.Pet
            ? Module<BattleSceneUnitModuleTargetPet>(unit, "target")
            : Module<BattleSceneUnitModuleTargetAi>(unit, "target");
        target.SphereCollider = VisionSphere(target.GameObject, data.Type == UnitType.Pet ? BattleSceneUnitModuleTargetPet.PetRange : BattleSceneUnitModuleTarget.DefaultRange);
        // The arms are tried in order, so Crawl wins whatever the AI name is. The suffix counts
        // only for walkers and is case-sensitive: a walker whose Ai ends in "_physic" gets the
        // physics mover, a flyer with the same name gets the plain graph.
        BattleSceneUnitModuleMovement move = data.MoveType switch
        {
            UnitMoveType.Crawl => Module<BattleSceneUnitModuleMovementWalls>(unit, "movement"),
            UnitMoveType.Walk when data.Ai.EndsWith("_physic", StringComparison.Ordinal) => Module<BattleSceneUnitModuleMovementGraphPhysicMove>(unit, "movement"),
            _ => Module<BattleSceneUnitModuleMovementGraph>(unit, "movement"),
        };
        if (move is BattleSceneUnitModuleMovementGraphPhysicMove)
        {
            AddSensors(unit, height, width);
            // It walks as a live body: upright and in the battle plane.
            unit.Rigidbody!.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        }
        if (data.MoveType == UnitMoveType.Crawl)
            move.RotateLerp = true;
        Module<BattleSceneUnitModuleAttackAi>(unit, "attack");
        // Casters show where a ranged shot will go while they take aim.
        if (data.Weapon.Any(id => WeaponProvider.Instance.GetItem(id) is { WeaponType: WeaponType.Range }))
        {
            // One ranged weapon is enough. An id whose item is null fails the pattern and is
            // passed over, and a unit without weapons gets no line.
            var line = AimLine(unit, height);
            var aim = line.GameObject.AddComponent<BattleSceneUnitTargetLine>();
            aim.Owner = unit;
            aim.Line = line;
        }
    }

    private static void AddPlayerModules(BattleSceneUnitPlayer unit, float height, float width)
    {
        // Build leaves each body kinematic and without gravity; the player's is switched here to
        // one driven by forces and contacts.
        var body = unit.Rigidbody!;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        var target = Module<BattleSceneUnitModuleTargetPlayer>(unit, "target");
        target.SphereCollider = VisionSphere(target.GameObject, 10f);
        target.VisionDependence = true;
        // Kept in a variable because the stair helper, aim line and jump burst made further down
        // are all handed to it.
        var move = Module<BattleSceneUnitModuleMovementInputPlayer>(unit, "movement");
        Module<BattleSceneUnitModuleInteraction>(unit, "interaction");
        AddSensors(unit, height, width);
        Module<BattleSceneUnitModuleAttackPlayer>(unit, "attack");
        var aim = Module<BattleSceneUnitModuleCustomAnimation>(unit, "custom_animation");
        // Aiming: a pivot at the shoulder turned toward the look point carries the gun's holder; without a
        // target the gun hangs in the hand.
        var pivot = Child(unit.CenterMass.GameObject, "aim_pivot", new Vector3(0f, 0.3f, 0f));
        // The pivot hangs from the centre of mass, at 0.55 of the height: for a height of 1.8 it
        // sits at 0.99 + 0.3 = 1.29 above the soles.
        aim.helperTransform = pivot.Transform;
        aim.rightShoulderTrans = unit.Animator?.FindBone("arm_r");
        var holder = Child(pivot, "weapon_holder", Vector3.Zero);
        aim.weaponTrans = holder.Transform;
        var aimed = Child(holder, "weapon_container_aim", new Vector3(0f, 0f, 0.35f));
        // Guns point along their own +x, the pivot looks along its +z.
        aimed.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        // Save the hand's container before replacing it. With these two lines swapped, both
        // properties would hold the aimed container and the one on the hand bone would be lost.
        unit.HandWeaponContainer = unit.WeaponContainer;
        unit.WeaponContainer = aimed.Transform;

        // The box is 2 high around a point 1 below the unit's origin, so its top is level with the
        // soles and it reaches 2 below them.
        var helper = Child(unit.GameObject, "stair_helper", new Vector3(0f, -1f, 0f));
        // Child copies the parent's layer, so a sensing object needs its own layer set after it is
        // made.
        helper.Layer = Layers.StairHelper;
        Kinematic(helper);
        var helperBox = helper.AddComponent<BoxCollider>();
        helperBox.IsTrigger = true;
        helperBox.Size = new Vector3(width + 1.2f, 2f, 1f);
        var stairHelper = helper.AddComponent<BattleSceneUnitPlayerStairHelper>();
        stairHelper.Collider = helperBox;
        stairHelper.InputPlayer = move;
        move.StairHelper = stairHelper;

        var pointer = new GameObject(unit.Runtime, "target_pointer", unit.Transform);
        var marker = pointer.AddComponent<BattleSceneUnitPlayerTargetPointer>();
        marker.TargetCanAttack = PointerMarker(pointer, "can_attack", _canAim);
        marker.TargetUnableToAttack = PointerMarker(pointer, "cannot_attack", _cannotAim);
        marker.Hide();
        unit.TargetPointer = marker;

        move.TargetLineRender = AimLine(unit, height);
        var burst = Child(unit.GameObject, "wall_jump_particle", new Vector3(0f, height * 0.4f, 0f));
        var particle = burst.AddComponent<ParticleSystem>();
        // Nothing is emitted until the system is played. The rate is 0 and looping is off, so each
        // play gives one burst of 12 at time 0, gone within 0.35 seconds.
        particle.PlayOnAwake = false;
        particle.Loop = false;
        particle.Duration = 0.1f;
        particle.RateOverTime = 0f;
        particle.Bursts.Add(new ParticleBurst(0f, 12));
        particle.StartLifetime = new FloatRange(0.2f, 0.35f);
        particle.StartSpeed = new FloatRange(1.5f, 3f);
        particle.StartSize = new FloatRange(0.06f, 0.14f);
        particle.StartColor = new Color(0.85f, 0.9f, 1f, 0.8f);
        particle.Shape = ParticleShape.Cone(60f, 0.1f);
        move.ReflectJumpParticle = particle;
    }

    /// <summary>Front, back and feet sensors: the front one on the side the body faces (+z locally).</summary>
    private static void AddSensors(BattleSceneUnit unit, float height, float width)
    {
        var sensors = Module<BattleSceneUnitModuleCollisions>(unit, "collisions");
        // For height 1.8 and width 0.6 the centre is at z 0.38 and the box covers 0.30 to 0.46,
        // starting right at the body's surface. Upwards it covers 0.45 to 1.35, clear of the
        // floor.
        sensors.RightView = Sensor(unit, "sensor_front", new Vector3(0f, height * 0.5f, width * 0.5f + 0.08f), new Vector3(0.3f, height * 0.5f, 0.16f));
        sensors.LeftView = Sensor(unit, "sensor_back", new Vector3(0f, height * 0.5f, -(width * 0.5f + 0.08f)), new Vector3(0.3f, height * 0.5f, 0.16f));
        // Spans 0.12 below the soles to 0.08 above them. At 0.7 of the body's width it stays
        // inside the body's sides, so a wall the unit leans on does not count as ground.
        sensors.MiddleView = Sensor(unit, "sensor_feet", new Vector3(0f, -0.02f, 0f), new Vector3(width * 0.7f, 0.2f, width * 0.7f));
    }

    private static BattleSceneUnitCollision Sensor(BattleSceneUnit unit, string name, Vector3 at, Vector3 size)
    {
        var go = Child(unit.GameObject, name, at);
        go.Layer = Layers.UnitEnvironmentVision;
        Kinematic(go);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go.AddComponent<BattleSceneUnitCollision>();
    }

    /// <summary>
    /// Works on the holder itself, not on a new child: it changes the holder's layer and adds a
    /// body and a sphere, so call it once per object.
    /// </summary>
    private static SphereCollider VisionSphere(GameObject holder, float radius)
    {
        holder.Layer = Layers.UnitTargetVision;
        Kinematic(holder);
        var sphere = holder.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        return sphere;
    }

    // A sensing trigger gets a body of its own, so its contacts stay with it instead of reaching the unit.
    private static void Kinematic(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>
    /// The line starts disabled and without points set; the component that receives it has to do
    /// both.
    /// </summary>
    private static LineRenderer AimLine(BattleSceneUnit unit, float height)
    {
        var go = Child(unit.GameObject, "aim_line", new Vector3(0f, height * 0.55f, 0f));
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.05f;
        line.EndWidth = 0.02f;
        line.StartColor = _aimLine;
        line.EndColor = _aimLine with { A = 0f };
        line.Enabled = false;
        return line;
    }

    /// <summary>
    /// Made without Child, so the unit's layer is not copied to the marker. The sphere is flattened
    /// along z into a disc, and unlit shading keeps its colour the same in any light.
    /// </summary>
    private static GameObject PointerMarker(GameObject pointer, string name, Color color)
    {
        var go = new GameObject(pointer.Runtime, name, pointer.Transform);
        go.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.05f);
        MeshRenderer.Create(go, PrimitiveType.Sphere, color, ShadingMode.Unlit);
        return go;
    }
}
