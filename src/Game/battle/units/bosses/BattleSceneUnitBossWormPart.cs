using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// One segment of a worm: trails the object it follows, books a cell of the grid as the head steps,
/// relays hits on its hit box to the head and hurts units of other teams that touch it.
/// </summary>
public class BattleSceneUnitBossWormPart : Component
{
    public const float DefaultCoolDown = 0.5f;
    public const float FollowSpan = 5f;

    private BattleSceneUnit? _owner;
#pragma warning disable IDE1006 // the segment's fields keep the names the worm code knows
    public float _speed;
#pragma warning restore IDE1006
    private float _damageCoolDown;
    private int _damage;
    private GameObject? _fallow;
    private DamageModuleHandlerTrigger? _trigger;

    /// <summary>The segment's hit box (template data).</summary>
    public DamageModuleHandlerTrigger? Trigger { get => _trigger; set => _trigger = value; }

    /// <summary>The cell booked for the segment as the head steps.</summary>
    public Graph? Current { get; set; }

    public BattleSceneUnit? Owner => _owner;

    public GameObject? Fallow => _fallow;

    public int Damage => _damage;

    public float DamageCoolDown => _damageCoolDown;

    public void Initialize(BattleSceneUnit owner, Graph? cell, GameObject? fallow, float speed)
    {
        ArgumentNullException.ThrowIfNull(owner);
        try
        {
            Current = cell;
            _fallow = fallow;
            _owner = owner;
            _speed = speed;
            GameObject.Layer = Layers.EffectsSolid;
            if (owner.Weapon is { } weapon && IsAlive(weapon))
            {
                _damage = weapon.Damage;
                _damageCoolDown = weapon.Data?.ShotCooldown ?? DefaultCoolDown;
            }
        }
        catch (Exception e)
        {
            Log.Info("Error on worm part Initialize " + owner + ":" + owner.Weapon + ":" + owner.Weapon?.Data + ":" + e);
        }
    }

    /// <summary>Faces the followed object; the cell plays no part.</summary>
    public void Rotate(Graph? cell)
    {
        _ = cell;
        if (_fallow is null || !IsAlive(_fallow))
            return;
        var d = _fallow.Transform.Position - Transform.Position;
        d.Z = 0f;
        if (d.LengthSquared() < 1e-6f)
            return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    public void Move(Graph? cell, float delay)
    {
        _ = delay;
        Current = cell;
        Rotate(cell);
    }

    public void Stop() => _fallow = null;

    protected override void Update()
    {
        if (_fallow is null || !IsAlive(_fallow))
            return;
        var from = Transform.Position;
        var to = _fallow.Transform.Position;
        // The catch-up fraction grows with the gap and ignores frame time, so a segment far behind lands on its leader at once.
        var t = Math.Clamp((Vector3.Distance(from, to) + 0.1f) / FollowSpan, 0f, 1f);
        Transform.Position = Vector3.Lerp(from, to, t);
        if (_damageCoolDown > 0f)
            _damageCoolDown -= Runtime.Clock.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_owner is null || other?.GameObject.GetComponent<DamageModuleHandlerTrigger>() is not { } box)
            return;
        if (box.Team == _owner.Team || ReferenceEquals(box, _trigger))
            return;
        // Every new entry hurts: the cool-down is kept but nothing waits for it.
        _damageCoolDown = _owner.Weapon?.Data?.ShotCooldown ?? DefaultCoolDown;
        box.TakeDamage(_damage, true);
    }
}
