/*
 * Damages units through a list of the hit boxes inside the flames. OnActivate rebuilds that list
 * from a box query, the trigger callbacks keep it current, and Update walks it in Round whenever
 * the cooldown runs out, until the end of the burn time leads to BurnOut. Enter serves both the
 * query and the callbacks, so a hit box reported by both is added and hit once. Both timers run
 * only while IsActivate is true.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A fire trap: activated, it burns for <c>_time</c> seconds, hitting each unit inside on entry and
/// once per round every <c>_cooldown</c> seconds.
/// </summary>
/// <remarks>
/// The round timer is not reset on activation, so the first round of the level comes at once. A
/// deactivation from the buttons only ends the hits; the flames, rig and collider go out when the
/// burn time is over.
/// </remarks>
public class BattleSceneTrapFire : BattleSceneInteractionObject
{
    public const string Sound = "item_weapon_flamethrower";

#pragma warning disable CS0649 // set by the level scene document
    private Animator? _animator;
    private ParticleSystem[] _particles = [];
    private BoxCollider? _collider;
    private float _damagePlayer = 0.1f;
    private float _damageNormal = 0.15f;
    private float _damageSpecial = 0.05f;
    private float _damageBoss = 0.05f;
    private float _push = 1f;
    private float _cooldown = 1f;
    private float _time = 1f;
#pragma warning restore CS0649
    private readonly List<DamageModuleHandlerTrigger> _triggers = [];
    private readonly HashSet<BattleSceneUnit> _hitThisRound = [];
    /// <summary>
    /// Keeps its remainder between burns. With _cooldown and _time both 1 s and frames of 0.02 s,
    /// the first round comes in the first frame, the burn ends with about 0.02 s left here, and the
    /// next burn's first round comes after that remainder.
    /// </summary>
    private float _cooldownTimer;
    private float _timeTimer;

    /// <summary>True while the flames are on.</summary>
    public bool IsBurning => _collider is not null && _collider.Enabled;

    protected override void Start()
    {
        if (_collider is not null)
            _collider.Enabled = false;
        if (_animator is not null)
            _animator.Enabled = false;
    }

    protected override void OnActivate()
    {
        _triggers.Clear();
        if (_collider is not null)
        {
            // Off and then on, so the collider is freshly enabled even when an activation comes
            // during a burn.
            _collider.Enabled = false;
            _collider.Enabled = true;
        }
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Rebind();
        }
        foreach (var system in _particles)
            system?.Play();
        LevelContacts.PlaySound(Sound);
        _timeTimer = _time;
        // Bodies already inside count as entering now, not a physics step later.
        foreach (var hitBox in HitBoxesInside())
            Enter(hitBox);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsActivate && LevelContacts.HitBoxOn(other) is { } hitBox)
            Enter(hitBox);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (LevelContacts.HitBoxOn(other) is { } hitBox)
            _triggers.Remove(hitBox);
    }

    protected override void Update()
    {
        if (!IsActivate)
            return;
        var dt = Runtime.Clock.DeltaTime;
        _cooldownTimer -= dt;
        _timeTimer -= dt;
        if (_cooldownTimer <= 0f)
        {
            // Set, not added to, so a frame of 2.5 s with a cooldown of 1 s gives one round, not
            // several.
            _cooldownTimer = _cooldown;
            Round();
        }
        // Checked after the round, so a round due in the burn's last frame still hits.
        if (_timeTimer <= 0f)
            BurnOut();
    }

    private void Enter(DamageModuleHandlerTrigger hitBox)
    {
        if (_triggers.Contains(hitBox))
            return;
        // Listed even when its unit is not live; Round drops such entries.
        _triggers.Add(hitBox);
        if (hitBox.Owner is BattleSceneUnit unit && LevelContacts.IsLive(unit))
            Hit(unit);
    }

    private void Round()
    {
        _hitThisRound.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var hitBox = _triggers[i];
            if (!IsAlive(hitBox) || hitBox.Owner is not BattleSceneUnit unit || !LevelContacts.IsLive(unit))
            {
                // Stepping back after the removal makes the loop look next at the hit box that
                // moved into this slot.
                _triggers.RemoveAt(i--);
                continue;
            }
            // A unit with two hit boxes inside is listed twice but takes one hit per round.
            if (_hitThisRound.Add(unit))
                Hit(unit);
        }
        _hitThisRound.Clear();
    }

    private void BurnOut()
    {
        IsActivate = false;
        foreach (var system in _particles)
            system?.Stop();
        if (_animator is not null)
        {
            // The rebind comes while the animator is still enabled, to reset the rig before it
            // stops.
            _animator.Rebind();
            _animator.Enabled = false;
        }
        if (_collider is not null)
            _collider.Enabled = false;
    }

    private void Hit(BattleSceneUnit unit) => TrapHit.Hit(unit, _push, _damagePlayer, _damageNormal, _damageSpecial, _damageBoss);

    private List<DamageModuleHandlerTrigger> HitBoxesInside()
    {
        var found = new List<DamageModuleHandlerTrigger>();
        if (_collider is null)
            return found;
        var t = _collider.Transform;
        var centre = t.TransformPoint(_collider.Center);
        // Abs keeps the extents positive under a mirrored scale: a size of 2 at scale -1.5 gives a
        // half extent of 1.5.
        var half = Vector3.Abs(_collider.Size * t.LossyScale) * 0.5f;
        foreach (var other in Runtime.Physics.OverlapBox(centre, half, t.Rotation, Layers.Mask(Layers.DamageTrigger), QueryTriggerInteraction.Collide))
            if (LevelContacts.HitBoxOn(other) is { } hitBox && !found.Contains(hitBox))
                found.Add(hitBox);
        return found;
    }
}
