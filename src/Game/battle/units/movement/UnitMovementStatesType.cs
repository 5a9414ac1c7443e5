namespace Duskwater.Ironvale;

/// <summary>The movement state flags every movement module keeps.</summary>
public enum UnitMovementStatesType
{
    IsIdle = 0,
    IsGrounded = 1,
    IsFalling = 2,
    IsClimbing = 3,
    IsSliding = 4,
}
