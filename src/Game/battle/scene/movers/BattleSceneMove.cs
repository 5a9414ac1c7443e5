using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The component that carries a projectile or a moving effect. Callers configure it
/// (<see cref="SetAttributes(float, Vector3, ObjectMoveType)"/>, <see cref="SetRange"/>, then
/// <see cref="SetPlace"/> or <see cref="SetDirection"/>, optionally <see cref="SetOffset"/>), start it with
/// <see cref="Activate"/> and stop it with <see cref="Deactivate"/>. A pooled mover is configured anew
/// before each activation. The base only keeps the settings; the kinds move.
/// </summary>
public class BattleSceneMove : Component
{
    private bool _isRotation = true;
    private Vector3 _step;
    protected ObjectMoveType _type;
    protected float _speed;
    protected Vector3 _offset;

    /// <summary>Kept for templates; the movers do not read it.</summary>
    public bool IsRotation { get => _isRotation; set => _isRotation = value; }

    /// <summary>Travel direction; its length scales the speed.</summary>
    public Vector3 Direction { get; set; }

    /// <summary>Target point.</summary>
    public Vector3 Place { get; set; }

    /// <summary>The position before the latest step; projectiles step back to it on a hit.</summary>
    public Vector3 PrevPosition { get; set; }

    /// <summary>The latest displacement.</summary>
    public virtual Vector3 Step
    {
        get => _step;
        set => _step = value;
    }

    public bool IsActive { get; set; }

    public ObjectMoveType MoveType => _type;

    public float Speed => _speed;

    public Vector3 Offset => _offset;

    public virtual void SetDirection(Vector3 dir)
    {
    }

    public virtual void SetOffset(Vector3 offset)
    {
    }

    public virtual void SetPlace(Vector3 place)
    {
    }

    public virtual void SetTarget(DamageModuleHandlerTrigger? target)
    {
    }

    public virtual void SetOwner(BattleSceneEntity? owner)
    {
    }

    public virtual void SetOwnerPosition(Vector3 pos)
    {
    }

    public virtual void SetOnHitAction(Action<Collider, Vector3, Vector3>? onHit)
    {
    }

    public virtual void Rotate(Quaternion rotation) => Transform.Rotation = rotation;

    public virtual void Reflect()
    {
    }

    public virtual void Reflect(Vector3 reflectVec)
    {
    }

    public virtual void Penetrate()
    {
    }

    public virtual void SetAttributes(float speed, Vector3 offset, ObjectMoveType moveType)
    {
        _speed = speed;
        _offset = offset;
        _type = moveType;
    }

    public virtual void SetAttributes(float speed, float offset, ObjectMoveType moveType) =>
        SetAttributes(speed, new Vector3(offset, offset, 0f), moveType);

    public virtual void SetRange(float range)
    {
    }

    public virtual void Activate()
    {
        PrevPosition = Transform.Position;
        IsActive = true;
    }

    public virtual void Deactivate() => IsActive = false;

    /// <summary>The battle of the projectile or effect that carries the mover; null for a mover on its own.</summary>
    protected virtual BattleScope? Battle =>
        GetComponentInParent<BattleSceneAmmo>()?.Battle ?? GetComponentInParent<BattleSceneEffect>()?.Battle;

    /// <summary>The source of a mover's random headings: the battle's, since they decide hits.</summary>
    protected RandomSource RuleRandom => Battle?.Random ?? Runtime.Random;

    /// <summary>Turns the object so that its forward axis points along <paramref name="direction"/>.</summary>
    protected void Face(Vector3 direction)
    {
        if (direction.LengthSquared() > Mathf.Epsilon)
            Transform.Rotation = Transform.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Turns the object to look at a world point.</summary>
    protected void FacePoint(Vector3 point) => Face(point - Transform.Position);

    /// <summary>The vector turned about the z axis (counter-clockwise seen from the camera).</summary>
    public static Vector3 RotateZ(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad));

    /// <summary>The unit vector from one point to another (zero when they coincide).</summary>
    protected static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}
