using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Gives a spawn point's appearance animator its one-shot clip: a dust puff spreading along the floor
/// for walkers and crawlers, a swirl of light for fliers. Each clip moves the child "Pivot" and ends at
/// zero size, so a played appearance leaves nothing behind; the spawner replays it by rebinding.
/// </summary>
public sealed class SpawnAppearAnimation : Component
{
    public const string Bone = "Pivot";
    public const float Seconds = 0.8f;

    private static readonly Lazy<AnimatorController> _ground = new(() => Build(true));
    private static readonly Lazy<AnimatorController> _fly = new(() => Build(false));

    /// <summary>True for the floor's dust puff, false for the fliers' swirl.</summary>
    public bool Ground { get; set; }

    /// <summary>The shared controller of a kind; built once, never changed afterwards.</summary>
    public static AnimatorController ControllerOf(bool ground) => ground ? _ground.Value : _fly.Value;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        animator.Controller = ControllerOf(Ground);
        foreach (var render in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            render.Sprite ??= LevelSprites.Light;
    }

    private static AnimatorController Build(bool ground)
    {
        var controller = new AnimatorController(ground ? "spawn_appear_ground" : "spawn_appear_fly");
        var layer = controller.AddLayer("Base Layer");
        var clip = ground
            ? new AnimationClip("spawn_appear_ground", Seconds)
                .AddScale(Bone, (0f, new Vector3(0.3f, 0.15f, 1f)), (0.3f, new Vector3(1.6f, 0.5f, 1f)), (Seconds, Vector3.Zero))
            : new AnimationClip("spawn_appear_fly", Seconds)
                .AddScale(Bone, (0f, Vector3.Zero), (0.35f, new Vector3(1.3f, 1.3f, 1f)), (Seconds, Vector3.Zero))
                .AddRotation(Bone, (0f, Vector3.Zero), (Seconds, new Vector3(0f, 0f, 360f)));
        layer.DefaultState = layer.AddState("appear", clip);
        return controller;
    }
}
