using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

/// <summary>
/// Puts its object under physics: the colliders on this object and below it (down to the next
/// rigid body) move as one body. Dynamic bodies fall, are pushed and write their pose back to the
/// transform after each step; kinematic bodies move only where they are told and push dynamic
/// ones out of their way.
/// </summary>
/// <remarks>
/// The body exists while the component is enabled on an active object; settings made before that
/// are kept and applied when it appears. Setting the transform's position or rotation teleports
/// the body at the next step. Velocities read and write live values at any time; forces, torques
/// and <see cref="MovePosition"/> take effect at the next physics step. Angular values are in
/// radians per second.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _gravityScale = 1f;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = [];

    /// <summary>Built joints this body is a side of, so a change of its kind reaches its partners.</summary>
    internal readonly List<CharacterJoint> Joints = [];

    /// <summary>
    /// Kinematic with no collider and no dynamic joint partner: it affects nothing, so the steps leave
    /// it out and its Jitter pose goes stale until it is needed (see <see cref="PhysicsWorld.Repark"/>).
    /// </summary>
    internal bool Parked;

    // Slots in the physics world's body, live and dynamic lists, kept by those lists.
    internal int BodySlot = -1;
    internal int LiveSlot = -1;
    internal int DynamicSlot = -1;

    /// <summary>Centre of mass in the body's local frame, measured from the transform's origin.</summary>
    internal Vector3 CentreOfMass;

    internal bool MassDirty;
    internal long SyncedVersion = -1;

    /// <summary>The transform's version when the current step synced the body from it.</summary>
    internal long StepVersion = -1;

    /// <summary>The transform's version when the colliders on the body's own object were last checked.</summary>
    internal long OwnCollidersVersion = -1;

    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    /// <summary>Set when the step moved a kinematic body, so its pose is written back.</summary>
    internal bool KinematicMoved;
    internal Vector3 KinematicTarget;
    internal Quaternion KinematicTargetRotation;

    /// <summary>Whether the last step swept the body's path (it travelled far for its size).</summary>
    internal bool Sweeping;

    /// <summary>The thinnest solid shape's smallest width, and the farthest reach of any from the centre of mass.</summary>
    internal float Thinnest;
    internal float Reach;
    internal bool HasSolidShape;

    internal bool WasActive;
    internal Vector3 PreStepVelocity;

    /// <summary>The Jitter pose the step started from, restored when the solver leaves it non-finite.</summary>
    internal JVector PreStepPosition;
    internal JQuaternion PreStepOrientation = JQuaternion.Identity;

    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularImpulse;
    internal bool HasPendingForces;

    /// <summary>Mass in kilograms, independent of collider sizes; must be above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive finite number.");
            _mass = value;
            if (Body is not null)
                Runtime.Physics.MarkMassDirty(this);
        }
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; they move by <see cref="MovePosition"/> or by their transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            ClearPending();
            if (!value)
                Runtime.Physics.RejoinAtCurrentPose(this);
            Runtime.Physics.OnKinematicChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplyGravityFlag();
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 1 by default.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            ApplyGravityFlag();
        }
    }

    /// <summary>
    /// Off: the body's colliders touch nothing and raise no contacts or trigger overlaps (queries
    /// still find them). Turning it off ends current contacts at the next step.
    /// </summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
                return;
            _detectCollisions = value;
            if (Body is null)
                return;
            Runtime.Physics.RescanTriggers();
            if (!value)
                Runtime.Physics.DropContacts(this);
        }
    }

    /// <summary>World axes the body may not move along or turn around.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
                Body.AllowedMotion = AllowedMotion(value);
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            // The step turns the sweep on when the body moves far enough to need it.
            if (Body is not null && value == CollisionDetectionMode.Discrete)
                Body.EnableCcd = false;
        }
    }

    /// <summary>Linear velocity in world units per second. Writes to a kinematic body are ignored.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            if (!Finite(value, "velocity"))
                return;
            _velocity = value;
            if (Body is not null && !_isKinematic)
                Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second around world axes. Writes to a kinematic body are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            if (!Finite(value, "angular velocity"))
                return;
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
                Body.AngularVelocity = value;
        }
    }

    /// <summary>World position of the object's origin (the transform's while it was moved by hand since the last step); setting it teleports the body and the transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null || Transform.Version != SyncedVersion ? Transform.Position : (Vector3)Body.Position - Vector3.Transform(CentreOfMass, Body.Orientation);
        set
        {
            Transform.Position = value;
            Runtime.Physics.Teleport(this);
        }
    }

    /// <summary>World rotation; setting it teleports the body and the transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null || Transform.Version != SyncedVersion ? Transform.Rotation : Body.Orientation;
        set
        {
            Transform.Rotation = value;
            Runtime.Physics.Teleport(this);
        }
    }

    private bool _reportedNonFinite;

    /// <summary>
    /// A NaN or infinite write would poison the solver and every body it touches, so it is refused;
    /// the first refusal on a body names it in the log.
    /// </summary>
    internal bool Finite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            return true;
        ReportNonFinite($"{what} {value}");
        return false;
    }

    /// <summary>Logs the first refusal on this body.</summary>
    internal void ReportNonFinite(string what)
    {
        if (_reportedNonFinite)
            return;
        _reportedNonFinite = true;
        Log.Error($"Rigidbody on '{Name}' refused a non-finite {what}.");
    }

    /// <summary>True while the body rests and is skipped by the solver; it wakes when touched, pushed or moved.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>
    /// Moves the object's origin to <paramref name="position"/> during the next physics step. A
    /// kinematic body travels there, pushing dynamic bodies on the way; a dynamic body is placed
    /// there keeping its velocity. Call from the physics-step hook; the last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, "move target"))
            return;
        HasMovePosition = true;
        MovePositionTarget = position;
        if (Parked)
            Runtime.Physics.Repark(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
        if (Parked)
            Runtime.Physics.Repark(this);
    }

    /// <summary>Adds a world-space force to a dynamic body for the next step and wakes it. Ignored on kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Finite(force, "force"))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            case ForceMode.VelocityChange:
                PendingVelocityChange += force;
                break;
        }
        HasPendingForces = true;
    }

    /// <summary>Adds a world-space torque to a dynamic body for the next step and wakes it. Ignored on kinematic bodies.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Finite(torque, "torque"))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
        }
        HasPendingForces = true;
    }

    /// <summary>Like <see cref="AddTorque"/> with the torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Stops the body and puts it to sleep at the next step; it stays until touched, pushed, moved or woken.</summary>
    public void Sleep()
    {
        if (Body is null)
            return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    protected override void OnEnable() => Runtime.Physics.AddBody(this);

    protected override void OnDisable() => Runtime.Physics.RemoveBody(this);

    /// <summary>Copies the settings onto a new Jitter body.</summary>
    internal void ApplySettings(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = AllowedMotion(_constraints);
        body.EnableCcd = false;
        body.AffectedByGravity = _useGravity && _gravityScale == 1f;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Keeps the last velocities so a body switched off and on again resumes them.</summary>
    internal void KeepVelocities()
    {
        if (Body is null)
            return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    internal void ClearPending()
    {
        PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = Vector3.Zero;
        HasPendingForces = false;
    }

    /// <summary>Gravity other than the world's plain pull is added by the facade each step.</summary>
    internal bool NeedsScaledGravity => _useGravity && _gravityScale != 1f && !_isKinematic;

    private void ApplyGravityFlag()
    {
        if (Body is not null)
            Body.AffectedByGravity = _useGravity && _gravityScale == 1f;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
