/*
 * Runs a ring of four shield colliders that travels with the owner. OnInitialize places them, ties
 * each one's collision event to its own handler and switches it on; a collision then leads through
 * that handler to Down, which switches the shield off and starts its count. Update moves the ring,
 * turns the shields and counts them back in. Colliders, counts and handlers share one index, so
 * slot 2 is the same shield in all three arrays. SetShields has to run before OnInitialize, which
 * skips empty slots.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Four shields circling a point above the player (<c>Radius</c> out, <c>Speed</c> degrees a
/// second); each destroys one enemy projectile and then stays down <c>CoolDown</c> seconds.
/// </summary>
public class BattleSceneEffectPlayerDroneShield : BattleSceneEffect
{
    private readonly BattleSceneEffectModuleCollide?[] _colliders = new BattleSceneEffectModuleCollide?[4];
    private readonly float[] _cooldowns = new float[4];
    /// <summary>
    /// Filled on the first initialize and kept, so OnRemove takes off the same delegate that was
    /// put on.
    /// </summary>
    private readonly Action<Collider>?[] _handlers = new Action<Collider>?[4];
    private float _radius;
    private float _speed;
    private float _coolDown;
    private float _offset = 1f;

    /// <summary>The four shields (template data), in order.</summary>
    public void SetShields(BattleSceneEffectModuleCollide s1, BattleSceneEffectModuleCollide s2, BattleSceneEffectModuleCollide s3, BattleSceneEffectModuleCollide s4)
    {
        _colliders[0] = s1;
        _colliders[1] = s2;
        _colliders[2] = s3;
        _colliders[3] = s4;
    }

    /// <summary>The shield at 0 to 3.</summary>
    public BattleSceneEffectModuleCollide? Shield(int index) => _colliders[index];

    /// <summary>The seconds until a shield at 0 to 3 is back; 0 or less while it is up.</summary>
    public float CoolDownLeft(int index) => _cooldowns[index];

    /// <summary>The height of the orbit's centre above the owner (template data).</summary>
    public float Offset { get => _offset; set => _offset = value; }

    protected override void OnSetAttribute()
    {
        _radius = FloatAttribute(AttributeType.Radius);
        _speed = FloatAttribute(AttributeType.Speed);
        _coolDown = FloatAttribute(AttributeType.CoolDown);
    }

    protected override void OnInitialize()
    {
        Owner?.AddEffect(this, true);
        // If the effect is destroyed once AddEffect returns, no shield is hooked or switched on.
        if (IsDestroyed)
            return;
        var r = _radius;
        // Corners of a square, with the radius applied on each axis: a radius of 2 gives (±2, ±2),
        // about 2.83 from the centre.
        Span<Vector3> places = [new(-r, -r, 0f), new(r, r, 0f), new(-r, r, 0f), new(r, -r, 0f)];
        for (var i = 0; i < 4; i++)
        {
            _cooldowns[i] = 0f;
            if (_colliders[i] is not { } shield)
                continue;
            shield.Initialize();
            shield.SetOwner(this);
            shield.SetCollideTyp(EffectExecuteType.CollideAmmo);
            shield.Transform.LocalPosition = places[i];
            shield.GameObject.SetActive(true);
            // Removing first keeps a single subscription per shield when the effect is initialized
            // again; on the first pass the slot is null and this does nothing.
            shield.OnCollide -= _handlers[i];
            shield.OnCollide += _handlers[i] ??= Handler(i);
        }
        Follow();
    }

    public void OnCollider1(Collider collider) => Down(0);

    public void OnCollider2(Collider collider) => Down(1);

    public void OnCollider3(Collider collider) => Down(2);

    public void OnCollider4(Collider collider) => Down(3);

    protected override void Update()
    {
        if (IsDestroyed)
            return;
        Follow();
        var dt = Runtime.Clock.DeltaTime;
        for (var i = 0; i < 4; i++)
        {
            if (_colliders[i] is not { } shield)
                continue;
            // Shields that are down are turned too, so they come back in step with the rest.
            EffectOrbit.Turn(shield.Transform, Vector3.UnitZ, dt * _speed);
            // A shield practically on the centre has no direction to look in and keeps its
            // rotation.
            if (shield.Transform.LocalPosition.LengthSquared() > 1e-6f)
                shield.Transform.LookAt(Transform.Position, Vector3.UnitZ);
            if (_cooldowns[i] > 0f)
            {
                _cooldowns[i] -= dt;
                // Reached only while counting, so the shield is switched on once, as its count
                // crosses zero: from 1 with frames of 0.4 s it goes 0.6, 0.2, -0.2 and returns on
                // the third.
                if (_cooldowns[i] <= 0f)
                    shield.GameObject.SetActive(true);
            }
        }
    }

    protected override void OnRemove()
    {
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
        for (var i = 0; i < 4; i++)
            if (_colliders[i] is { } shield && IsAlive(shield))
                shield.OnCollide -= _handlers[i];
    }

    private Action<Collider> Handler(int index) => index switch
    {
        0 => OnCollider1,
        1 => OnCollider2,
        2 => OnCollider3,
        _ => OnCollider4,
    };

    private void Down(int index)
    {
        PlaySound(SoundSet.PowerFailure);
        _cooldowns[index] = _coolDown;
        _colliders[index]?.GameObject.SetActive(false);
    }

    private void Follow()
    {
        if (Owner is { } owner && IsAlive(owner))
        {
            // The ring stays in the plane z = 0, whatever the owner's depth.
            var at = owner.Transform.Position;
            Transform.Position = new Vector3(at.X, at.Y + _offset, 0f);
        }
    }
}
