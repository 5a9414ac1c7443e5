namespace Duskwater.Ironvale;

/// <summary>
/// The player's unit's target module: enemy hit boxes entering its vision sphere (the weapon's range plus the ShotRange stat) are candidates, and every 0.25 s, the first time 0.5 s after creation, the nearest becomes the target.
/// The radius follows weapon changes, not later stat changes.
/// </summary>
public class BattleSceneUnitModuleTargetPlayer : BattleSceneUnitModuleTargetWeapon
{
    public const float SortPeriod = 0.25f;

    protected override float SortSeconds => SortPeriod;

    protected override float FirstSortDelay => 0.5f;

    protected override float RangeFor(BattleSceneWeapon weapon) =>
        weapon.Data is { } data ? data.Range + (OwnerUnit?.GetStat(StatType.ShotRange) ?? 0f) : Range;
}
