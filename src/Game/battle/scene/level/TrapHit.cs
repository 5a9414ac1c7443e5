using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The one hit of every trap: a random shove, then a share of the unit's maximum health by its type.</summary>
internal static class TrapHit
{
    public static void Hit(BattleSceneUnit unit, float push, float player, float normal, float special, float boss)
    {
        var random = unit.Battle?.Random;
        float Draw() => random is null ? push : random.Range(0.5f * push, 2f * push);
        unit.Push(new Vector3(Draw(), Draw(), Draw()), false);
        var share = unit.Data?.Type switch
        {
            UnitType.Normal => normal,
            UnitType.Player => player,
            UnitType.Special => special,
            UnitType.Boss => boss,
            _ => 0f,
        };
        if (share > 0f)
            unit.TakeDamage((int)(share * unit.GetStat(StatType.HealthMax)), true);
    }
}
