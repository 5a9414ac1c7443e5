namespace Duskwater.Engine;

/// <summary>
/// Whether a rigid body is swept between steps so that fast bodies do not pass through thin
/// colliders. Every continuous mode sweeps the body; discrete tests it only where it ends up.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
