using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The sparks behind the level-up number: a one-shot particle burst far from every level, seen only
/// by its own camera, whose picture <see cref="RenderParticleUi"/> puts into the window.
/// </summary>
internal sealed class LevelUpBurst
{
    /// <summary>No level or unit uses this layer, so no other camera draws the sparks.</summary>
    public const int Layer = 30;

    private static readonly Vector3 _place = new(0f, -40_000f, 0f);

    private LevelUpBurst(RenderParticleUi render, ParticleSystem sparks)
    {
        Render = render;
        Sparks = sparks;
    }

    public RenderParticleUi Render { get; }

    public ParticleSystem Sparks { get; }

    /// <summary>Starts the burst again from its beginning; it runs on real time, as the game is paused under the window.</summary>
    public void Play()
    {
        Sparks.Stop(true);
        Sparks.Play();
    }

    public static LevelUpBurst Create(WindowBase window, RectTransform area)
    {
        var runtime = window.Runtime;
        var image = WindowLook.Rect(area.Transform, "Sparks", area.SizeDelta).GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, 0f);

        var rig = new GameObject(runtime, "LevelUpSparks", window.Transform) { Layer = Layer };
        rig.Transform.Position = _place;
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << Layer;
        camera.NearClip = 0.1f;
        camera.FarClip = 200f;
        var render = rig.AddComponent<RenderParticleUi>();
        render.ParticlesCamera = camera;
        render.TargetImage = image;

        var emitter = new GameObject(runtime, "Burst", rig.Transform) { Layer = Layer };
        emitter.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        var sparks = emitter.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.PlayOnAwake = false;
        sparks.UseUnscaledTime = true;
        sparks.Duration = 1.4f;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 110));
        sparks.Bursts.Add(new ParticleBurst(0.35f, 60));
        sparks.StartLifetime = new FloatRange(0.8f, 1.5f);
        sparks.StartSpeed = new FloatRange(160f, 380f);
        sparks.StartSize = new FloatRange(22f, 44f);
        sparks.StartColor = WindowLook.Accent;
        sparks.GravityModifier = 12f;
        sparks.Shape = ParticleShape.Sphere(20f);
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, new Color(1f, 0.95f, 0.7f, 0.9f)), (1f, new Color(1f, 0.8f, 0.4f, 0f)));
        sparks.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        sparks.MaxParticles = 300;
        render.SetRectTransform(area);
        return new LevelUpBurst(render, sparks);
    }
}
