using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A contact sensor: a trigger volume that counts the level geometry (solid and plain walls) touching
/// it. It stays grounded until every wall that entered has left.
/// </summary>
public sealed class BattleSceneUnitCollision : Component
{
    private int _collideCount;

    public bool IsGrounded { get; private set; }

    public int CollideCount => _collideCount;

    protected override void Awake()
    {
        IsGrounded = false;
        _collideCount = 0;
        GameObject.Layer = Layers.UnitEnvironmentVision;
        UnitPhysicsLayers.Apply(Runtime.Physics);
    }

    protected override void OnDisable()
    {
        IsGrounded = false;
        _collideCount = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsGround(other))
            return;
        IsGrounded = true;
        _collideCount++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsGround(other))
            return;
        _collideCount--;
        if (_collideCount < 1)
            IsGrounded = false;
    }

    private static bool IsGround(Collider other) => other.GameObject.Layer is Layers.WallSolid or Layers.Wall;
}
