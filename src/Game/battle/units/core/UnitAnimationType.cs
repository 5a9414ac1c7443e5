/*
 * Labels the clips listed in UnitAnimationData; an unset Type reads as Idle.
 */
namespace Duskwater.Ironvale;

public enum UnitAnimationType
{
    Idle = 0,
    Walk = 1,
    Run = 2,
    ClimbIdle = 3,
    ClimbUp = 4,
    ClimbDown = 5,
    AttackMelee1 = 6,
    AttackMelee2 = 7,
    AttackRange1 = 8,
    AttackRange2 = 9,
}
