/*
 * Turns the trigger contacts of a physics-driven projectile into hits and bounces it off the
 * surface it met. OnTriggerEnter passes the collider to OnContact, which derived classes can
 * override, and that calls the base hit handling. Reflect uses the mover's previous position to
 * find where the flight path crossed the surface.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A projectile whose own trigger collider finds its contacts, for bodies that fly by physics.</summary>
public class BattleSceneAmmoRigidBody : BattleSceneAmmo
{
    private static readonly int _reflectMask = Layers.Mask(Layers.WallSolid, Layers.DamageTrigger);

    private Rigidbody? _rigid;
    private Collider? _collider;

    public Rigidbody? RigidBody { get => _rigid; set => _rigid = value; }

    public Collider? Collider { get => _collider; set => _collider = value; }

    protected override void Awake()
    {
        base.Awake();
        _rigid ??= GetComponent<Rigidbody>();
        _collider ??= GetComponent<Collider>();
    }

    public override void Clear()
    {
        base.Clear();
        if (_collider is not null)
            _collider.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other);

    /// <summary>
    /// A trigger callback carries no contact point, so the projectile's own position stands for it.
    /// </summary>
    protected virtual void OnContact(Collider other) => OnHit(other, Transform.Position, Vector3.Zero);

    /// <summary>Steps back to where the mover was and looks for the real surface before bouncing.</summary>
    public override void Reflect(Vector3 normal)
    {
        if (ModuleMove is not { } move)
        {
            base.Reflect(normal);
            return;
        }
        var current = Transform.Position;
        var previous = move.PrevPosition;
        // Set before the raycast, so a bounce that finds no surface starts from the previous
        // position.
        Transform.Position = previous;
        var toward = current - previous;
        var distance = toward.Length();
        // The ray is twice the last step: from x = 0 to x = 3 it reaches x = 6. A zero step gives
        // no direction and skips the cast.
        if (distance > 0f && Runtime.Physics.Raycast(previous, toward, out var hit, distance * 2f, _reflectMask, QueryTriggerInteraction.Collide))
        {
            Transform.Position = hit.Point;
            base.Reflect(hit.Normal);
            return;
        }
        base.Reflect(normal);
    }
}
