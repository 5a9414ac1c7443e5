using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One physics bone of a rag doll: inert and hidden from physics while the animator has the body.</summary>
public class UnitModuleRagDollPart : Component
{
    public BattleSceneUnit? Owner;
    public BattleSceneUnitModuleRagDoll? Doll;
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public CharacterJoint? Joint;
    public Vector3 StartPosition;
    public Vector3 StartRotation;
    public Vector3 Velocity;

    /// <summary>Makes the bone an inert kinematic body, back in its start pose when asked.</summary>
    public void ResetPart(bool withResetPosition)
    {
        if (Collider is not null)
            Collider.Enabled = false;
        if (Rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.DetectCollisions = false;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            body.Sleep();
        }
        if (withResetPosition)
        {
            Transform.LocalPosition = StartPosition;
            Transform.LocalEulerAngles = StartRotation;
        }
        if (Joint is not null)
            Joint.EnableCollision = false;
    }

    public void Push(Vector3 vel)
    {
        if (Rigidbody is { } body)
            body.Velocity += vel;
    }

    public void PushAll(Vector3 vel) => Doll?.Push(vel);

    /// <summary>Resets a jointed bone's joint and takes it out of physics; a bone with no joint is left alone.</summary>
    public void Destroy()
    {
        if (Joint is null)
            return;
        Joint.GameObject.SetActive(false);
        Joint.GameObject.SetActive(true);
        if (Rigidbody is not null)
            Rigidbody.IsKinematic = true;
        if (Collider is not null)
            Collider.Enabled = false;
    }

    protected override void Start()
    {
        StartPosition = Transform.LocalPosition;
        StartRotation = Transform.LocalEulerAngles;
    }

    // Walls read the velocity a live limb had before the contact. An inert bone's stays as it was
    // when it went inert, so the part leaves the physics pass until the doll goes live again: a crowd
    // of standing units would otherwise visit every bone of every unit each step.
    protected override void FixedUpdate()
    {
        Velocity = Rigidbody?.Velocity ?? Vector3.Zero;
        if (Rigidbody is not { IsKinematic: false })
            Enabled = false;
    }
}
