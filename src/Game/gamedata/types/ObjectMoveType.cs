namespace Duskwater.Ironvale;

/// <summary>How ammo and effects move.</summary>
public enum ObjectMoveType
{
    Instant = 0,
    Direction = 1,
    Target = 2,
    Trajectory = 3,
    RoundTrajectory = 4,
    RandomDirection = 5,
    Sinus = 6,
}
