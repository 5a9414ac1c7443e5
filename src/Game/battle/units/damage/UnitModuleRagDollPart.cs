using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One physics bone of a rag doll: its body is out of physics while the animator has the unit.</summary>
public class UnitModuleRagDollPart : Component
{
    /// <summary>
    /// The farthest a bone may move in a step without a sweep. The level's thinnest blocking wall is 0.3
    /// thick: a shorter step can neither jump it nor sink past its middle, so the contact still pushes the
    /// bone back out on the side it came from. Sweeps cost a pass over every neighbour, in a crowd many.
    /// </summary>
    public const float SafeStep = 0.12f;

    /// <summary>A bone counts as lying still below this speed, at its centre and at its far end.</summary>
    public const float SettleSpeed = 0.25f;

    /// <summary>How long every bone of the doll must lie still before the doll is put to sleep.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>
    /// How far under the level's lowest cells a bone has fallen for good: out of sight under any view of the
    /// level, and never coming back, as nothing is down there to land on.
    /// </summary>
    public const float LostDepth = 20f;

    private float _reach = -1f;
    private float _stillFor;

    public BattleSceneUnit? Owner;
    public BattleSceneUnitModuleRagDoll? Doll;
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public CharacterJoint? Joint;
    public Vector3 StartPosition;
    public Vector3 StartRotation;
    public Vector3 Velocity;

    /// <summary>Makes the bone an inert kinematic body, taken out of physics, back in its start pose when asked.</summary>
    public void ResetPart(bool withResetPosition)
    {
        // The joint goes before its body, so it is not left waiting to be rebuilt on a body that is gone.
        if (Joint is not null)
            Joint.Enabled = false;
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
            // Out of the physics world until the doll is used: the animator moves the bone every frame,
            // and a body there would be moved along with it for nothing.
            body.Enabled = false;
        }
        _stillFor = 0f;
        if (withResetPosition)
        {
            Transform.LocalPosition = StartPosition;
            Transform.LocalEulerAngles = StartRotation;
        }
        if (Joint is not null)
            Joint.EnableCollision = false;
    }

    /// <summary>Time the bone has lain still while simulated; 0 when it moves, sleeps or is kinematic.</summary>
    public float StillFor => _stillFor;

    public void Push(Vector3 vel)
    {
        if (Rigidbody is { } body)
        {
            body.Velocity += vel;
            // A doll put to sleep must take the blow.
            if (!body.IsKinematic)
                body.WakeUp();
        }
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
        var body = Rigidbody;
        Velocity = body?.Velocity ?? Vector3.Zero;
        if (body is null || body.IsKinematic || body.IsSleeping)
        {
            _stillFor = 0f;
            if (body is not { IsKinematic: false })
                Enabled = false;
            return;
        }
        if (IsLost(Transform.Position.Y))
        {
            // Off the level, falling for ever: the whole doll stops where it is until the unit stands up or goes.
            Doll?.Deactivate(false);
            return;
        }
        var dt = Runtime.Clock.FixedDeltaTime;
        var speed = Velocity.Length();
        var tip = speed + body.AngularVelocity.Length() * Reach();
        var travel = (tip + Runtime.Physics.Gravity.Length() * dt) * dt;
        // Swept only while fast; the off limit is lower, so a bone near it does not switch every step.
        var sweeps = body.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        if (sweeps && travel < SafeStep * 0.5f)
            body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
        else if (!sweeps && travel > SafeStep)
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        _stillFor = tip < SettleSpeed ? _stillFor + dt : 0f;
        if (_stillFor >= SettleSeconds)
            Doll?.SleepIfSettled();
    }

    private bool IsLost(float y)
    {
        if (Owner?.Grid is not { GraphsOriginal: not null } builder)
            return false;
        var (_, row) = builder.ToCoordinates(new Vector3(0f, y, 0f));
        return row * builder.StepSize < -LostDepth;
    }

    /// <summary>How far the bone's box reaches from the bone, so a spin counts at its far end.</summary>
    private float Reach()
    {
        if (_reach < 0f)
            _reach = Collider is BoxCollider box ? (box.Center * Transform.LossyScale).Length() + (box.Size * Transform.LossyScale).Length() * 0.5f : 0f;
        return _reach;
    }
}
