/*
 * Builds animation controllers in code and hands them to animators. On Awake the component finds
 * or adds an Animator on its object and assigns the controller for its Kind. ControllerOf looks in
 * a static cache under a lock and calls Build on a miss, so objects of the same kind share one
 * controller and a change to it would reach them all.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Gives the animator on its object the controller of a level rig: the portal's four loops, the jump
/// pad's and the press's "Activate", the fire nozzle's flicker. Every clip moves the child "Pivot".
/// </summary>
public sealed class LevelAnimation : Component
{
    public const string Bone = "Pivot";
    public const string ActivateState = "Activate";

    private static readonly Dictionary<LevelAnimationKind, AnimatorController> _controllers = [];
    private static readonly Lock _controllersLock = new();

    /// <summary>
    /// Read once, in Awake, so it must be set before then; a later change leaves the animator as it
    /// is. Unset, it is PortalOpen, the enum's zero value.
    /// </summary>
    public LevelAnimationKind Kind { get; set; }

    protected override void Awake()
    {
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        animator.Controller = ControllerOf(Kind);
    }

    /// <summary>The shared controller of a kind; built once, never changed afterwards.</summary>
    public static AnimatorController ControllerOf(LevelAnimationKind kind)
    {
        // Building inside the lock stops two threads that ask for the same kind from each making a
        // controller, and guards the dictionary, which does not support concurrent writes.
        lock (_controllersLock)
        {
            if (!_controllers.TryGetValue(kind, out var controller))
                _controllers[kind] = controller = Build(kind);
            return controller;
        }
    }

    private static AnimatorController Build(LevelAnimationKind kind)
    {
        var controller = new AnimatorController("level_" + kind.ToString().ToLowerInvariant());
        var layer = controller.AddLayer("Base Layer");
        // There is no default case: a value outside the enum would give a controller whose layer
        // has no states.
        switch (kind)
        {
            case LevelAnimationKind.PortalOpen:
                // Keys are pairs of seconds and value. The last key shows the same pose as the
                // first, 360 degrees being a full turn, so the loop restarts without a jump.
                layer.DefaultState = layer.AddState("loop", new AnimationClip("portal_open", 1.2f, true)
                    .AddRotation(Bone, (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, 180f)), (1.2f, new Vector3(0f, 0f, 360f)))
                    .AddScale(Bone, (0f, Vector3.One), (0.6f, new Vector3(1.08f, 1.08f, 1f)), (1.2f, Vector3.One)));
                break;
            case LevelAnimationKind.PortalClosed:
                layer.DefaultState = layer.AddState("loop", new AnimationClip("portal_closed", 1.6f, true)
                    .AddScale(Bone, (0f, new Vector3(0.3f, 0.3f, 1f)), (0.8f, new Vector3(0.4f, 0.4f, 1f)), (1.6f, new Vector3(0.3f, 0.3f, 1f))));
                break;
            case LevelAnimationKind.PortalOpening:
                // Grows from 0.3, the scale at which the closed loop starts, to 1, where the open
                // loop starts, so the size carries over from clip to clip. The closing clip runs
                // the same scales backwards.
                layer.DefaultState = layer.AddState("opening", new AnimationClip("portal_opening", 0.5f)
                    .AddScale(Bone, (0f, new Vector3(0.3f, 0.3f, 1f)), (0.5f, Vector3.One))
                    .AddRotation(Bone, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, -270f))));
                break;
            case LevelAnimationKind.PortalClosing:
                layer.DefaultState = layer.AddState("closing", new AnimationClip("portal_closing", 0.5f)
                    .AddScale(Bone, (0f, Vector3.One), (0.5f, new Vector3(0.3f, 0.3f, 1f)))
                    .AddRotation(Bone, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 270f))));
                break;
            case LevelAnimationKind.JumpPad:
                layer.DefaultState = layer.AddState("idle", new AnimationClip("jump_pad_idle", 1f, true)
                    .AddPosition(Bone, (0f, Vector3.Zero), (1f, Vector3.Zero)));
                // This is not the default state and no transition to it is added here, so it has
                // to be played by name. It ends at zero, the idle pose.
                layer.AddState(ActivateState, new AnimationClip("jump_pad_activate", 0.4f)
                    .AddPosition(Bone, (0f, Vector3.Zero), (0.08f, new Vector3(0f, 0.35f, 0f)), (0.4f, Vector3.Zero)));
                break;
            // The stroke drops 1.6 units in 0.1 s, stays down until 0.3 s and is back up at 0.6 s.
            case LevelAnimationKind.Press:
                // The press is reset to play: its default state is the one stroke.
                layer.DefaultState = layer.AddState(ActivateState, new AnimationClip("press_activate", 0.6f)
                    .AddPosition(Bone, (0f, Vector3.Zero), (0.1f, new Vector3(0f, -1.6f, 0f)), (0.3f, new Vector3(0f, -1.6f, 0f)), (0.6f, Vector3.Zero)));
                break;
            case LevelAnimationKind.Fire:
                layer.DefaultState = layer.AddState("burn", new AnimationClip("fire_burn", 0.3f, true)
                    .AddScale(Bone, (0f, Vector3.One), (0.15f, new Vector3(1.15f, 1.3f, 1f)), (0.3f, Vector3.One)));
                break;
        }
        return controller;
    }
}
