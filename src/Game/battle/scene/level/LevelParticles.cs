/*
 * Sets up particle systems from code in two ways. RegisterBlood stores one factory per blood
 * colour in the runtime's resources, and a splash is built only when its factory runs. A component
 * placed on an object instead configures that object's own ParticleSystem in Awake, adding one if
 * there is none, and leaves it stopped.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The particles of level objects: the three blood splashes a saw throws (registered as battle
/// particle templates under their ids) and the fire trap's flames (configured in place).
/// </summary>
public sealed class LevelParticles : Component
{
    public const string BloodRed = "saw_blood_red";
    public const string BloodGreen = "saw_blood_green";
    public const string BloodBlack = "saw_blood_black";

    private const string Folder = "Prefabs/BattleScene/particles/";

    /// <summary>Which look the particle system on this object takes.</summary>
    public LevelParticleKind Kind { get; set; }

    protected override void Awake()
    {
        var system = GetComponent<ParticleSystem>() ?? GameObject.AddComponent<ParticleSystem>();
        if (Kind == LevelParticleKind.Fire)
            Fire(system);
    }

    /// <summary>Registers the blood templates once per runtime.</summary>
    public static void RegisterBlood(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Register(runtime, BloodRed, new Color(0.7f, 0.04f, 0.05f));
        Register(runtime, BloodGreen, new Color(0.35f, 0.75f, 0.15f));
        Register(runtime, BloodBlack, new Color(0.12f, 0.12f, 0.14f));
    }

    private static void Register(GameRuntime runtime, string id, Color colour)
    {
        var path = Folder + id;
        // Lets RegisterBlood be called again on the same runtime: an id that already has a
        // template keeps it.
        if (runtime.Resources.HasTemplate(path))
            return;
        runtime.Resources.RegisterTemplate(path, (rt, parent) =>
        {
            var root = new GameObject(rt, id, parent);
            // Kept inactive while the components are added and set, so the object goes active only
            // once its values are in place.
            root.SetActive(false);
            var particle = root.AddComponent<BattleSceneParticle>();
            particle.Id = id;
            // Outlasts the longest droplet: the rate is zero, so all 14 come from the burst at 0
            // s, and they live at most 0.5 s.
            particle.Time = 0.6f;
            var system = root.AddComponent<ParticleSystem>();
            system.Loop = false;
            system.Duration = 0.1f;
            system.RateOverTime = 0f;
            system.Bursts.Add(new ParticleBurst(0f, 14));
            system.StartLifetime = new FloatRange(0.25f, 0.5f);
            system.StartSpeed = new FloatRange(3f, 6f);
            system.StartSize = new FloatRange(0.08f, 0.2f);
            system.StartColor = colour;
            system.GravityModifier = 1.2f;
            system.Shape = ParticleShape.Cone(40f, 0.05f);
            root.SetActive(true);
            return root;
        });
    }

    private static void Fire(ParticleSystem system)
    {
        system.PlayOnAwake = false;
        system.Loop = true;
        system.Duration = 1f;
        // With lifetimes of 0.25 to 0.45 s, 140 particles a second keep roughly 35 to 63 alive at
        // once.
        system.RateOverTime = 140f;
        system.StartLifetime = new FloatRange(0.25f, 0.45f);
        system.StartSpeed = new FloatRange(2.5f, 4f);
        system.StartSize = new FloatRange(0.3f, 0.6f);
        system.StartColor = new Color(1f, 0.55f, 0.12f);
        // Negative gravity makes the flames rise, where the blood's 1.2 pulls its droplets down.
        system.GravityModifier = -0.3f;
        system.Shape = ParticleShape.Cone(8f, 0.75f);
        // Yellow at the nozzle, red and fading at the tips.
        system.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 0.95f, 0.6f)), (0.5f, new Color(1f, 0.6f, 0.3f)), (1f, new Color(0.8f, 0.15f, 0.05f, 0f)));
        // Scales each particle over its life: one that starts at 0.6 ends at 0.18.
        system.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        // Together with PlayOnAwake being off, this leaves the fire out until other code plays the
        // system.
        system.Stop(true);
    }
}
