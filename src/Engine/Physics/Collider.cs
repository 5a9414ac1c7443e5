using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Duskwater.Engine;

/// <summary>
/// Base of the physics colliders. A collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its own object or above it; without one it is static level geometry. Contact hooks of
/// components receive the other collider.
/// </summary>
/// <remarks>
/// The collider takes part in physics while it is enabled on an active object. Changes to its
/// shape, trigger flag or enabled flag take effect at the next physics step (queries see them at
/// once). Moving a static collider's transform moves it at the next step.
/// </remarks>
public abstract partial class Collider : Component
{
    private bool _isTrigger;
    private int _triggerGroup;

    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>Stable number used to order contact pairs; given when first registered.</summary>
    internal int PhysicsId;

    internal bool Registered;

    // Slots in the physics world's collider, placed and trigger lists, kept by those lists.
    internal int ColliderSlot = -1;
    internal int PlacedSlot = -1;
    internal int TriggerSlot = -1;

    /// <summary>Contact and trigger pairs this collider is in, so ending its pairs never scans all of them.</summary>
    internal readonly List<PhysicsWorld.ContactPair> Pairs = [];

    /// <summary>Queued for the next flush: rebind to the right body, and rebuild when <see cref="NeedsRebuild"/>.</summary>
    internal bool Dirty;

    internal bool NeedsRebuild;

    /// <summary>Attached (static or to a body) since the last change.</summary>
    internal bool Built;

    // Waiting for its shapes to look for pairs in the solver's tree again, after a change of layer.
    internal bool Relayered;

    /// <summary>The body the shapes are attached to now, or null while static or not built.</summary>
    internal Rigidbody? BoundBody;

    /// <summary>Own static Jitter body when not attached to a rigid body.</summary>
    internal RigidBody? StaticBody;

    internal long SyncedVersion = -1;

    /// <summary>Built as a trigger: the shapes are loose, on no Jitter body (see <see cref="IColliderShape.Loose"/>).</summary>
    internal bool LooseShapes;

    /// <summary>Where a loose trigger without a body was last put (its transform as of the last sync).</summary>
    internal Vector3 RestPosition;
    internal Quaternion RestRotation = Quaternion.Identity;

    /// <summary>Pose in the attached body's frame (or scale alone when static), as last built.</summary>
    internal Vector3 FramePosition;
    internal Quaternion FrameRotation = Quaternion.Identity;
    internal Vector3 FrameScale = Vector3.One;

    /// <summary>
    /// A trigger reports overlaps through the trigger hooks and never pushes anything. Changing it
    /// ends the collider's current contacts (exit hooks) and takes effect at the next step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (Registered)
                Runtime.Physics.OnColliderChanged(this, contactsEnd: true);
        }
    }

    /// <summary>
    /// Colliders sharing a non-zero group raise no trigger overlaps with one another; 0 (the default)
    /// pairs with everything. For a crowd whose members never care about each other's triggers: set it
    /// only where every listener on the collider's object (and its body's) ignores the others of the
    /// group. Solid contacts are unaffected. Takes effect at the next step; ended pairs raise exit.
    /// </summary>
    public int TriggerGroup
    {
        get => _triggerGroup;
        set
        {
            if (_triggerGroup == value)
                return;
            _triggerGroup = value;
            if (Registered)
                Runtime.Physics.RescanTriggers();
        }
    }

    /// <summary>
    /// The enabled rigid body on this object or above it that the collider moves with (from the
    /// next step, after a change of parent), or null for a static or disabled collider.
    /// </summary>
    public Rigidbody? AttachedRigidbody => Registered ? PhysicsWorld.FindBody(this) : null;

    /// <summary>True for shapes that give their body mass: solid boxes, spheres and capsules.</summary>
    internal virtual bool AddsMass => !IsTrigger;

    /// <summary>Marks the shape for rebuilding at the next step; call from property setters.</summary>
    protected void ShapeChanged()
    {
        if (Registered)
            Runtime.Physics.OnColliderChanged(this, contactsEnd: false);
    }

    /// <summary>
    /// Builds the Jitter shapes in a frame whose origin is <paramref name="position"/> and rotation
    /// <paramref name="rotation"/> relative to the body, scaled by <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Volume (mass at unit density) and centre in the same frame as <see cref="BuildShapes"/>.</summary>
    internal virtual (float Volume, Vector3 Centre) MassProperties(Vector3 position, Quaternion rotation, Vector3 scale) => (0f, position);

    /// <summary>
    /// Makes this collider stand in for a new one of its kind added in its place: it leaves the
    /// physics world (its pairs end), its shape, trigger flag and group return to a new collider's,
    /// and it comes back enabled under a new id, so pairs and query results order it as they would
    /// the new one. For pooled objects that would otherwise destroy a collider and add another at
    /// once; call it where the add would be, from the main thread, outside a physics step.
    /// </summary>
    public void Renew()
    {
        if (IsDestroyed)
            return;
        Enabled = false;
        if (Registered)
            Runtime.Physics.RemoveCollider(this);
        PhysicsId = 0;
        _isTrigger = false;
        _triggerGroup = 0;
        SyncedVersion = -1;
        RestPosition = default;
        RestRotation = Quaternion.Identity;
        FramePosition = default;
        FrameRotation = Quaternion.Identity;
        FrameScale = Vector3.One;
        ResetShape();
        Enabled = true;
    }

    /// <summary>The shape properties of a new collider of the kind.</summary>
    private protected abstract void ResetShape();

    protected sealed override void OnEnable() => Runtime.Physics.AddCollider(this);

    protected sealed override void OnDisable() => Runtime.Physics.RemoveCollider(this);
}
