namespace Duskwater.Ironvale;

/// <summary>Item and talent values by level, and the fire-rate damage factor of a weapon.</summary>
public static class WeaponHelper
{
    /// <summary>The improvement value of the level: the last value past the end, 0 without a row.</summary>
    public static float GetImprovementStat(Static.Item item, int level) => GetImprovementStat(item.Id, level);

    public static float GetImprovementStat(Static.Talent talent, int level) => GetImprovementStat(talent.Id, level);

    public static float GetImprovementStat(string id, int level) => ItemImprovementProvider.Instance.GetItemValueByLevel(id, level);

    /// <summary>The number of levels: the values of the improvement row, 0 without one.</summary>
    public static int GetMaxStatLevel(Static.Item item) => GetMaxStatLevel(item.Id);

    public static int GetMaxStatLevel(Static.Talent talent) => GetMaxStatLevel(talent.Id);

    public static int GetMaxStatLevel(string id) => ItemImprovementProvider.Instance.GetItem(id)?.Value.Length ?? 0;

    /// <summary>
    /// Scales a per-shot figure by fire rate and projectile count, so that bonuses per hit do not grow
    /// with fast or multi-projectile weapons. The cool-downs are compared exactly in single precision.
    /// An <see cref="Static.Weapon.AmmoCount"/> of 0 gives an infinite result.
    /// </summary>
    public static float GetDamageMultiplier(Static.Weapon weapon, float value)
    {
        var result = weapon.ShotCooldown switch
        {
            0.1f => value / 3f,
            0.2f => value / 1.5f,
            0.5f => value * 1.67f,
            _ => value,
        };
        return result / weapon.AmmoCount;
    }
}
