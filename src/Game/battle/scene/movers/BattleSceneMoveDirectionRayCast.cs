using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The straight mover that finds its own hits: each physics step it casts along the step against
/// solid walls and hit boxes and reports a hit to its handler while standing at the hit point. The
/// handler may deactivate it, or ask it to <see cref="Penetrate"/> (pass through that object) or
/// <see cref="Reflect()"/> (bounce off it), which it applies right after the call.
/// </summary>
public class BattleSceneMoveDirectionRayCast : BattleSceneMove
{
    private static readonly int _hitMask = Layers.Mask(Layers.WallSolid, Layers.DamageTrigger, Layers.AmmoShield);
    // Own shields a shot may pass in one step before it gives the rest of the step up.
    private const int MaxShieldsPassed = 4;
    private static readonly int _hitBoxMask = Layers.Mask(Layers.DamageTrigger);

    private Vector3 _ownerPosition;
    private GameObject? _lastHit;
    private BattleSceneAmmo? _ammo;
    private bool _firstStep;
    // Kept with the pooled shot, so the start check allocates nothing per flight.
    private readonly Collider[] _startInside = new Collider[8];
    // A crowd's hundreds of shots each step once per physics step: reaching the transform through the
    // object would read one more cold object per shot each time.
    private Transform? _transform;

    public Action<Collider, Vector3, Vector3>? OnHit;
    public bool IsReflect;
    public bool IsPenetrate;

    /// <summary>The shooter's centre, kept for hit handlers.</summary>
    public Vector3 OwnerPosition => _ownerPosition;

    public override void Activate()
    {
        base.Activate();
        Enabled = true;
        _ammo ??= GetComponent<BattleSceneAmmo>();
        _lastHit = null;
        _firstStep = true;
        IsReflect = false;
        IsPenetrate = false;
    }

    // Most shots alive are fading out or parked: an idle mover leaves the physics pass instead of being
    // called each step for nothing. Shots are activated in the order they are fired, so the pass keeps
    // stepping them in that order.
    public override void Deactivate()
    {
        base.Deactivate();
        Enabled = false;
    }

    public override void SetDirection(Vector3 dir)
    {
        Direction = dir + _offset;
        Face(Direction);
    }

    public override void SetPlace(Vector3 place)
    {
        Place = place;
        Direction = Toward(Transform.Position, place) + _offset;
        Face(Direction);
    }

    public override void SetOffset(Vector3 offset)
    {
        Direction += offset;
        Face(Direction);
    }

    public override void SetOwnerPosition(Vector3 pos) => _ownerPosition = pos;

    public override void SetOnHitAction(Action<Collider, Vector3, Vector3>? onHit) => OnHit = onHit;

    public override void Penetrate() => IsPenetrate = true;

    public override void Reflect() => IsReflect = true;

    public override void Reflect(Vector3 reflectVec) => IsReflect = true;

    protected override void FixedUpdate()
    {
        if (!IsActive)
            return;
        var transform = _transform ??= Transform;
        var position = transform.Position;
        PrevPosition = position;
        if (_firstStep)
        {
            _firstStep = false;
            if (HitStartInside(position))
                return;
        }
        var next = position + Direction * Runtime.Clock.DeltaTime * _speed;
        if (!Cast(position, next, out var hit))
        {
            transform.Position = next;
            return;
        }
        // A shield has taken the shot: it is gone already.
        if (hit.Collider.GameObject.Layer == Layers.AmmoShield)
            return;

        transform.Position = hit.Point;
        OnHit?.Invoke(hit.Collider, hit.Point, hit.Normal);
        transform.Position = PrevPosition;
        if (!IsActive)
            return;
        if (IsPenetrate)
        {
            IsPenetrate = false;
            _lastHit = hit.Collider.GameObject;
        }
        if (IsReflect)
        {
            IsReflect = false;
            var normal = new Vector3(hit.Normal.X, hit.Normal.Y, 0f);
            var bounced = normal.LengthSquared() > 0f ? Vector3.Reflect(Direction, Vector3.Normalize(normal)) : -Direction;
            SetDirection(bounced with { Z = 0f });
            return;
        }
        transform.Position = next;
    }

    /// <summary>
    /// The step's first hit. A shield that lets the shot pass (its own side's) is crossed: the cast goes
    /// on from inside it, where a ray no longer meets it. A shield that stops the shot is the hit.
    /// </summary>
    private bool Cast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        for (var passed = 0; ; passed++)
        {
            var length = Vector3.Distance(from, to);
            if (length <= 0f || !Runtime.Physics.Raycast(from, to - from, out hit, length, _hitMask, QueryTriggerInteraction.Collide)
                || ReferenceEquals(hit.Collider.GameObject, _lastHit))
            {
                hit = default;
                return false;
            }
            if (hit.Collider.GameObject.Layer != Layers.AmmoShield)
                return true;
            var shield = hit.Collider.GetComponent<BattleSceneEffectModuleCollide>();
            if (_ammo is not null && shield is not null && shield.Intercept(_ammo))
                return true;
            if (passed >= MaxShieldsPassed)
                return false;
            from = hit.Point + Vector3.Normalize(to - from) * 1e-3f;
        }
    }

    // A ray never meets a collider it starts in, so a shot fired from inside an enemy standing at the
    // muzzle would fly through it; hit boxes around the start point are hit here, once per flight.
    private bool HitStartInside(Vector3 position)
    {
        var count = Runtime.Physics.OverlapSphere(position, 0f, _startInside, _hitBoxMask, QueryTriggerInteraction.Collide);
        var stopped = false;
        for (var i = 0; i < count && !stopped; i++)
        {
            var collider = _startInside[i];
            if (ReferenceEquals(collider.GameObject, _lastHit))
                continue;
            OnHit?.Invoke(collider, position, -Direction);
            Transform.Position = position;
            stopped = !IsActive;
            if (stopped)
                break;
            if (IsPenetrate)
            {
                IsPenetrate = false;
                _lastHit = collider.GameObject;
            }
            if (IsReflect)
            {
                IsReflect = false;
                SetDirection(-Direction with { Z = 0f });
                stopped = true;
            }
        }
        Array.Clear(_startInside, 0, count);
        return stopped;
    }
}
