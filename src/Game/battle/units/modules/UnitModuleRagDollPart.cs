using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A body part of a unit's rag doll: bouncing walls read its last velocity and push it.</summary>
public class UnitModuleRagDollPart : Component
{
    private Rigidbody? _rigid;
    private Vector3 _velocity;

    /// <summary>The unit the part belongs to.</summary>
    public BattleSceneUnit? Owner;

    /// <summary>The part's last velocity (its body's, while it has one).</summary>
    public Vector3 Velocity => Body is { } body ? body.Velocity : _velocity;

    private Rigidbody? Body => IsAlive(_rigid) ? _rigid : _rigid = GetComponent<Rigidbody>();

    /// <summary>Adds the velocity to the part's body.</summary>
    public void Push(Vector3 velocity)
    {
        if (Body is { } body)
            body.Velocity += velocity;
        else
            _velocity += velocity;
    }
}
