using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>What the bosses' shots share: the aim at the owner's target and the area hit.</summary>
internal static class BossShots
{
    /// <summary>From the owner's ability container toward its target's hit box; false (and the shot removed) without a target.</summary>
    public static bool AimAtTarget(BattleSceneEffect shot, BattleSceneMove? move, float speed)
    {
        var owner = shot.Owner;
        var target = owner?.GetModule<BattleSceneUnitModuleTarget>(false, false)?.Target;
        if (owner is null || target is null)
        {
            shot.Remove();
            return false;
        }
        shot.Transform.Position = owner.AbilityContainer.Position;
        if (move is null)
            return true;
        var d = target.Position - shot.Transform.Position;
        move.SetAttributes(speed, 0f, ObjectMoveType.Direction);
        move.SetDirection(d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitX);
        move.Activate();
        return true;
    }

    public static void HitArea(BattleSceneEffect shot, List<BattleSceneEntity> enemies, int damage)
    {
        _ = shot;
        foreach (var unit in enemies)
            unit.TakeDamage(damage, true);
    }
}
