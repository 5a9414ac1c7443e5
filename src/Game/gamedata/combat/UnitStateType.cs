namespace Duskwater.Ironvale;

/// <summary>States a unit may be in; also the index of a unit's state flags.</summary>
public enum UnitStateType
{
    IsDead = 0,
    IsInvincible = 1,
    IsStunned = 2,
    IsBroken = 3,
}
