namespace Duskwater.Ironvale;

/// <summary>Sorting orders of battle objects within the sorting layer "Field" (higher draws later).</summary>
public enum SortLayersType
{
    UnitPlayer = 30,
    UnitEnemy = 35,
    Walls = 50,
    Stair = 60,
    UnitOnStair = 65,
    Jump = 70,
    Effects = 78,
    MaskZombieAppear = 80,
    UnitEnemyAppear = 81,
    Ammo = 90,
}
