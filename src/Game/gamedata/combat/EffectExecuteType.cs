/*
 * Lists the triggers an effect row can name; EffectProvider.Import stores the choice in UseType,
 * which starts as Direct.
 */
namespace Duskwater.Ironvale;

/// <summary>When an effect acts.</summary>
public enum EffectExecuteType
{
    Direct = 0,
    Collide = 1,
    CollideEnemy = 2,
    CollideEnemyWall = 3,
    CollideEnemyWallSolidOnly = 4,
    CollideEnemyTrueWallFalse = 5,
    CollideEnemyFalseWallTrue = 6,
    CollideAmmo = 7,
    CollideTick = 8,
    Place = 9,
}
