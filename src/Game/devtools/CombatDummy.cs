/*
 * Builds a whole battle unit in code, so that arenas have something to shoot at or to arm. Create
 * first assembles the object tree while it is inactive and links the hit box's trigger to the
 * damage handler. Then it activates the object, initialises the unit and sets its stats. Callers
 * aim through HitBox, which reaches the same trigger by way of that handler.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A standing target for combat sandboxes and tests: a capsule body with one hit box (on the
/// DamageTrigger layer) whose hits lower its Health through the unit's damage handler.
/// </summary>
public sealed class CombatDummy : BattleSceneUnit
{
    public const string HitBoxName = "hitbox";

    public const float Height = 1.8f;

    /// <summary>A dummy built in code, initialised for the controller's battle, with the given health and team.</summary>
    public static CombatDummy Create(GameRuntime runtime, BattleSceneController? controller, string name, Vector3 position, float health, int team, Color color)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = new GameObject(runtime, name);
        // Stays inactive until the parts, modules and Data below are in place, so it goes active
        // only as a finished whole.
        go.SetActive(false);
        go.Transform.Position = position;
        go.Layer = Layers.Unit;
        var dummy = go.AddComponent<CombatDummy>();

        var centre = new GameObject(runtime, "centre", go.Transform);
        // The given position is the feet: with Height 1.8 the centre sits 0.9 above it.
        // CombatArena.Equip hangs the weapon from this transform.
        centre.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        dummy.CenterMass = centre.Transform;

        var body = new GameObject(runtime, "body", go.Transform);
        body.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        body.Transform.LocalScale = new Vector3(0.7f, Height * 0.5f, 0.7f);
        MeshRenderer.Create(body, PrimitiveType.Capsule, color);
        var outline = body.AddComponent<MeshOutline>();
        outline.Color = new Color(0.06f, 0.06f, 0.08f);
        dummy.PartsList.Add(body.AddComponent<BattleSceneUnitPart>());

        var hitBox = new GameObject(runtime, HitBoxName, go.Transform);
        hitBox.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, 0f);
        var capsule = hitBox.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = Height;
        var trigger = hitBox.AddComponent<DamageModuleHandlerTrigger>();
        trigger.EditorInitialize();

        var module = new GameObject(runtime, "damage", go.Transform).AddComponent<BattleSceneUnitDamageModuleHandler>();
        module.Triggers.Add(trigger);
        dummy.Modules.Add(module);
        // The row holds whole health only, so 99.5 becomes 99 here; the stats set after Initialize
        // carry the exact value.
        dummy.Data = new Static.Unit { Id = name, Model = name, Type = UnitType.Normal, Health = (int)health };
        go.SetActive(true);

        dummy.Initialize(controller, null);
        dummy.SetAvailableState(UnitStateType.IsDead, true);
        dummy.SetTeam(team);
        dummy.SetStat(StatType.HealthMax, health);
        dummy.SetStat(StatType.Health, health);
        dummy.SetStat(StatType.DamageMultiplier, 1f);
        return dummy;
    }

    /// <summary>
    /// Relies on the handler and trigger that Create adds.
    /// </summary>
    public DamageModuleHandlerTrigger HitBox => GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;
}
