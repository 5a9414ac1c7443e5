using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

// The effects that work through the player's pets.
public static partial class EffectTemplates
{
    private static readonly Color _condencatorCyan = new(0.35f, 0.95f, 1f, 0.85f);

    private static readonly Row[] _petRows =
    [
        new(Player + "condencator", Condencator),
        new(Player + "drone_friend", go => Plain<BattleSceneEffectPlayerDroneFriend>(go)),
        new(Player + "drone_improvement", go => Plain<BattleSceneEffectPlayerDroneImprovement>(go)),
        new(Unit + "pet_medpack", Medpack),
    ];

    // A cyan ring with a faint disc at each pet, and sparks that crackle round it.
    private static BattleSceneEffect Condencator(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerCondencator>();
        effect.Area1 = CondencatorArea(go, "area_1");
        effect.Area2 = CondencatorArea(go, "area_2");
        return effect;
    }

    private static GameObject CondencatorArea(GameObject go, string name)
    {
        var area = EffectLooks.Child(go, name);
        // In front of the level's floors, which a pet guarding under a ceiling touches.
        var ring = EffectLooks.Ring(area, "ring", 2.2f);
        ring.Color = _condencatorCyan;
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -1.3f);
        EffectLooks.Disc(area, "glow", _shock.WithAlpha(0.2f), 1.9f).Transform.LocalPosition = new Vector3(0f, 0f, -1.25f);
        var sparks = EffectLooks.Stream(area, "sparks", _lightning, 12f, 1.2f, 0.08f, 0.35f);
        sparks.Transform.LocalPosition = new Vector3(0f, 0f, -1.3f);
        sparks.Shape = ParticleShape.Sphere(0.9f);
        sparks.GravityModifier = 0f;
        area.SetActive(false);
        return area;
    }

    // Green crosses rising from the healed master.
    private static BattleSceneEffect Medpack(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPetMedpackVampire>();
        var crosses = EffectLooks.Burst(go, "crosses", _healGreen, 10, 1.6f, 0.38f, 0.9f);
        crosses.PlayOnAwake = false;
        crosses.GravityModifier = -0.25f;
        crosses.Texture = EffectLooks.CrossTexture();
        crosses.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        effect.Particle = crosses;
        return effect;
    }
}
