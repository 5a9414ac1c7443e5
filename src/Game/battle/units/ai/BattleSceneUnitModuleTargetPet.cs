namespace Duskwater.Ironvale;

/// <summary>
/// A pet's target module: enemy hit boxes entering its vision sphere (radius 15) are candidates, and every 0.5 s, the first time in its first frame, the nearest becomes the target.
/// The radius follows weapon changes, not later stat changes.
/// </summary>
public class BattleSceneUnitModuleTargetPet : BattleSceneUnitModuleTargetWeapon
{
    public const float SortPeriod = 0.5f;
    public const float PetRange = 15f;

    protected override float SortSeconds => SortPeriod;

    protected override float FirstSortDelay => 0f;

    protected override float RangeFor(BattleSceneWeapon weapon) => PetRange;
}
