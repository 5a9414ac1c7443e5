using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One tick of the player's damage-over-time marks: a share of the unit's maximum health, by its kind.</summary>
internal static class PlayerHotDamage
{
    /// <summary>
    /// Deals the tick to <paramref name="unit"/> (number hidden) and shows it on <paramref name="textOn"/>;
    /// a unit of a kind without a multiplier takes 0.
    /// </summary>
    public static int Deal(BattleSceneUnit unit, float share, UnitTypeDamage kinds, GameObject textOn, Color color)
    {
        var multiplier = kinds.For(unit) ?? 0f;
        var damage = (int)(multiplier * share * unit.GetStat(StatType.HealthMax));
        unit.TakeDamage(damage, false);
        unit.Battle?.Get<IBattleTextView>()?.Initialize(textOn, damage.ToString(CultureInfo.InvariantCulture), color, 90f, 0f, true);
        return damage;
    }
}
