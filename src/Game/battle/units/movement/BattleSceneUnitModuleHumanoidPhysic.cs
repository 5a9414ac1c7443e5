/*
 * Drives the assigned rigid body with 2D vectors in the battle plane; while none is assigned, both
 * calls do nothing.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A thin wrapper of a unit's body and collider (template data).</summary>
public class BattleSceneUnitModuleHumanoidPhysic : BattleSceneUnitModule
{
    private Rigidbody? _rigid;
    private Collider? _collider;

    public Rigidbody? RigidBody { get => _rigid; set => _rigid = value; }

    public Collider? Collider { get => _collider; set => _collider = value; }

    /// <summary>
    /// Replaces the whole velocity, so falling speed and drift in depth are lost too.
    /// </summary>
    public void SetVelocity(Vector2 vec)
    {
        if (_rigid is not null)
            _rigid.Velocity = new Vector3(vec.X, vec.Y, 0f);
    }

    /// <summary>
    /// The push has no z part, so it adds no motion in depth.
    /// </summary>
    public void AddForce(Vector2 push) => _rigid?.AddForce(new Vector3(push.X, push.Y, 0f));
}
