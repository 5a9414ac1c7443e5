using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A beam that grows from the weapon toward the aim point while the use runs, damaging each enemy it
/// reaches once (and raising the hit stage for it); a solid wall or the end of its reach ends the use.
/// </summary>
public class BattleSceneWeaponBeam : BattleSceneWeapon
{
    private GameObject? _beam;
    private Vector3 _direction;
    private Vector3 _prevPosition;
    private Transform? _checkPoint;
    private DamageModuleHandlerTrigger? _lastHit;
    private static readonly int _mask = Layers.Mask(Layers.WallSolid, Layers.DamageTrigger);

    /// <summary>The sweep damages what it reaches and raises the hit stage alone.</summary>
    public override WeaponStages RaisedStages => WeaponStages.Hit;

    /// <summary>The beam body, scaled along its forward axis (template data).</summary>
    public GameObject? Beam { get => _beam; set => _beam = value; }

    /// <summary>The beam's tip, a child of the body at its far end (template data).</summary>
    public Transform? CheckPoint { get => _checkPoint; set => _checkPoint = value; }

    /// <summary>The cooldown in force, seconds.</summary>
    public float Speed { get; set; }

    /// <summary>Where the sweep heads: the aim point of the running use.</summary>
    public Vector3 Place { get; set; }

    public override void SetStats()
    {
        base.SetStats();
        var cooldown = Data is { ShotCooldown: > 0f } data ? data.ShotCooldown : BattleSceneWeaponRange.DefaultCooldown;
        Speed = cooldown;
        SetCooldownTime(cooldown);
    }

    protected override void OnStartUse()
    {
        _lastHit = null;
        var use = Use!;
        var aim = use.Target is { } target && IsAlive(target) ? target.Position : use.Place;
        Place = aim;
        var here = Transform.Position;
        if (_beam is not null)
        {
            _beam.Transform.Position = here;
            _beam.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            _beam.Transform.LookAt(new Vector3(aim.X, aim.Y, here.Z));
        }
        _prevPosition = Flat(_checkPoint?.Position ?? here);
    }

    protected override void UseProgress()
    {
        var use = Use;
        var data = Data;
        if (use is null || data is null || _checkPoint is null)
            return;
        var here = Transform.Position;
        var toward = Place - here;
        toward.Z = 0f;
        _direction = toward.LengthSquared() > 0f ? Vector3.Normalize(toward) : Vector3.UnitX;
        var tip = _checkPoint.Position;
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(tip.X, tip.Y)) > data.Range)
        {
            use.Left = 0f;
            return;
        }
        var next = Flat(tip) + _direction * Runtime.Clock.DeltaTime * data.AmmoSpeed;
        var step = Vector3.Distance(_prevPosition, next);
        if (step <= 0f || !Runtime.Physics.Raycast(_prevPosition, next - _prevPosition, out var hit, step, _mask, QueryTriggerInteraction.Collide))
        {
            _prevPosition = next;
            Grow(step);
            return;
        }
        var box = hit.Collider.GetComponent<DamageModuleHandlerTrigger>();
        if (box is null)
        {
            Grow(Vector3.Distance(_prevPosition, hit.Point));
            use.Left = 0f;
            return;
        }
        if (ReferenceEquals(box, _lastHit))
        {
            _prevPosition = next;
            Grow(step);
            return;
        }
        // The beam passes through units: its tip keeps step with the sweep, or the next step would start
        // where this one ended and the beam would stand still.
        Grow(step);
        _prevPosition = next;
        _lastHit = box;
        if (Owner is null || box.Team == Owner.Team)
            return;
        box.TakeDamage(Damage, true);
        OnHit(new BattleSceneWeaponHitInfo(box, hit.Point, _direction, Damage, null));
    }

    protected override void OnEndUse()
    {
        if (_beam is null)
            return;
        _beam.Transform.Position = Transform.Position;
        _beam.Transform.LocalScale = new Vector3(1f, 1f, 0f);
    }

    private void Grow(float length)
    {
        if (_beam is null)
            return;
        var scale = _beam.Transform.LocalScale;
        _beam.Transform.LocalScale = scale with { Z = scale.Z + length };
    }

    // Hit boxes stand in the battle's plane: the sweep runs there, whatever depth the gun is held at.
    private static Vector3 Flat(Vector3 v) => v with { Z = 0f };
}
