/*
 * Builds a unit's animator controller in code: one layer with the common states, plus a state for
 * each attack animation named by the unit's row or, for the player, by the weapon list.
 * BuildController first collects the bones the body has, then passes that set to small clip
 * makers, which chain their keys through Clip so that curves for absent bones are dropped. Swing,
 * Roll and Y turn plain degrees into the Euler vectors the keys take. Bones and states are tied
 * together by name only, so a string changed here must change wherever else it is used.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class UnitTemplates
{
    /// <summary>The states every unit's controller carries; the unit Parts play them by name.</summary>
    public static readonly string[] StateNames =
    [
        "idle", "move", "jump", "fly", "wall_jump", "slide", "climb_idle", "climb_up", "climb_down",
        "take_damage", "take_damage1", "appear", "death", "stand_up_from_back_3",
    ];

    /// <summary>The parameters every unit's controller carries.</summary>
    public static readonly (string Name, AnimatorParameterType Type)[] ParameterNames =
    [
        ("MoveSpeed", AnimatorParameterType.Float),
        ("JumpProgress", AnimatorParameterType.Float),
        ("IsGround", AnimatorParameterType.Bool),
        ("Aim", AnimatorParameterType.Bool),
        ("Combat", AnimatorParameterType.Bool),
        ("Direction", AnimatorParameterType.Int),
    ];

    /// <summary>
    /// A controller with the common states, the row's weapon and ability animations and, for the
    /// player's sets, every player weapon's animation; <paramref name="hold"/> names the player's set.
    /// </summary>
    private static AnimatorController BuildController(string name, Static.Unit? data, BodyPlan plan, string? hold)
    {
        // The bones a clip may move. Pieces that share a bone fold into one entry, and the ordinal
        // comparer means a name must match exactly, case included.
        var bones = new HashSet<string>(plan.Pieces.Select(p => p.Bone), StringComparer.Ordinal);
        // Adds a flier's wings so that Fly's wing curves pass Clip's filter even when the plan has
        // no wing pieces. A null row, a pet or the worm plan gets nothing added.
        if (data is { MoveType: UnitMoveType.Fly, Type: not UnitType.Pet } && plan != BodyPlan.Worm)
            bones.UnionWith(["wing_l", "wing_r"]);
        var controller = new AnimatorController(hold is null ? name : name);
        foreach (var (parameter, type) in ParameterNames)
            controller.AddParameter(parameter, type);
        // The player's sets run the IK pass its aiming drives.
        var layer = controller.AddLayer("Base Layer", 1f, ikPass: hold is not null);
        // The angle at which the right arm is held: -25 for the shotgun set, -70 for any other
        // hold. Without a hold it goes unused, and Idle and Move receive 0 instead.
        var aimed = hold == "shotgun" ? -25f : -70f;
        // These fourteen common states repeat the entries of StateNames by hand; nothing compares
        // the two, so change them together.
        layer.AddState("idle", Idle(bones, hold is null ? 0f : aimed));
        layer.AddState("move", Move(bones, hold is null ? 0f : aimed));
        layer.AddState("jump", Pose(bones, "jump", 0.5f, false, legs: 35f, arms: -40f));
        layer.AddState("fly", Fly(bones));
        layer.AddState("wall_jump", Pose(bones, "wall_jump", 0.4f, false, legs: -30f, arms: 60f));
        layer.AddState("slide", Pose(bones, "slide", 0.6f, true, legs: 40f, arms: 20f, lean: -15f));
        layer.AddState("climb_idle", Pose(bones, "climb_idle", 1f, true, legs: 10f, arms: 150f));
        layer.AddState("climb_up", Climb(bones, "climb_up", 1f));
        layer.AddState("climb_down", Climb(bones, "climb_down", -1f));
        layer.AddState("take_damage", Hurt(bones, "take_damage", 12f));
        layer.AddState("take_damage1", Hurt(bones, "take_damage1", -12f));
        layer.AddState("appear", Appear(bones));
        layer.AddState("death", Death(bones, plan));
        layer.AddState("stand_up_from_back_3", StandUp(bones));
        // A set, because weapons, abilities and effects may name the same animation, which must
        // become one state.
        var attacks = new HashSet<string>(StringComparer.Ordinal);
        if (data is not null)
        {
            // An id with no item, or an item whose animation is null or empty, fails the pattern
            // and adds nothing.
            foreach (var id in data.Weapon)
                if (WeaponProvider.Instance.GetItem(id)?.Animation is { Length: > 0 } animation)
                    attacks.Add(animation);
            foreach (var id in data.Abilities)
            {
                // An unknown ability id is skipped whole, its effect's animation included.
                if (AbilityProvider.Instance.GetItem(id) is not { } ability)
                    continue;
                if (ability.Animation.Length > 0)
                    attacks.Add(ability.Animation);
                // Some effects play an animation of their own on the unit that uses them.
                if (EffectTemplates.OwnerAnimation(ability.UseEffect) is { } played)
                    attacks.Add(played);
            }
        }
        // Added before the attack names become states, so a weapon or ability that also names the
        // kick finds this clip in place and does not get the generic Attack.
        if (hold is not null)
            layer.AddState(BattleSceneEffectPlayerSparta.KickAnimation, Kick(bones));
        // Goes through the whole weapon list, not the row's own weapons, and so works for a null
        // row too.
        if (hold is not null)
            foreach (var weapon in WeaponProvider.Instance.ItemList)
                if (weapon.Animation.Length > 0)
                    attacks.Add(weapon.Animation);
        // A name already on the layer keeps its clip: an ability whose animation is "jump" plays
        // the pose added above, and no second state is made.
        foreach (var attack in attacks)
            if (layer.FindState(attack) is null)
                layer.AddState(attack, Attack(bones, attack));
        layer.DefaultState = layer.FindState("idle");
        return controller;
    }

    /// <summary>A clip builder that keeps only the curves of bones the body has (a drone has no legs to swing).</summary>
    private sealed class Clip(string name, float length, bool loop, HashSet<string> bones)
    {
        public AnimationClip Value { get; } = new(name, length, loop);

        /// <summary>
        /// A missing bone is skipped in silence, so a misspelt name shows only as a limb that never
        /// moves, not as an error.
        /// </summary>
        public Clip AddRotation(string bone, params (float Time, Vector3 EulerDegrees)[] keys)
        {
            if (bones.Contains(bone))
                Value.AddRotation(bone, keys);
            return this;
        }

        public Clip AddPosition(string bone, params (float Time, Vector3 Value)[] keys)
        {
            if (bones.Contains(bone))
                Value.AddPosition(bone, keys);
            return this;
        }

        public Clip AddScale(string bone, params (float Time, Vector3 Value)[] keys)
        {
            if (bones.Contains(bone))
                Value.AddScale(bone, keys);
            return this;
        }
    }

    // Bodies face local +z (the unit's forward), so limbs swing about local x: positive swings forward.
    private static Vector3 Swing(float degrees) => new(-degrees, 0f, 0f);

    // Wings flap about the body's forward axis.
    private static Vector3 Roll(float degrees) => new(0f, 0f, degrees);

    private static Vector3 Y(float degrees) => new(0f, degrees, 0f);

    /// <summary>
    /// The first and last keys are equal, so the loop has no jump. Halfway through, the spine sinks
    /// from 0.1 to 0.085 and the head nods 3 degrees, while arm_r stays at the aim angle.
    /// </summary>
    private static AnimationClip Idle(HashSet<string> bones, float aim) => new Clip("idle", 1.6f, true, bones)
        .AddPosition("spine", (0f, new(0f, 0.1f, 0f)), (0.8f, new(0f, 0.085f, 0f)), (1.6f, new(0f, 0.1f, 0f)))
        .AddRotation("arm_r", (0f, Swing(aim)), (1.6f, Swing(aim)))
        .AddRotation("head", (0f, Swing(0f)), (0.8f, Swing(3f)), (1.6f, Swing(0f))).Value;

    /// <summary>
    /// Each arm swings against the leg on its side: at time 0 leg_l is at 30 and arm_l at -25. A
    /// non-zero aim freezes arm_r at that angle; exactly 0 lets it swing. The hips rise twice a
    /// cycle, at 0.15 and 0.45, when the legs pass each other.
    /// </summary>
    private static AnimationClip Move(HashSet<string> bones, float aim) => new Clip("move", 0.6f, true, bones)
        .AddRotation("leg_l", (0f, Swing(30f)), (0.3f, Swing(-30f)), (0.6f, Swing(30f)))
        .AddRotation("leg_r", (0f, Swing(-30f)), (0.3f, Swing(30f)), (0.6f, Swing(-30f)))
        .AddRotation("arm_l", (0f, Swing(-25f)), (0.3f, Swing(25f)), (0.6f, Swing(-25f)))
        .AddRotation("arm_r", (0f, Swing(aim == 0f ? 25f : aim)), (0.3f, Swing(aim == 0f ? -25f : aim)), (0.6f, Swing(aim == 0f ? 25f : aim)))
        .AddPosition("hips", (0f, new(0f, 0.95f, 0f)), (0.15f, new(0f, 1f, 0f)), (0.3f, new(0f, 0.95f, 0f)), (0.45f, new(0f, 1f, 0f)), (0.6f, new(0f, 0.95f, 0f))).Value;

    /// <summary>
    /// Holds one posture: both keys of a curve are equal, so the length changes only the clip's
    /// duration. The right leg takes half the angle with the opposite sign: legs of 35 puts leg_l
    /// at 35 and leg_r at -17.5.
    /// </summary>
    private static AnimationClip Pose(HashSet<string> bones, string name, float length, bool loop, float legs, float arms, float lean = 0f) => new Clip(name, length, loop, bones)
        .AddRotation("leg_l", (0f, Swing(legs)), (length, Swing(legs)))
        .AddRotation("leg_r", (0f, Swing(-legs * 0.5f)), (length, Swing(-legs * 0.5f)))
        .AddRotation("arm_l", (0f, Swing(arms)), (length, Swing(arms)))
        .AddRotation("arm_r", (0f, Swing(arms)), (length, Swing(arms)))
        .AddRotation("spine", (0f, Swing(lean)), (length, Swing(lean))).Value;

    /// <summary>
    /// The wings roll with opposite signs, so they rise and fall together. The last arm_l key, 360,
    /// is the same orientation as 0, so the loop closes without a snap.
    /// </summary>
    private static AnimationClip Fly(HashSet<string> bones) => new Clip("fly", 0.3f, true, bones)
        .AddRotation("wing_l", (0f, Roll(35f)), (0.15f, Roll(-35f)), (0.3f, Roll(35f)))
        .AddRotation("wing_r", (0f, Roll(-35f)), (0.15f, Roll(35f)), (0.3f, Roll(-35f)))
        .AddRotation("arm_l", (0f, Y(0f)), (0.15f, Y(180f)), (0.3f, Y(360f)))
        .AddPosition("hips", (0f, new(0f, 1f, 0f)), (0.15f, new(0f, 1.05f, 0f)), (0.3f, new(0f, 1f, 0f))).Value;

    /// <summary>
    /// The way is 1 for up and -1 for down, and it flips only the legs, which swing to 20 or -20.
    /// The arms alternate between 150 and 120 in both directions.
    /// </summary>
    private static AnimationClip Climb(HashSet<string> bones, string name, float way) => new Clip(name, 0.8f, true, bones)
        .AddRotation("arm_l", (0f, Swing(150f)), (0.4f, Swing(120f)), (0.8f, Swing(150f)))
        .AddRotation("arm_r", (0f, Swing(120f)), (0.4f, Swing(150f)), (0.8f, Swing(120f)))
        .AddRotation("leg_l", (0f, Swing(20f * way)), (0.4f, Swing(0f)), (0.8f, Swing(20f * way)))
        .AddRotation("leg_r", (0f, Swing(0f)), (0.4f, Swing(20f * way)), (0.8f, Swing(0f))).Value;

    /// <summary>
    /// The lean is the peak angle, reached at 0.1; its sign is what sets the two hit clips apart.
    /// Both curves return to 0.
    /// </summary>
    private static AnimationClip Hurt(HashSet<string> bones, string name, float lean) => new Clip(name, 0.3f, false, bones)
        .AddRotation("spine", (0f, Swing(0f)), (0.1f, Swing(lean)), (0.3f, Swing(0f)))
        .AddRotation("head", (0f, Swing(0f)), (0.1f, Swing(lean)), (0.3f, Swing(0f))).Value;

    /// <summary>
    /// Overshoots to 1.1 before settling, and must end on exactly 1 or the body would finish at the
    /// wrong size.
    /// </summary>
    private static AnimationClip Appear(HashSet<string> bones) => new Clip("appear", 0.6f, false, bones)
        .AddScale("hips", (0f, new(0.2f, 0.2f, 0.2f)), (0.45f, new(1.1f, 1.1f, 1.1f)), (0.6f, Vector3.One)).Value;

    /// <summary>
    /// The fall starts from the first piece of the plan, so the list must not be empty and the hips
    /// should lead it. The final height follows the body's width, so thick bodies lie higher: a
    /// Width of 0.4 passes 0.12 and rests at 0.1.
    /// </summary>
    private static AnimationClip Death(HashSet<string> bones, BodyPlan plan) => new Clip("death", 0.7f, false, bones)
        .AddRotation("hips", (0f, Swing(0f)), (0.5f, Swing(85f)), (0.7f, Swing(90f)))
        .AddPosition("hips", (0f, Forward(plan.Pieces[0].Position)), (0.5f, new(0f, plan.Width * 0.3f, -0.2f)), (0.7f, new(0f, plan.Width * 0.25f, -0.25f))).Value;

    /// <summary>
    /// Starts at the angle (90) and depth (-0.25) where Death ends, but at a fixed height of 0.2,
    /// and finishes at 0.95, where Move's hips start.
    /// </summary>
    private static AnimationClip StandUp(HashSet<string> bones) => new Clip("stand_up_from_back_3", 1f, false, bones)
        .AddRotation("hips", (0f, Swing(90f)), (0.7f, Swing(10f)), (1f, Swing(0f)))
        .AddPosition("hips", (0f, new(0f, 0.2f, -0.25f)), (1f, new(0f, 0.95f, 0f))).Value;

    // A front kick: the right leg snaps up while the body leans back, then everything comes home.
    private static AnimationClip Kick(HashSet<string> bones) => new Clip(BattleSceneEffectPlayerSparta.KickAnimation, 0.5f, false, bones)
        .AddRotation("leg_r", (0f, Swing(0f)), (0.12f, Swing(95f)), (0.3f, Swing(80f)), (0.5f, Swing(0f)))
        .AddRotation("leg_l", (0f, Swing(0f)), (0.12f, Swing(-10f)), (0.5f, Swing(0f)))
        .AddRotation("spine", (0f, Swing(0f)), (0.12f, Swing(-18f)), (0.5f, Swing(0f)))
        .AddRotation("arm_l", (0f, Swing(0f)), (0.12f, Swing(40f)), (0.5f, Swing(0f)))
        .AddPosition("hips", (0f, new(0f, 0.95f, 0f)), (0.12f, new(0f, 1.02f, 0f)), (0.5f, new(0f, 0.95f, 0f))).Value;

    /// <summary>
    /// The same motion for every attack; only the clip's name differs. The arm jolts 10 degrees
    /// from -90 and returns to -90, not to rest, so lowering it is left to the state that follows.
    /// </summary>
    private static AnimationClip Attack(HashSet<string> bones, string name) => new Clip(name, 0.4f, false, bones)
        .AddRotation("arm_r", (0f, Swing(-90f)), (0.1f, Swing(-80f)), (0.4f, Swing(-90f)))
        .AddRotation("spine", (0f, Swing(0f)), (0.1f, Swing(4f)), (0.4f, Swing(0f))).Value;
}
