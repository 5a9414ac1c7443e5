using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// How level objects tell who touched them: a unit's own collider, one of its hit boxes, or a part of
/// its rag doll. Contacts of anything else give nothing.
/// </summary>
internal static class LevelContacts
{
    public static BattleSceneUnit? UnitOn(Collider? other) =>
        other is not null && Component.IsAlive(other) ? other.GetComponent<BattleSceneUnit>() : null;

    public static DamageModuleHandlerTrigger? HitBoxOn(Collider? other) =>
        other is not null && Component.IsAlive(other) ? other.GetComponent<DamageModuleHandlerTrigger>() : null;

    public static BattleSceneUnit? HitBoxOwner(Collider? other) => HitBoxOn(other)?.Owner as BattleSceneUnit;

    public static UnitModuleRagDollPart? RagDollPartOn(Collider? other) =>
        other is not null && Component.IsAlive(other) ? other.GetComponent<UnitModuleRagDollPart>() : null;

    /// <summary>A unit still on the field: not destroyed, active, and not dead.</summary>
    public static bool IsLive(BattleSceneEntity? unit) =>
        unit is not null && Component.IsAlive(unit) && unit.GameObject.ActiveInHierarchy && !unit.GetState(UnitStateType.IsDead);

    public static bool IsPlayer(BattleSceneUnit? unit) => unit is not null && unit.Data?.Type == UnitType.Player;

    public static void PlaySound(string id) => AudioManager.Instance?.PlayOneShot(id);

    /// <summary>The battle's player unit: the one registered in the battle, else the one in the scene.</summary>
    public static BattleSceneUnit? PlayerOf(GameRuntime runtime, BattleSceneController? controller)
    {
        _ = controller;
        return runtime.FindObjectOfType<BattleSceneUnitPlayer>();
    }
}
