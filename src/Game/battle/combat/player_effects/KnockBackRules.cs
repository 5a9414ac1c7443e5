namespace Duskwater.Ironvale;

/// <summary>Which enemies the kicks and stomps of the player's knock-back abilities may throw.</summary>
internal static class KnockBackRules
{
    /// <summary>An ordinary walking zombie: category Zombie, class Humanoid, type Normal.</summary>
    public static bool IsOrdinaryZombie(BattleSceneUnit unit) =>
        unit.Data is { Category: UnitCategoryType.Zombie, Class: UnitClassType.Humanoid, Type: UnitType.Normal };
}
