using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Duskwater.Engine;

/// <summary>
/// A ball-socket joint for rag dolls: holds this object's rigid body to <see cref="ConnectedBody"/>
/// (or to the world when that is null) at <see cref="Anchor"/>, and limits the twist around
/// <see cref="Axis"/> and the swing of that axis away from where it pointed when the joint was made.
/// </summary>
/// <remarks>
/// Needs an enabled <see cref="Rigidbody"/> on the same object. The joint is made at the next
/// physics step (or query) after it is enabled, and the pose at that moment is its rest pose;
/// disabling and enabling it again resets it. Changing the anchor, axes, limits or connected body
/// remakes it at the next step; <see cref="EnableCollision"/> changes take effect at the next step
/// without remaking it. Angles are in degrees.
/// </remarks>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _swingAxis = Vector3.UnitY;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;
    private float _swing1Limit = 40f;
    private float _swing2Limit = 40f;
    private bool _enableCollision;
    private bool _registered;

    internal readonly List<Constraint> Parts = [];
    internal RigidBody? Body1;
    internal RigidBody? Body2;
    internal bool Dirty;

    internal bool IsBuilt => Parts.Count > 0;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    /// <summary>The axis, in this object's local space, that <see cref="Swing1Limit"/> turns around; kept square to <see cref="Axis"/>.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set
        {
            _swingAxis = value;
            Changed();
        }
    }

    /// <summary>Lowest twist around the axis, -180 to 180.</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Highest twist around the axis, -180 to 180.</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Largest swing around <see cref="SwingAxis"/>, up to 179.</summary>
    public float Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            Changed();
        }
    }

    /// <summary>Largest swing around the third axis (square to both others), up to 179.</summary>
    public float Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            Changed();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other; off by default.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value)
                return;
            _enableCollision = value;
            if (_registered)
                Runtime.Physics.OnJointCollisionChanged(this);
        }
    }

    protected override void OnEnable()
    {
        _registered = true;
        Runtime.Physics.AddJoint(this);
    }

    protected override void OnDisable()
    {
        _registered = false;
        Runtime.Physics.RemoveJoint(this);
    }

    private void Changed()
    {
        if (_registered)
            Runtime.Physics.MarkJointDirty(this);
    }

    /// <summary>Creates the constraints at the current pose: the cone sits on <paramref name="body1"/> and limits <paramref name="body2"/>.</summary>
    internal void Build(World world, RigidBody body1, RigidBody body2)
    {
        var anchor = Transform.TransformPoint(_anchor);
        var axis = SafeNormal(Transform.TransformDirection(_axis), Vector3.UnitX);
        var swing = Transform.TransformDirection(_swingAxis);
        swing -= axis * Vector3.Dot(swing, axis);
        if (swing.LengthSquared() < 1e-8f)
            swing = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        swing = Vector3.Normalize(swing);
        // Swinging around the swing axis tilts the twist axis towards swing x axis.
        var reference = Vector3.Normalize(Vector3.Cross(swing, axis));

        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor);
        Parts.Add(socket);

        var low = Math.Clamp(MathF.Min(_lowTwistLimit, _highTwistLimit), -180f, 180f);
        var high = Math.Clamp(MathF.Max(_lowTwistLimit, _highTwistLimit), -180f, 180f);
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        Parts.Add(twist);

        var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(axis, reference, AngularLimit.FromDegree(0f, SwingLimit(_swing1Limit)), AngularLimit.FromDegree(0f, SwingLimit(_swing2Limit)));
        Parts.Add(cone);
    }

    // The cone cannot be shut completely or opened to a half turn; stay just inside.
    private static float SwingLimit(float degrees) => Math.Clamp(MathF.Abs(degrees), 0.5f, 179f);

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
